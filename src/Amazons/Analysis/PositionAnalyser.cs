using Amazons.Engine;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Analysis;

/// <summary>The engine's search of the positions of a record; safe on any thread, it reads only the record it was given.</summary>
public static class PositionAnalyser
{
    /// <summary>The squares after <paramref name="index"/> whole turns of the record, and whether white is to move.</summary>
    public static (List<GridPos> white, List<GridPos> black, List<GridPos> arrows, bool whiteToMove) Squares(GameRecord r, int index)
    {
        var white = new List<GridPos>(r.WhiteQueens);
        var black = new List<GridPos>(r.BlackQueens);
        var arrows = new List<GridPos>();
        int n = Math.Clamp(index, 0, r.Turns.Count);
        for (int i = 0; i < n; i++)
        {
            var t = r.Turns[i];
            var side = r.WhiteMoves(i) ? white : black;
            int q = side.IndexOf(t.From);
            if (q >= 0)
                side[q] = t.To;
            arrows.Add(t.Arrow);
        }
        return (white, black, arrows, (n % 2 == 0) == r.WhiteFirst);
    }

    /// <summary>The position after <paramref name="index"/> whole turns of the record, with its side to move or the other.</summary>
    public static EngineBoard Board(GameRecord r, int index, bool otherSideToMove = false)
    {
        var (white, black, arrows, whiteToMove) = Squares(r, index);
        return new EngineBoard(r.Width, white, black, arrows, whiteToMove != otherSideToMove);
    }

    /// <summary>
    /// The first depth of a position's search. The evaluation leans towards the side to move in the
    /// positions it scores, by several squares early in a match, so estimates of different positions
    /// only compare when their searches end with the same side to move: every search ends an even
    /// number of turns into the match, and deeper searches go two turns at a time. The turns of one
    /// position are searched to one depth less after each is made, so the first depth is 3 or 4.
    /// </summary>
    public static int FirstDepth(int index) => index % 2 == 0 ? 4 : 3;

    /// <summary>The record's turn as the engine writes it.</summary>
    public static EngineTurn ToEngine(RecordedTurn t) => new(EngineTurn.Square(t.From), EngineTurn.Square(t.To), EngineTurn.Square(t.Arrow));

    /// <summary>
    /// Searches one position of a record: its best few turns and the turn the record plays from it,
    /// side by side in one search (<see cref="CandidateSearch"/>), from <see cref="FirstDepth"/> two
    /// turns deeper at a time while the time per turn allows, keeping the deepest that finished. So
    /// the played turn's loss is the difference of two scores of one search. A node budget searches
    /// the first depth only. <paramref name="deeper"/> hears every finished depth. Throws
    /// <see cref="OperationCanceledException"/> once the token is cancelled.
    /// </summary>
    public static PositionEval Evaluate(GameRecord r, int index, SearchLimits limits, CancellationToken token = default) =>
        Evaluate(r, index, limits, null, token);

    /// <summary>The same on a kept table, which the searches read and add to.</summary>
    public static PositionEval Evaluate(GameRecord r, int index, SearchLimits limits, TranspositionTable? table, CancellationToken token = default) =>
        Evaluate(r, index, limits, table, null, CandidateSearch.Width, token);

    /// <summary>The same, with <paramref name="width"/> turns besides the played one and a report of every finished depth.</summary>
    public static PositionEval Evaluate(GameRecord r, int index, SearchLimits limits, TranspositionTable? table, Action<PositionEval>? deeper, int width,
        CancellationToken token = default)
    {
        var board = Board(r, index);
        var e = new PositionEval { index = index, ms = limits.Milliseconds ?? 0 };
        EngineTurn? played = index < r.Turns.Count ? ToEngine(r.Turns[index]) : null;
        var asked = played is { } p ? new[] { p } : Array.Empty<EngineTurn>();
        var found = CandidateSearch.Run(board, asked, FirstDepth(index), limits,
            deeper == null ? null : d => deeper(Fill(new PositionEval { index = index, ms = e.ms }, board, d, played)), width, table, token);
        token.ThrowIfCancellationRequested();
        if (found == null)
        {
            if (board.AllTurns().Count == 0)
                return Lost(e, board);
            // Not even the first depth finished in time: the engine's own search serves, without a mark.
            var result = (table == null ? ExpertSearch.Search(board, limits, null, token) : ExpertSearch.Search(board, limits, table, null, token))
                ?? throw new OperationCanceledException();
            token.ThrowIfCancellationRequested();
            e.eval = board.WhiteToMove ? result.Score : -result.Score;
            e.best = result.Turn.ToString();
            e.line = result.Line.Select(x => x.ToString()).ToList();
            e.depth = result.Depth;
            return e;
        }
        return Fill(e, board, found, played);
    }

