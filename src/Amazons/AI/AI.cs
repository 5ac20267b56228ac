using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.AI;

/// <summary>
/// The computer opponent: its evaluation and searches over the live lists. The lists are read into a
/// compact search board and never changed; results, ties and random draws are those of the list
/// algorithm that tries moves and arrows on the lists themselves.
/// </summary>
public static class AI
{
    public const int Window = 10000000;

    /// <summary>Used when a caller gives no random source.</summary>
    public static IRandom DefaultRandom { get; set; } = new Pcg32(0x5EED);

    public static int CalculateScoreForBoard(List<Piece> pieces, List<Fire> fires, GridPos dimensions, bool square_moves, bool calculate_room_size)
    {
        var s = Load(pieces, fires, dimensions, null);
        float score = s.RawScore(square_moves);
        if (calculate_room_size)
            score += new GameManager { pieces = pieces, fires = fires, dimensions = dimensions, width = dimensions.x }.CalculateSizeOfRooms(true);
        return (int)score;
    }

    public static PieceMove? FindBestMoveAndShot(bool for_white, List<Piece> pieces, List<Fire> fires, GridPos dimensions, int difficulty_level,
        IRandom? random = null, Action<string>? log = null)
    {
        PieceMove? result = difficulty_level switch
        {
            0 => FindRandomMove(for_white, pieces, fires, dimensions, random) is { } m ? FindRandomShot(m, pieces, fires, dimensions, random) : null,
            < 0 => SimpleCalculation(for_white, !for_white, pieces, fires, dimensions),
            1 => SimpleCalculation(for_white, for_white, pieces, fires, dimensions),
            _ => MinimaxRoot(for_white, pieces, fires, dimensions, 2 * difficulty_level - 2, -Window, Window, random, log),
        };
        if (result == null && difficulty_level != 0 && FindRandomMove(for_white, pieces, fires, dimensions, random) is { } fallback)
            result = FindRandomShot(fallback, pieces, fires, dimensions, random);
        return result;
    }

    /// <summary>A uniformly random queen move of the side; none when it has no move.</summary>
    public static PieceMove? FindRandomMove(bool for_white, List<Piece> pieces, List<Fire> fires, GridPos dimensions, IRandom? random = null)
    {
        var s = Load(pieces, fires, dimensions, random);
        var turn = s.RandomMove(for_white);
        return turn is { } t ? new PieceMove(pieces[t.queen], s.Board.Square(t.to)) : null;
    }

    /// <summary>Fills in a uniformly random arrow for the move and returns the same object.</summary>
    public static PieceMove FindRandomShot(PieceMove piece_moved_data, List<Piece> pieces, List<Fire> fires, GridPos dimensions, IRandom? random = null)
    {
        var s = Load(pieces, fires, dimensions, random);
        int q = pieces.IndexOf(piece_moved_data.piece);
        int arrow = s.RandomShot(q, s.Board.Index(piece_moved_data.to_pos));
        piece_moved_data.from_pos = s.Board.Square(arrow);
        return piece_moved_data;
    }

    public static PieceMove? SimpleCalculation(bool whites_move, bool maximizing_white, List<Piece> pieces, List<Fire> fires, GridPos dimensions)
    {
        var s = Load(pieces, fires, dimensions, null);
        return Result(s, pieces, s.OneTurn(whites_move, maximizing_white));
    }

    public static PieceMove? MinimaxRoot(bool maximizing_white, List<Piece> pieces, List<Fire> fires, GridPos dimensions, int depth, float alpha, float beta,
        IRandom? random = null, Action<string>? log = null)
    {
        var s = Load(pieces, fires, dimensions, random);
        int all = s.CountAll();
        int adjusted = depth + (120 - all) / 30;
        log?.Invoke($"computer search depth {adjusted} ({all} queen moves on the board)");
        int d = Math.Max(adjusted, 2);
        return Result(s, pieces, s.Root(maximizing_white, d, alpha, beta));
    }

    public static int Minimax(bool whites_turns, List<Piece> pieces, List<Fire> fires, GridPos dimensions, int depth, float alpha, float beta, IRandom? random = null)
    {
        var s = Load(pieces, fires, dimensions, random);
        return s.Value(whites_turns, depth, alpha, beta);
    }

    private static Searcher Load(List<Piece> pieces, List<Fire> fires, GridPos dimensions, IRandom? random)
    {
        var s = new Searcher(random ?? DefaultRandom);
        s.Load(pieces, fires, dimensions);
        return s;
    }

    private static PieceMove? Result(Searcher s, List<Piece> pieces, (int queen, int to, int arrow)? turn) =>
        turn is { } t ? new PieceMove(pieces[t.queen], s.Board.Square(t.to)) { from_pos = s.Board.Square(t.arrow) } : null;
}
