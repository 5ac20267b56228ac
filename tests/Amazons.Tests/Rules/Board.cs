using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Tests.Rules;

/// <summary>Builds small positions for rule tests: queens and arrows on a controller with no scene.</summary>
public sealed class Board
{
    public readonly GameManager Gm;

    public Board(int width = 10)
    {
        Gm = new GameManager { width = width, dimensions = new GridPos(width, width) };
    }

    public static GridPos P(int x, int y) => new(x, y);

    public Piece Queen(int x, int y, bool white = true, bool alive = true)
    {
        var q = new Piece
        {
            is_white = white,
            alive = alive,
            position = P(x, y),
            cur_position = P(x, y),
            dimensions = Gm.dimensions,
            width = Gm.width,
            id = ++Gm.pieces_spawned,
        };
        Gm.pieces.Add(q);
        (white ? Gm.white_pieces : Gm.black_pieces).Add(q);
        return q;
    }

    public Board Arrows(params (int x, int y)[] squares)
    {
        foreach (var (x, y) in squares)
            Gm.fires.Add(new Fire(P(x, y)));
        return this;
    }

    public List<GridPos> Reach(int x, int y) =>
        Amazons.Rules.Queen.FindAllMoves(null, P(x, y), Gm.pieces, Gm.fires, true, Gm.dimensions);
}
