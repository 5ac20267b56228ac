using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Amazons.AI;

/// <summary>
/// The computer opponent: its evaluation and searches over the live lists. The lists are read into a
/// compact search board and never changed; results, ties and random draws are those of the list
/// algorithm that tries moves and arrows on the lists themselves.
/// </summary>
public static class AI
{
    /// <summary>The deep search's window, -Window to Window; also where its best values start.</summary>
    public const int Window = 10000000;

    /// <summary>
    /// Compiles the search ahead of its first use, so the first computer turn does not also pay for
    /// compiling it; safe to call from any thread, any number of times.
    /// </summary>
    public static void PrepareSearch()
    {
        const BindingFlags all = BindingFlags.Instance | BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        foreach (var type in new[] { typeof(AI), typeof(Searcher), typeof(SearchBoard), typeof(LineView), typeof(Evaluation), typeof(Pcg32) })
        {
            foreach (var method in type.GetMethods(all).Cast<MethodBase>().Concat(type.GetConstructors(all)))
            {
                if (method.IsAbstract || method.ContainsGenericParameters)
                    continue;
                try
                {
                    RuntimeHelpers.PrepareMethod(method.MethodHandle);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or InvalidOperationException)
                {
                    // Then it compiles on first use, as it would anyway.
                }
            }
        }
    }

    /// <summary>
    /// Seed of the generator a call gets when its caller gives no random source: each such call has
    /// one of its own, so calls on several threads never share one, and such a call repeats.
    /// </summary>
    private const ulong UnseededCalls = 0x5EED;

    public static int CalculateScoreForBoard(List<Piece> pieces, List<Fire> fires, GridPos dimensions, bool square_moves, bool calculate_room_size)
    {
        var s = Load(pieces, fires, dimensions, null);
        float score = s.RawScore(square_moves);
        if (calculate_room_size)
            score += new GameManager { pieces = pieces, fires = fires, dimensions = dimensions, width = dimensions.x }.CalculateSizeOfRooms(true);
        return (int)score;
    }

    public static PieceMove? FindBestMoveAndShot(bool for_white, List<Piece> pieces, List<Fire> fires, GridPos dimensions, int difficulty_level,
        IRandom? random = null, Action<string>? log = null) =>
        Decide(Load(pieces, fires, dimensions, random), pieces.ToArray(), for_white, difficulty_level, log);

    /// <summary>
    /// The same choice, made ready to be searched on another thread so the window keeps drawing. The
    /// lists are read before this returns and never touched again; the random source must serve this
    /// search alone. Soon after its token is cancelled the search stops by throwing
    /// <see cref="OperationCanceledException"/>. The log line, if any, comes back with the result.
    /// </summary>
    public static Func<CancellationToken, (PieceMove? move, string? log)> PrepareBestMoveAndShot(bool for_white, List<Piece> pieces,
        List<Fire> fires, GridPos dimensions, int difficulty_level, IRandom random)
    {
        var searcher = Load(pieces, fires, dimensions, random);
        var queens = pieces.ToArray();
        return token =>
        {
            string? line = null;
            searcher.Stop = token;
            var move = Decide(searcher, queens, for_white, difficulty_level, l => line = l);
            return (move, line);
        };
    }

    private static PieceMove? Decide(Searcher s, Piece[] pieces, bool for_white, int level, Action<string>? log)
    {
        (int queen, int to, int arrow)? turn = level switch
        {
            0 => s.RandomMove(for_white) is { } m ? (m.queen, m.to, s.RandomShot(m.queen, m.to)) : null,
            < 0 => s.OneTurn(for_white, !for_white),
            1 => s.OneTurn(for_white, for_white),
            _ => Deep(s, for_white, 2 * level - 2, -Window, Window, log),
        };
        if (turn == null && level != 0 && s.RandomMove(for_white) is { } fallback)
            turn = (fallback.queen, fallback.to, s.RandomShot(fallback.queen, fallback.to));
        return turn is { } t ? new PieceMove(pieces[t.queen], s.Board.Square(t.to)) { from_pos = s.Board.Square(t.arrow) } : null;
    }

    private static (int queen, int to, int arrow)? Deep(Searcher s, bool maximizing_white, int depth, float alpha, float beta, Action<string>? log)
    {
        int all = s.CountAll();
        int adjusted = depth + (120 - all) / 30;
        log?.Invoke($"computer search depth {adjusted} ({all} queen moves on the board)");
        return s.Root(maximizing_white, Math.Max(adjusted, 2), alpha, beta);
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
        return Result(s, pieces, Deep(s, maximizing_white, depth, alpha, beta, log));
    }

    public static int Minimax(bool whites_turns, List<Piece> pieces, List<Fire> fires, GridPos dimensions, int depth, float alpha, float beta, IRandom? random = null)
    {
        var s = Load(pieces, fires, dimensions, random);
        return s.Value(whites_turns, depth, alpha, beta);
    }

    private static Searcher Load(List<Piece> pieces, List<Fire> fires, GridPos dimensions, IRandom? random)
    {
        var s = new Searcher(random ?? new Pcg32(UnseededCalls));
        s.Load(pieces, fires, dimensions);
        return s;
    }

    private static PieceMove? Result(Searcher s, List<Piece> pieces, (int queen, int to, int arrow)? turn) =>
        turn is { } t ? new PieceMove(pieces[t.queen], s.Board.Square(t.to)) { from_pos = s.Board.Square(t.arrow) } : null;
}
