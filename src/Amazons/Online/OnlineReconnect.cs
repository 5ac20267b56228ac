using Amazons.Persistence;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Online;

/// <summary>A saved online match becomes a session again, from its turns and the times charged to them.</summary>
public static class OnlineReconnect
{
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
                OnlineMessage.IsSecret(online.secret ?? "") ? online.secret! : "");
        }
        catch (RecordException)
        {
            why = "its turns break the rules";
            return null;
        }
        return session;
    }
}
