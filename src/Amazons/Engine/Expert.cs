using Amazons.Rules;

namespace Amazons.Engine;

/// <summary>The expert strengths above the classic levels, and the engine's turn on the live lists.</summary>
public static class Expert
{
    public const int ExpertLevel = 10;
    public const int MasterLevel = 11;

    public static bool IsExpertLevel(int level) => level == ExpertLevel || level == MasterLevel;

    /// <summary>Thinking time of a strength, in milliseconds.</summary>
    public static int Milliseconds(int level) => level == MasterLevel ? 5000 : 1000;

    /// <summary>Every core, leaving none idle and asking for no more than there are.</summary>
    public static int AllCores => Math.Max(1, Environment.ProcessorCount);

    /// <summary>
    /// Search threads on a machine of <paramref name="cores"/> that leave <paramref name="spare"/>
    /// cores to other work (the window's frame and renderer threads), never fewer than one.
    /// </summary>
    public static int ThreadsLeaving(int cores, int spare) => Math.Max(1, cores - Math.Max(0, spare));


    /// <summary>
    /// A short search on one thread, so the runtime has compiled the engine fully before the first
    /// expert turn or hint (its first searches otherwise run on quickly compiled, slower code).
    /// </summary>
    public static void Prepare()
    {
        var board = EngineBoard.Starting(10);
        for (int i = 0; i < 4; i++)
            ExpertSearch.Search(board, new SearchLimits { Nodes = 60_000, Threads = 1 });
    }

    /// <summary>
    /// A search of a few thousand positions on a small board: enough for the runtime to compile the
    /// search, so a process that searches once can do it on another core while it reads its input.
    /// </summary>
    public static void Compile() => ExpertSearch.Search(EngineBoard.Starting(6), new SearchLimits { Nodes = 3000, Threads = 1 });

    private static readonly object TableLock = new();
    private static TranspositionTable? _kept;

    /// <summary>Entries (as a power of two) of the kept table for searches on this many threads: 4 MB for one, 16 MB from four.</summary>
    public static int TableLog2(int threads) => threads >= 4 ? 20 : threads >= 2 ? 19 : 18;

    /// <summary>
    /// The one table the player's searches share, turn after turn and hint after hint, and the
    /// match analysis' too: what a search leaves stays useful for the next, and no search allocates
    /// a table of its own. It is made at the first search that needs it, sized for that search's
    /// threads, and only ever replaced by a larger one when more threads ask for it.
    /// </summary>
    public static TranspositionTable TableFor(int threads)
    {
        int log2 = TableLog2(threads);
        lock (TableLock)
        {
            if (_kept == null || _kept.Capacity < 1 << log2)
                _kept = new TranspositionTable(log2);
            return _kept;
        }
    }

    /// <summary>The kept table at the size of every core.</summary>
    public static TranspositionTable Table => TableFor(AllCores);

    public static SearchLimits LimitsFor(int level, ulong seed, int threads) => SearchLimits.Timed(Milliseconds(level), Math.Max(1, threads), seed);

    /// <summary>Why the engine cannot play the position of these lists, or none when it can.</summary>
    public static string? CannotHold(List<Piece> pieces, GridPos dimensions) => EngineBoard.CannotHold(dimensions.x, pieces.Count);

    /// <summary>The engine's search for a side on the live lists; on <see cref="Table"/> unless a player keeps its own.</summary>
    public static SearchResult? Search(bool forWhite, List<Piece> pieces, List<Fire> fires, GridPos dimensions, SearchLimits limits,
        TimeProvider? clock = null, CancellationToken token = default) =>
        Search(forWhite, pieces, fires, dimensions, limits, Table, clock, token);

    public static SearchResult? Search(bool forWhite, List<Piece> pieces, List<Fire> fires, GridPos dimensions, SearchLimits limits,
        TranspositionTable table, TimeProvider? clock = null, CancellationToken token = default)
    {
        var board = EngineBoard.FromLists(pieces, fires, dimensions, forWhite);
        var result = Think(board, limits, table, clock, token);
        return result == null || result.Cancelled ? null : result;
    }

    /// <summary>
    /// The expert's turn for the side to move of the board, or none when it has no turn. Once every
    /// region is closed and the side's own regions are proved within a quarter of the budget, the
    /// proved turn is played; otherwise the search decides.
    /// </summary>
    public static SearchResult? Think(EngineBoard board, SearchLimits limits, TranspositionTable? table = null, TimeProvider? clock = null,
        CancellationToken token = default)
    {
        if (!token.IsCancellationRequested && Endgame.Regions(board) != null)
        {
            var time = limits.Milliseconds is { } ms ? TimeSpan.FromMilliseconds(ms / 4.0) : (TimeSpan?)null;
            long nodes = limits.Nodes is { } n ? Math.Max(1000, n / 4) : 300_000;
            long start = System.Diagnostics.Stopwatch.GetTimestamp();
            if (new Endgame(board).Play(board, nodes, time) is { } proved)
                return proved;
            // The time spent trying comes off the search's, so the turn keeps its budget.
            if (limits.Milliseconds is { } budget)
                limits = limits with { Milliseconds = Math.Max(1, budget - (int)System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds) };
        }
        if (limits.Tree)
            return MonteCarloSearch.Search(board, limits, clock, token);
        return table == null ? ExpertSearch.Search(board, limits, clock, token) : ExpertSearch.Search(board, limits, table, clock, token);
    }

    public static PieceMove? ToPieceMove(EngineTurn t, IEnumerable<(Piece piece, GridPos position)> queens)
    {
        var queen = queens.FirstOrDefault(q => q.position == t.FromCell).piece;
        return queen == null ? null : new PieceMove(queen, t.ToCell) { from_pos = t.ArrowCell };
    }
}
