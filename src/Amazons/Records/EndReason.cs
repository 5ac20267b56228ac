namespace Amazons.Records;

/// <summary>How a finished match ended: by the rules (no move left), by a resignation or on time.</summary>
public enum EndReason
{
    Board,
    Resignation,
    Time,
}
