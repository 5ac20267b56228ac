using Amazons.Persistence;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Online;

/// <summary>An online match as the saved record keeps it, and a saved one made a session again with the times charged and owed.</summary>
public static class OnlineReconnect
{
    /// <summary>What the saved match keeps of the online side, the address being the host's port or what the joiner typed.</summary>
    public static OnlineMatchData Data(OnlineSession s, string address) => new()
    {
        hosting = s.Role == OnlineRole.Host,
        address = address,
        peer = s.PeerAddress,
        code = s.Code,
        game = s.Game,
        end = (int)s.End,
        width = s.Settings.Width,
        start_ms = s.Settings.StartMs,
        increment_ms = s.Settings.IncrementMs,
        host_white = s.Settings.HostWhite,
        zero_loses = s.Settings.ZeroLoses,
        forfeit_ms = s.Settings.ForfeitMs,
        secret = s.Secret,
        turn_ms = s.Record.Select(t => t.Ms).ToList(),
        owed_white_ms = s.OwedMs.white,
        owed_black_ms = s.OwedMs.black,
        takeback_at = s.TakebackAskedAt,
    };

    public static OnlineSession? Session(GameDataHolder record, OnlineMatchData online, OnlineSettings settings, out string? why)
    {
        why = null;
        if (!settings.IsValid || !JoinCode.IsWellFormed(online.code) || record.turns < 0 || record.turns > record.past_moves_data.Count
            || record.turns > record.past_fires_pos.Count || record.width != settings.Width)
        {
            why = "the saved match does not hold it whole";
            return null;
        }
        var turns = new List<TimedTurn>();
        for (int i = 0; i < record.turns; i++)
        {
            var m = record.past_moves_data[i];
            int ms = i < online.turn_ms.Count ? Math.Clamp(online.turn_ms[i], 0, OnlineMessage.MaxMs) : 0;
            turns.Add(new TimedTurn(new RecordedTurn(m.from_pos, m.to_pos, record.past_fires_pos[i]), ms));
        }
        var session = new OnlineSession(online.hosting ? OnlineRole.Host : OnlineRole.Join, online.code, settings, OnlineSession.StartClock());
        try
        {
            session.Restore(settings, Math.Clamp(online.game, 0, 100_000), turns,
                Enum.IsDefined((OnlineEnd)online.end) ? (OnlineEnd)online.end : OnlineEnd.None,
                OnlineMessage.IsSecret(online.secret ?? "") ? online.secret! : "", (online.owed_white_ms, online.owed_black_ms), online.takeback_at);
        }
        catch (RecordException)
        {
            why = "its turns break the rules";
            return null;
        }
        return session;
    }
}
