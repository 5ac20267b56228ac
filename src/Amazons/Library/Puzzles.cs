using System.Globalization;
using System.Text;
using Amazons.Engine;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>An endgame puzzle: a position where the side to move wins, its winning first turns, and how hard the solver found it.</summary>
public sealed record Puzzle(GameRecord Record, IReadOnlyList<EngineTurn> Winning, int Turns, long Nodes, int Grade);

/// <summary>
/// Endgame puzzles from real play: positions reached by the engine playing itself (with some random
/// turns, so the games differ) where the solver proves the side to move wins with only a few of its
/// turns. Graded by the solver's effort, fewer winning turns counting harder. Written as one SGF
/// collection: each puzzle its own game tree with the set-up (AW, AB, AA), PL, the winning first
/// turns as the main line and its variations, and the grade in C[].
/// </summary>
public static class Puzzles
{
    public const string GradePrefix = "Grade ";
    public const int MaxGrade = 5;
    /// <summary>At most this many winning first turns: more and the position teaches nothing.</summary>
    public const int MaxWinning = 3;
    /// <summary>At least this many turns to choose from, so finding the winning one is a task.</summary>
    public const int MinTurns = 12;

    /// <summary>
    /// The winning first turns of the side to move, each proved, with the positions the proofs took;
    /// none when any turn could not be proved within the limit.
    /// </summary>
    public static (List<EngineTurn> winning, int turns, long nodes)? Prove(EngineBoard board, TimeSpan limitEach)
    {
        var b = board.Clone();
        var winning = new List<EngineTurn>();
        long nodes = 0;
        var turns = b.AllTurns();
        foreach (var t in turns)
        {
            b.Make(t);
            var proof = ProofSearch.Solve(b, limitEach);
            b.Unmake(t);
            nodes += proof.Nodes;
            if (proof.MoverWins is not { } theyWin)
                return null;
            if (!theyWin)
                winning.Add(t);
        }
        return (winning, turns.Count, nodes);
    }

    /// <summary>Harder with more positions searched, and with fewer winning turns.</summary>
    public static int GradeOf(long nodes, int winning)
    {
        int g = nodes < 2_000 ? 1 : nodes < 20_000 ? 2 : nodes < 200_000 ? 3 : 4;
        if (winning == 1)
            g++;
        return Math.Clamp(g, 1, MaxGrade);
    }

    /// <summary>
    /// Generates puzzles on the width from games played with the seed, at most one a game, in the
    /// order of the games (so the threads change nothing); <paramref name="log"/> hears of each found.
    /// </summary>
    public static List<Puzzle> Generate(int width, int count, ulong seed, TimeSpan limitEach, Action<string>? log = null, int maxGames = 400, int threads = 1)
    {
        var found = new List<Puzzle>();
        var seen = new HashSet<ulong>();
        int batch = Math.Max(1, threads);
        for (int first = 0; first < maxGames && found.Count < count; first += batch)
        {
            var results = new Puzzle?[Math.Min(batch, maxGames - first)];
            Parallel.For(0, results.Length, new ParallelOptions { MaxDegreeOfParallelism = batch },
                i => results[i] = FromGame(width, seed * 1_000_003UL + (ulong)(first + i), limitEach));
            for (int i = 0; i < results.Length && found.Count < count; i++)
            {
                if (results[i] is not { } p || !seen.Add(BoardOf(p.Record).Hash))
                    continue;
                found.Add(p);
                log?.Invoke($"puzzle {found.Count}: game {first + i + 1}, {p.Winning.Count} of {p.Turns} turns win, {p.Nodes} positions, grade {p.Grade}");
            }
        }
        return found;
    }

    /// <summary>One game's puzzle: the first position of its late game that makes one, or none.</summary>
    private static Puzzle? FromGame(int width, ulong seed, TimeSpan limitEach)
    {
        var rng = new Pcg32(seed);
        var board = EngineBoard.Starting(width);
        var table = new TranspositionTable(16);
        int squares = width * width;
        // Late enough for the solver to prove, early enough to leave a choice.
        int emptiesAt = Math.Min(squares - board.QueenCount - 4, width <= 6 ? 20 : width <= 8 ? 24 : 26);
        // Where in the late game this game's puzzle is looked for.
        int skip = rng.Range(0, 3);
        while (board.SideCanMove(board.WhiteToMove))
        {
            if (board.Empties.Count <= emptiesAt && skip-- <= 0)
            {
                // Not proved in time: the game goes on to smaller positions.
                var root = ProofSearch.Solve(board, limitEach);
                if (root.MoverWins == true && Prove(board, limitEach) is { } p && p.winning.Count is > 0 and <= MaxWinning && p.turns >= MinTurns)
                    return new Puzzle(RecordOf(board, p.winning, p.turns, p.nodes), p.winning, p.turns, p.nodes, GradeOf(p.nodes, p.winning.Count));
            }
            board.Make(NextTurn(board, rng, table));
        }
        return null;
    }

