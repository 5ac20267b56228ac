namespace Amazons.Engine;

/// <summary>
/// When a search stops, and how it searches. With one thread, a node budget and no time budget a
/// search is deterministic: the same position and seed give the same turn every time.
/// </summary>
public sealed record SearchLimits
{
    /// <summary>Time budget in milliseconds; none for no limit.</summary>
    public int? Milliseconds { get; init; }
    /// <summary>Budget of scored positions; none for no limit.</summary>
    public long? Nodes { get; init; }
    public int Threads { get; init; } = 1;
    public ulong Seed { get; init; } = 1;
    /// <summary>Deepest iteration, in whole turns.</summary>
    public int MaxDepth { get; init; } = 40;

    /// <summary>Several threads share out each iteration's root turns instead of each iterating on its own.</summary>
    public bool SplitRoot { get; init; }
    /// <summary>Helper threads search the main thread's tree (no jitter) from other root turns and depths.</summary>
    public bool SameTree { get; init; }
    /// <summary>A Monte-Carlo tree search instead of the alpha-beta search.</summary>
    public bool Tree { get; init; }
    /// <summary>The evaluation's weights; none for the defaults.</summary>
    public EvalWeights? Weights { get; init; }

    public static SearchLimits Timed(int ms, int threads, ulong seed = 1) => new() { Milliseconds = ms, Threads = threads, Seed = seed };
}

/// <summary>What a search found: the turn, its score for the side to move in hundredths of a square,
/// the deepest whole iteration, the positions scored, the time taken and the expected line.</summary>
public sealed record SearchResult(EngineTurn Turn, int Score, int Depth, long Nodes, TimeSpan Elapsed, IReadOnlyList<EngineTurn> Line)
{
    public bool Cancelled { get; init; }
}
