using Amazons.Desktop.Art;
using Raylib_cs;

namespace Amazons.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public class BoardWindowTests
{
    private readonly VirtualDisplay _display;

    public BoardWindowTests(VirtualDisplay display) => _display = display;

    private static Color Of(Amazons.Platform.Rgba c) => new((int)(c.R * 255), (int)(c.G * 255), (int)(c.B * 255), 255);

    [SkippableFact]
    public void Match_screen_shows_the_two_tone_board_and_both_sides_queens()
    {
        _display.Require();
        using var window = new GameWindow(_display.Display!);
        window.Run($"frames 8; shot {window.Shot("board")}; frames 1; quit");
        string shot = window.Shot("board");

        var (dx, dy) = GameWindow.CellCentre(1, 1);
        GameWindow.Near(Of(PictureArt.DarkWood), GameWindow.Pixel(shot, dx, dy), 24, "square (1, 1)");
        var (lx, ly) = GameWindow.CellCentre(2, 1);
        GameWindow.Near(Of(PictureArt.LightWood), GameWindow.Pixel(shot, lx, ly), 24, "square (2, 1)");

        var (wx, wy) = GameWindow.CellCentre(3, 1);
        var white = GameWindow.Pixel(shot, wx, wy);
        Assert.True(white.R > 200 && white.G > 195 && white.B > 180, $"white queen over (3, 1): {white.R},{white.G},{white.B}");
        var (bx, by) = GameWindow.CellCentre(3, 10);
        var black = GameWindow.Pixel(shot, bx, by);
        Assert.True(black.R < 110 && black.G < 110 && black.B < 120, $"black queen over (3, 10): {black.R},{black.G},{black.B}");
    }
}
