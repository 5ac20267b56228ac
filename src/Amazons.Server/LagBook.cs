using Amazons.Online;
using System.Collections.Concurrent;

namespace Amazons.Server;

/// <summary>
/// Each player's measured lag: the time from the server sending a match's change until the player
/// says it has seen it. Kept in memory by the instance that sent it; the hub also keeps each
/// connection's last round trip (measured at hello), which a turn through it is allowed.
/// </summary>
public sealed class LagBook(TimeProvider time)
{
    private const int MaxEntries = 100_000;
    private readonly ConcurrentDictionary<(long match, int turns), long> _sent = new();
    private readonly ConcurrentDictionary<(long match, long player), long> _lag = new();

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    public void Sent(long match, int turns)
    {
        if (_sent.Count > MaxEntries)
            _sent.Clear();
        _sent[(match, turns)] = Now;
    }

    /// <summary>The player saw the match at this many turns: the lag measured, if this instance sent it.</summary>
    public long? Seen(long match, int turns, long player)
    {
        if (!_sent.TryGetValue((match, turns), out long at))
            return null;
        if (_lag.Count > MaxEntries)
            _lag.Clear();
        return _lag[(match, player)] = Math.Max(0, Now - at);
    }

    /// <summary>The player's lag last measured in this match by this instance; none if it never was.</summary>
    public long? Allowance(long match, long player) => _lag.TryGetValue((match, player), out long ms) ? ms : null;
}
