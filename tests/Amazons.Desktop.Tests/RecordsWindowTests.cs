using Raylib_cs;

namespace Amazons.Desktop.Tests;

[Collection(DisplayCollection.Name)]
public class RecordsWindowTests
{
    private readonly VirtualDisplay _display;

    public RecordsWindowTests(VirtualDisplay display) => _display = display;

    private static int Brightness(Color c) => c.R + c.G + c.B;

    [SkippableFact]
    public void Review_draws_the_earlier_position_over_a_dimmed_edge_and_save_record_writes_the_file()
    {
        _display.Require();
        using var window = new GameWindow(_display.Display!);
        window.Run($"{GameWindow.IntoTwoPlayerMatch}; cell 3 1; cell 3 5; cell 6 5; frames 3; shot {window.Shot("live")}; " +
                   $"key Home; frames 3; shot {window.Shot("review")}; button Back to the game button; frames 2; " +
                   "button Moves button; frames 2; button Save record button; frames 2; quit");

        // Reviewing the start: the white queen is back on (3, 1), which the live board shows empty.
        var (qx, qy) = GameWindow.CellCentre(3, 1);
        var live = GameWindow.Pixel(window.Shot("live"), qx, qy);
        var review = GameWindow.Pixel(window.Shot("review"), qx, qy);
        Assert.True(review.R > 200 && review.G > 195 && review.B > 180, $"no white queen on (3, 1) in the review: {review.R},{review.G},{review.B}");
        Assert.True(live.R < 200, $"the live board shows a queen on (3, 1): {live.R},{live.G},{live.B}");

        // The edge of the reviewed board is dimmed; its inside is not.
        var (ex, ey) = GameWindow.CellCentre(2, 1);
        Assert.True(Brightness(GameWindow.Pixel(window.Shot("review"), ex, ey)) < Brightness(GameWindow.Pixel(window.Shot("live"), ex, ey)) - 60,
            "the edge square (2, 1) is not dimmed");
        var (ix, iy) = GameWindow.CellCentre(5, 6);
        GameWindow.Near(GameWindow.Pixel(window.Shot("live"), ix, iy), GameWindow.Pixel(window.Shot("review"), ix, iy), 12, "the inner square (5, 6)");

        var saved = Directory.GetFiles(Path.Combine(window.DataDir, "records"), "*.sgf");
        Assert.Single(saved);
        Assert.Contains(";W[cjcfff]", File.ReadAllText(saved[0]));
    }
}
