using Amazons.Rules;

namespace Amazons.Online;

/// <summary>The host's match settings, sent to the joiner in the greeting.</summary>
public sealed record OnlineSettings
{
    public int Width { get; init; } = 10;
    /// <summary>Each clock's starting time; -1 for clocks that count the time used.</summary>
    public int StartMs { get; init; } = -1;
    public int IncrementMs { get; init; }
    /// <summary>The host plays white in the first match; a rematch swaps the colours.</summary>
    public bool HostWhite { get; init; } = true;
    /// <summary>A countdown clock at zero loses the match for its side.</summary>
    public bool ZeroLoses { get; init; }
    /// <summary>With the clock-at-zero rule: how long a side whose time ran out while away may take to come back before it loses.</summary>
    public int ForfeitMs { get; init; } = DefaultForfeitMs;

    public const int DefaultForfeitMs = 120_000;
    public const int MaxForfeitMs = 3_600_000;

    public bool Countdown => StartMs >= 0;

    public bool IsValid => StartingLayout.IsPlayableWidth(Width) && StartMs >= -1 && IncrementMs >= 0 && (Countdown || IncrementMs == 0) && (Countdown || !ZeroLoses) && ForfeitMs is >= 0 and <= MaxForfeitMs;
}
