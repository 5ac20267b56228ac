using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>Odd widths come in with game records; their squares must lie on the cells that are played.</summary>
public class OddWidthTests
{
    [Theory]
    [InlineData(7)]
    [InlineData(9)]
    public void Every_square_lies_on_its_cell_and_the_camera_on_the_board_centre(int width)
    {
        var d = new MatchDriver(width: width);
        d.Game.Step();
        var squares = d.Game.Find<TileSpawner>().gameObject.Children.Where(c => !c.IsDestroyed && !c.MarkedForDestroy).ToList();
        Assert.Equal(width * width, squares.Count);
        Assert.All(squares, s => Assert.True(s.Position.x == MathF.Round(s.Position.x) && s.Position.x >= 1 && s.Position.x <= width
            && s.Position.y == MathF.Round(s.Position.y) && s.Position.y >= 1 && s.Position.y <= width, $"square at {s.Position.x}, {s.Position.y}"));
        float centre = (width + 1) / 2f;
        var camera = d.Game.Host.MainCamera!.gameObject.Position;
        Assert.Equal((centre, centre), (camera.x, camera.y));
        // A tap on a drawn queen selects it.
        d.Tap(P(3, 1));
        Assert.Equal(P(3, 1), d.Gm.piece_selected?.position);
    }
}
