using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Rules;
using Amazons.Scenes;
using Amazons.View;

namespace Amazons.Tests.Scenes;

public class GameSceneTests
{
    private static HeadlessHost Open(float w = 1080, float h = 1920) => new(GameScenes.Library(), GameSceneBuilder.Name, w, h);

    private static GridPos Cell(GameObject go) => new((int)go.Position.x, (int)go.Position.y);

    [Fact]
    public void Scene_opens_on_a_10_by_10_board_with_the_camera_on_its_centre()
    {
        var game = Open();
        game.Step();
        var squares = game.Object("Tiles").Children;
        Assert.Equal(100, squares.Count);
        var cells = squares.Select(Cell).ToHashSet();
        Assert.Equal(100, cells.Count);
        Assert.All(cells, c => Assert.True(c.OnBoard(new GridPos(10, 10))));
        foreach (var sq in squares)
        {
            var c = Cell(sq);
            var expected = (c.x + c.y) % 2 == 0 ? Picture.DarkSquare : Picture.LightSquare;
            Assert.Equal(expected, sq.GetComponent<SpriteRenderer>()!.Picture);
        }
        var camera = game.Host.MainCamera!;
        Assert.Equal((5.5f, 5.5f), (camera.gameObject.Position.x, camera.gameObject.Position.y));
        Assert.Equal(10 * 0.890302f, camera.OrthographicSize, 5);
    }

    [Fact]
    public void Queens_stand_on_their_starting_cells_and_ids_continue_over_rematches()
    {
        var game = Open();
        game.Step();
        var gm = GameManager.Instance!;
        var expected = StartingLayout.For(10).Select(s => s.square).ToArray();
        Assert.Equal(expected, gm.pieces.Select(p => p.position));
        Assert.Equal(expected, gm.pieces.Select(p => Cell(p.gameObject)));
        Assert.Equal(Enumerable.Range(1, 8), gm.pieces.Select(p => p.id));
        Assert.Equal(gm.pieces.Take(4), gm.white_pieces);
        Assert.All(gm.pieces, p => Assert.Equal(p.is_white ? Picture.WhiteQueen : Picture.BlackQueen, p.sprite!.Picture));
        Assert.All(gm.pieces, p => Assert.Equal(new PastMove(0, p.position, p.position).pos, p.past_moves.Single().pos));

        gm.StartANewGame(true);
        game.Step();
        Assert.Equal(Enumerable.Range(9, 8), gm.pieces.Select(p => p.id));
        gm.StartANewGame(true);
        game.Step();
        Assert.Equal(Enumerable.Range(17, 8), gm.pieces.Select(p => p.id));
        Assert.Equal(8, game.Scene.FindObjectsOfType<Piece>().Count());
        Assert.Equal((0, true), (gm.turns, gm.whites_turn));
        Assert.Equal(new Vec3(-50, -50, 0), game.Object("Last arrow").Position);
    }

    [Fact]
    public void Width_8_match_and_a_width_3_board()
    {
        var game = Open();
        game.Step();
        var gm = GameManager.Instance!;
        gm.width = 8;
        gm.Initialize();
        game.Step();
        Assert.Equal(new[] { (3, 1), (6, 1), (1, 3), (8, 3), (3, 8), (6, 8), (1, 6), (8, 6) },
            gm.pieces.Select(p => (p.position.x, p.position.y)));
        Assert.Equal(64, game.Object("Tiles").Children.Count);
        Assert.Equal((4.5f, 8 * 0.890302f), (game.Host.MainCamera!.gameObject.Position.x, game.Host.MainCamera.OrthographicSize));

        var tiles = game.Find<TileSpawner>();
        tiles.SpawnTiles(3);
        game.Step();
        Assert.Equal(16, game.Object("Tiles").Children.Count);
        Assert.Equal(4, tiles.width);
        Assert.Equal(3.561208f, game.Host.MainCamera.OrthographicSize);
    }

    [Fact]
    public void Arrow_markers_stay_parallel_to_the_fires_and_flip_with_the_board()
    {
        var game = Open();
        game.Step();
        var gm = GameManager.Instance!;
        var spawner = game.Find<FireSpawner>();
        spawner.SpawnAFire(new GridPos(3, 8));
        spawner.SpawnAFire(new GridPos(5, 5));
        Assert.Equal(gm.fires, spawner.fires.Select(f => f.fire));
        Assert.Equal(new Vec3(3, 8, -1), spawner.fires[0].gameObject.Position);
        spawner.FlipFires(true);
        Assert.Equal(new Vec3(8, 3, 0), spawner.fires[0].gameObject.Position);
        spawner.RemoveAFire(1);
        spawner.RemoveAFire(5);
        Assert.Single(gm.fires);
        Assert.Equal(gm.fires, spawner.fires.Select(f => f.fire));
        gm.pieces[0].gameObject.Destroy();
        game.Step();
        Assert.Equal(7, gm.pieces.Count);
    }

    [Theory]
    [InlineData(1, 1, 10, 10)]
    [InlineData(3, 8, 8, 3)]
    public void Flip3_mirrors_cells(int x, int y, int fx, int fy) =>
        Assert.Equal(new Vec3(fx, fy, 0), Coordinate.Flip3(new GridPos(x, y), 10, 10));

    [Fact]
    public void Flip3_mirrors_world_points_and_drops_depth() =>
        Assert.Equal(new Vec3(6.5f, 3.8f, 0), Coordinate.Flip3(new Vec3(4.5f, 7.2f, -1), 10, 10), new Vec3Comparer());

    private sealed class Vec3Comparer : IEqualityComparer<Vec3>
    {
        public bool Equals(Vec3 a, Vec3 b) => Math.Abs(a.x - b.x) < 1e-4 && Math.Abs(a.y - b.y) < 1e-4 && a.z == b.z;
        public int GetHashCode(Vec3 v) => 0;
    }
}