    private static PositionEval Fill(PositionEval e, EngineBoard board, CandidateDepth found, EngineTurn? played)
    {
        int White(int score) => board.WhiteToMove ? score : -score;
        e.eval = White(found.Best.Score);
        e.best = found.Best.Turn.ToString();
        e.line = found.Best.Line.Select(x => x.ToString()).ToList();
        e.depth = found.Depth;
        e.candidates = found.Ranked.Select(c => new CandidateLine(c.Turn.ToString(), White(c.Score), c.Line.Select(x => x.ToString()).ToList())).ToList();
        if (played is { } p && found.Of(p) is { } c)
        {
            e.played = p.ToString();
            e.played_eval = White(c.Score);
        }
        return e;
    }

    /// <summary>The side to move has no turn: it has lost.</summary>
    private static PositionEval Lost(PositionEval e, EngineBoard board)
    {
        e.eval = board.WhiteToMove ? -Evaluator.Mate : Evaluator.Mate;
        return e;
    }

    /// <summary>
    /// A quick estimate for the bar, a few milliseconds on one core: the evaluation of the position
    /// itself when it is an even number of turns into the match, otherwise the best the side to move
    /// can reach in one turn, so that this too ends with the same side to move.
    /// </summary>
    public static PositionEval Estimate(GameRecord r, int index, CancellationToken token = default)
    {
        var board = Board(r, index);
        var e = new PositionEval { index = index };
        var evaluator = new Evaluator();
        var turns = board.AllTurns();
        if (turns.Count == 0)
            return Lost(e, board);
        if (index % 2 == 0)
        {
            e.eval = evaluator.Evaluate(board);
            return e;
        }
        bool white = board.WhiteToMove;
        int best = white ? int.MinValue : int.MaxValue;
        foreach (var t in turns)
        {
            token.ThrowIfCancellationRequested();
            board.Make(t);
            int v = evaluator.Evaluate(board);
            board.Unmake(t);
            if (white ? v > best : v < best)
            {
                best = v;
                e.best = t.ToString();
            }
        }
        e.eval = best;
        e.line = new List<string> { e.best };
        e.depth = 1;
        return e;
    }

    /// <summary>A copy of the record's setup and turns, for work on another thread.</summary>
    public static GameRecord Copy(GameRecord r) => new()
    {
        Width = r.Width,
        WhiteQueens = new(r.WhiteQueens),
        BlackQueens = new(r.BlackQueens),
        WhiteFirst = r.WhiteFirst,
        Turns = new(r.Turns),
    };
}

/// <summary>A whole match analysed here and now, position by position (the command line's and the benchmark's).</summary>
public static class WholeMatch
{
    public static MatchAnalysis Analyse(GameRecord r, int ms, int threads, Action<PositionEval>? done = null, CancellationToken token = default)
    {
        var analysis = MatchAnalysis.For(r);
        foreach (int i in analysis.Missing(ms, newestFirst: false))
        {
            var e = PositionAnalyser.Evaluate(r, i, SearchLimits.Timed(ms, threads), token);
            analysis.Add(e);
            done?.Invoke(e);
        }
        return analysis;
    }

    /// <summary>One line per turn: its number, the turn, the estimate before and after, the preferred turn and the mark.</summary>
    public static IEnumerable<string> Lines(MatchAnalysis a)
    {
        for (int t = 0; t < a.turns.Count; t++)
        {
            if (a.Turn(t) is not { } v)
                continue;
            int ply = a.white_first ? t : t + 1;
            string number = $"{ply / 2 + 1}{(ply % 2 == 0 ? "." : "...")}";
            string mark = MoveMarks.Symbol(v.Mark);
            yield return $"{number} {v.Played} before {Scores.Text(v.Before)} after {Scores.Text(v.After)} best {(v.Best == "" ? "-" : v.Best)}{(mark == "" ? "" : " " + mark)}";
        }
    }
}