    /// <summary>The engine's turn on a small budget, or now and then a random one, so the games differ.</summary>
    private static EngineTurn NextTurn(EngineBoard board, Pcg32 rng, TranspositionTable table)
    {
        var turns = board.AllTurns();
        if (rng.Range(0, 5) == 0)
            return turns[rng.Range(0, turns.Count)];
        var result = ExpertSearch.Search(board, new SearchLimits { Nodes = 1_500, Threads = 1, Seed = rng.Next() | 1UL, MaxDepth = 3 }, table);
        return result?.Turn is { } t && board.IsLegal(t) ? t : turns[rng.Range(0, turns.Count)];
    }

    public static GameRecord RecordOf(EngineBoard board, IReadOnlyList<EngineTurn> winning, int turns, long nodes)
    {
        // The side to move takes white, so every puzzle reads "White to play and win".
        var r = new GameRecord { Width = board.Width, WhiteFirst = true };
        for (int i = 0; i < board.QueenCount; i++)
            (board.IsWhiteQueen(i) == board.WhiteToMove ? r.WhiteQueens : r.BlackQueens).Add(EngineTurn.Cell(board.QueenSquare(i)));
        for (int y = 1; y <= board.Width; y++)
            for (int x = 1; x <= board.Width; x++)
                if (board.Cell(EngineTurn.Square(new GridPos(x, y))) == EngineBoard.Arrow)
                    r.Arrows.Add(new GridPos(x, y));
        r.Turns.Add(Recorded(winning[0]));
        foreach (var t in winning.Skip(1))
            r.Variations.Add(new RecordVariation { At = 0, Turns = { Recorded(t) } });
        int grade = GradeOf(nodes, winning.Count);
        r.Comment = string.Create(CultureInfo.InvariantCulture,
            $"{GradePrefix}{grade} of {MaxGrade}. White to play and win: {winning.Count} of {turns} turns win; proved in {nodes} positions.");
        return r;
    }

    private static RecordedTurn Recorded(EngineTurn t) => new(t.FromCell, t.ToCell, t.ArrowCell);

    /// <summary>The grade a puzzle's comment gives; 0 when it gives none.</summary>
    public static int GradeIn(GameRecord r) =>
        r.Comment is { } c && c.StartsWith(GradePrefix, StringComparison.Ordinal) && c.Length > GradePrefix.Length
            && c[GradePrefix.Length] is >= '1' and <= '9' ? c[GradePrefix.Length] - '0' : 0;

    /// <summary>The engine's board of a record's set-up, the side to move as the record says.</summary>
    public static EngineBoard BoardOf(GameRecord r)
    {
        if (EngineBoard.CannotHold(r.Width, r.WhiteQueens.Count + r.BlackQueens.Count) is { } why)
            throw new RecordException(0, why);
        return new EngineBoard(r.Width, r.WhiteQueens, r.BlackQueens, r.Arrows, r.WhiteFirst);
    }

    /// <summary>Each puzzle's first winning turns: the main line's first turn and each variation's.</summary>
    public static List<RecordedTurn> WinningTurns(GameRecord r) =>
        r.Turns.Take(1).Concat(r.Variations.Where(v => v.At == 0 && v.Turns.Count > 0).Select(v => v.Turns[0])).ToList();

    public static string Write(IEnumerable<GameRecord> puzzles) => string.Concat(puzzles.Select(Sgf.Write));

    /// <summary>Larger collections are refused before they are read.</summary>
    public const int MaxCollection = 4 << 20;

    /// <summary>
    /// The game trees of a collection, each as its own text; brackets inside values (and escaped
    /// ones) do not count. Text outside any tree is skipped.
    /// </summary>
    public static List<string> Split(string text)
    {
        if (text.Length > MaxCollection)
            throw new RecordException(0, "the collection is too large");
        var trees = new List<string>();
        int depth = 0, start = -1;
        bool inValue = false;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (inValue)
            {
                if (c == '\\')
                    i++;
                else if (c == ']')
                    inValue = false;
            }
            else if (c == '[')
            {
                inValue = depth > 0;
            }
            else if (c == '(')
            {
                if (depth++ == 0)
                    start = i;
            }
            else if (c == ')' && depth > 0 && --depth == 0)
            {
                trees.Add(text[start..(i + 1)]);
            }
        }
        return trees;
    }

    /// <summary>Every puzzle of a collection that reads; the faults of the rest, by number.</summary>
    public static (List<GameRecord> puzzles, List<string> faults) Read(string text)
    {
        var puzzles = new List<GameRecord>();
        var faults = new List<string>();
        var trees = Split(text);
        for (int i = 0; i < trees.Count; i++)
        {
            try
            {
                var r = Sgf.Read(trees[i]);
                if (WinningTurns(r).Count == 0)
                    throw new RecordException(0, "no winning turn is given");
                BoardOf(r);
                puzzles.Add(r);
            }
            catch (RecordException e)
            {
                faults.Add($"puzzle {i + 1}: {RecordOpener.Describe(e)}");
            }
        }
        return (puzzles, faults);
    }

    /// <summary>The shipped set's text, from the game's own assembly.</summary>
    public static string Shipped()
    {
        using var stream = typeof(Puzzles).Assembly.GetManifestResourceStream("Amazons.Library.puzzles.sgf");
        if (stream == null)
            return "";
        using var reader = new StreamReader(stream, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
