using System.Globalization;

namespace Amazons.Engine;

/// <summary>
/// The weights of the evaluation's terms while the board is contested. The defaults were fitted by
/// matches (bench/tune.sh); a search may be given others to compare them.
/// </summary>
public sealed record EvalWeights
{
    /// <summary>How much less the queen-distance territory counts as the board grows contested.</summary>
    public float QueenPhase { get; init; } = 0.427f;
    /// <summary>The side to move's share of the squares both sides reach at the same distance.</summary>
    public float Tempo { get; init; } = 0.174f;
    public float KingTerritory { get; init; } = 1.09f;
    public float QueenCloseness { get; init; } = 1.24f;
    public float KingLead { get; init; } = 0.602f;
    public float Mobility { get; init; } = 0.0771f;
    /// <summary>A nearly walled-in queen's penalty, and what it gains as the board grows contested.</summary>
    public float Trapped { get; init; } = 0.146f;
    public float TrappedPhase { get; init; } = 0.373f;

    public static readonly EvalWeights Default = new();

    public static readonly string[] Names =
        { "queen-phase", "tempo", "king-territory", "queen-closeness", "king-lead", "mobility", "trapped", "trapped-phase" };

    public float[] ToArray() => new[] { QueenPhase, Tempo, KingTerritory, QueenCloseness, KingLead, Mobility, Trapped, TrappedPhase };

    public static EvalWeights FromArray(IReadOnlyList<float> w)
    {
        if (w.Count != Names.Length)
            throw new ArgumentException($"{Names.Length} weights are needed, not {w.Count}");
        return new EvalWeights
        {
            QueenPhase = w[0],
            Tempo = w[1],
            KingTerritory = w[2],
            QueenCloseness = w[3],
            KingLead = w[4],
            Mobility = w[5],
            Trapped = w[6],
            TrappedPhase = w[7],
        };
    }

    public override string ToString() =>
        string.Join(',', ToArray().Select(v => v.ToString("0.####", CultureInfo.InvariantCulture)));
}
