using System.Security.Cryptography;
using System.Text;
using Amazons.Online;
using Amazons.Rules;

namespace Amazons.Server;

/// <summary>A request the server refuses, with the one line the client shows.</summary>
public sealed class RefusedException(string message) : Exception(message);

/// <summary>Where the referee's decisions go out: both players' and the spectators' connections.</summary>
public interface IMatchEvents
{
    Task MatchChanged(MatchView view);
}

/// <summary>
/// The referee and the lobby, independent of the transport: players by their secret's hash,
/// challenges, and every change to a match, which the store takes by compare-and-set.
/// </summary>
public sealed class MatchService(MatchStore store, IRules rules, TimeProvider time, LagBook lag)
{
    public const int MaxNameLength = 24;
    public const int MaxOpenChallenges = 5;
    public const int MaxChatLength = 200;
    public const int ListLimit = 50;

    /// <summary>The most the mover's measured lag takes off a turn's time.</summary>
    public const long MaxLagAllowanceMs = 1000;

    public static readonly int[] CorrespondenceDays = { 1, 3, 7 };
    public const long DayMs = 86_400_000;

    private long Now => time.GetUtcNow().ToUnixTimeMilliseconds();

    // Players

    /// <summary>
    /// The player of a secret, made on first use. Only the secret's SHA-256 is stored; the row is
    /// found by its first half and the whole hash compared in constant time.
    /// </summary>
    public async Task<HelloReply> HelloAsync(string secret, string name)
    {
        if (secret is not { Length: >= 32 and <= 128 } || !secret.All(char.IsAsciiHexDigitLower))
            throw new RefusedException("the player's secret must be 32 to 128 lower-case hex digits");
        name = CleanName(name);
        var hash = SHA256.HashData(Encoding.ASCII.GetBytes(secret));
        string lookup = Convert.ToHexStringLower(hash.AsSpan(0, 16));
        string whole = Convert.ToHexStringLower(hash);
        for (int attempt = 0; attempt < 2; attempt++)
        {
            if (await store.PlayerByLookupAsync(lookup) is { } found)
            {
                if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(found.hash), Encoding.ASCII.GetBytes(whole)))
                    throw new RefusedException("this player is not known");
                if (found.name != name)
                    await store.RenamePlayerAsync(found.id, name);
                return new HelloReply(found.id, name);
            }
            long id = NewId();
            if (await store.AddPlayerAsync(id, lookup, whole, name, Now))
                return new HelloReply(id, name);
        }
        throw new RefusedException("this player could not be added");
    }

    /// <summary>A display name: printable letters, digits, spaces and a few marks, 1 to 24 of them.</summary>
    public static string CleanName(string? name)
    {
        name = (name ?? "").Trim();
        if (name.Length is 0 or > MaxNameLength || !name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\''))
            throw new RefusedException($"a name is 1 to {MaxNameLength} letters, digits, spaces or - _ . '");
        return name;
    }

    // Challenges

    public static void Check(ChallengeOptions o)
    {
        if (!StartingLayout.IsPlayableWidth(o.Width))
            throw new RefusedException("the board must be 4 or 6 to 16 squares a side");
        if (o.Kind == "clock")
        {
            if (o.Seconds is < 10 or > 24 * 3600 || o.IncrementSeconds is < 0 or > 600)
                throw new RefusedException("a clock is 10 s to 24 h with an increment of 0 to 600 s");
        }
        else if (o.Kind == "days")
        {
            if (!CorrespondenceDays.Contains(o.Days) || o.ReserveDays is < 0 or > 30)
                throw new RefusedException("a match by days has 1, 3 or 7 days a turn and a reserve of 0 to 30 days");
        }
        else
            throw new RefusedException("a match is by clock or by days");
        if (o.Colour is not ("white" or "black" or "random"))
            throw new RefusedException("the colour is white, black or random");
    }

    public async Task<ChallengeInfo> ChallengeAsync(long owner, ChallengeOptions o)
    {
        Check(o);
        if (await store.CountChallengesAsync(owner) >= MaxOpenChallenges)
            throw new RefusedException($"a player has at most {MaxOpenChallenges} open challenges");
        for (int attempt = 0; attempt < 5; attempt++)
        {
            string code = JoinCode.New();
            if (await store.AddChallengeAsync(code, owner, o, Now))
                return (await store.ChallengesAsync(code, 1))[0].info;
        }
        throw new RefusedException("no challenge code was free; try again");
    }

    public async Task<List<ChallengeInfo>> OpenChallengesAsync() =>
        (await store.ChallengesAsync(null, ListLimit)).Select(c => c.info).ToList();

    public async Task CancelAsync(long owner, string code)
    {
        if (JoinCode.Normalize(code) is not { } c || !await store.TakeChallengeAsync(c, owner))
            throw new RefusedException("no such challenge of yours");
    }

    /// <summary>Accepts a challenge by its code: the match starts, white to move.</summary>
    public async Task<MatchView> AcceptAsync(long player, string code)
    {
        if (JoinCode.Normalize(code) is not { } c)
            throw new RefusedException($"a challenge code is {JoinCode.Length} of {JoinCode.Alphabet}");
        var found = await store.ChallengesAsync(c, 1);
        if (found.Count == 0)
            throw new RefusedException("no open challenge has this code");
        var (owner, info) = found[0];
        if (owner == player)
            throw new RefusedException("that is your own challenge");
        bool ownerWhite = info.Colour switch
        {
            "white" => true,
            "black" => false,
            _ => RandomNumberGenerator.GetInt32(2) == 0,
        };
        long now = Now;
        var m = new MatchRow
        {
            Id = NewId(),
            Width = info.Width,
            White = ownerWhite ? owner : player,
            Black = ownerWhite ? player : owner,
            Kind = info.Kind,
            IncrementMs = info.Kind == "clock" ? info.IncrementSeconds * 1000L : 0,
            TurnMs = info.Kind == "days" ? info.Days * DayMs : 0,
            LastAtMs = now,
        };
        m.WhiteLeftMs = m.BlackLeftMs = info.Kind == "clock" ? info.Seconds * 1000L : info.ReserveDays * DayMs;
        m.DeadlineMs = Deadline(m);
        if (!await store.StartMatchAsync(c, m))
            throw new RefusedException("the challenge was taken by someone else");
        return await ViewAsync(m);
    }

    // Matches

    public async Task<MatchView> MatchAsync(long id) =>
        await store.MatchAsync(id) is { } m ? await ViewAsync(m) : throw new RefusedException("no such match");

    public async Task<List<MatchSummary>> MatchesOfAsync(long player) => await SummariesAsync(await store.MatchesOfAsync(player, ListLimit));

    public async Task<List<MatchSummary>> LiveMatchesAsync() => await SummariesAsync(await store.LiveMatchesAsync(ListLimit));

    /// <summary>
    /// A turn from a player: refused unless it is theirs, at the record's length, legal, and within
    /// their time. Accepted by compare-and-set, so of two copies sent at once only one counts.
    /// </summary>
    public async Task<MatchView> TurnAsync(long player, long matchId, int seq, string turn)
    {
        var m = await store.MatchAsync(matchId) ?? throw new RefusedException("no such match");
        if (player != m.White && player != m.Black)
            throw new RefusedException("you do not play in this match");
        if (m.Status != "playing")
            throw new RefusedException("the match is over");
        if (seq != m.TurnCount)
            throw new RefusedException(seq < m.TurnCount ? "that turn was already played" : "that turn is ahead of the match");
        bool white = m.TurnCount % 2 == 0;
        if ((player == m.White) != white)
            throw new RefusedException("it is not your turn");
        long now = Now;
        long used = Math.Max(0, now - m.LastAtMs - Math.Min(MaxLagAllowanceMs, lag.Allowance(matchId, player)));
        if (TimeUp(m, used))
            return await EndAsync(m, Lose(m, white, "time", now)) ?? throw new RefusedException("your time ran out");
        if (!rules.TryPlay(m.Width, m.Turns, turn, out string played, out bool stuck, out string why))
            throw new RefusedException(why);
        int expected = m.TurnCount;
        var next = Charge(m, white, used) with { Turns = m.Turns.Append(played).ToList(), TurnCount = m.TurnCount + 1, LastAtMs = now };
        if (stuck)
        {
            next.Status = "over";
            next.Winner = white ? "white" : "black";
            next.Reason = "no-move";
        }
        next.DeadlineMs = Deadline(next);
        if (!await store.CompareAndSetAsync(next, expected))
            throw new RefusedException("that turn was already played");
        return await ViewAsync(next);
    }

    public async Task<MatchView> ResignAsync(long player, long matchId)
    {
        var m = await store.MatchAsync(matchId) ?? throw new RefusedException("no such match");
        if (player != m.White && player != m.Black)
            throw new RefusedException("you do not play in this match");
        if (m.Status != "playing")
            throw new RefusedException("the match is over");
        return await EndAsync(m, Lose(m, player == m.White, "resignation", Now)) ?? throw new RefusedException("the match changed; look again");
    }

    public async Task<ChatLine> ChatAsync(long player, long matchId, string text)
    {
        var m = await store.MatchAsync(matchId) ?? throw new RefusedException("no such match");
        if (player != m.White && player != m.Black)
            throw new RefusedException("only the players chat in a match");
        text = (text ?? "").Trim();
        if (text.Length is 0 or > MaxChatLength || text.Any(c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format))
            throw new RefusedException($"a chat line is 1 to {MaxChatLength} printable characters");
        return new ChatLine(matchId, player, text);
    }

    /// <summary>Ends on time every match whose mover's time has run out, also with nobody connected.</summary>
    public async Task<List<MatchView>> SweepAsync()
    {
        long now = Now;
        var ended = new List<MatchRow>();
        await store.SweepAsync(now, 200, m =>
        {
            var over = Lose(m, m.TurnCount % 2 == 0, "time", now);
            ended.Add(over);
            return over;
        });
        var views = new List<MatchView>();
        foreach (var m in ended)
            if (await store.MatchAsync(m.Id) is { Status: "over" } stored && stored.Reason == "time" && stored.TurnCount == m.TurnCount)
                views.Add(await ViewAsync(stored));
        return views;
    }

    public bool IsPlayer(MatchView v, long player) => v.WhiteId == player || v.BlackId == player;

    private async Task<MatchView?> EndAsync(MatchRow m, MatchRow over) =>
        await store.CompareAndSetAsync(over, m.TurnCount) ? await ViewAsync(over) : null;

    private static MatchRow Lose(MatchRow m, bool whiteLoses, string reason, long now)
    {
        var over = m with { Status = "over", Winner = whiteLoses ? "black" : "white", Reason = reason };
        if (reason == "time")
        {
            // The loser's clock shows what it had when it ran out.
            if (whiteLoses)
                over.WhiteLeftMs = 0;
            else
                over.BlackLeftMs = 0;
            over.LastAtMs = now;
        }
        return over;
    }

    private static bool TimeUp(MatchRow m, long used)
    {
        long left = m.TurnCount % 2 == 0 ? m.WhiteLeftMs : m.BlackLeftMs;
        return m.Kind == "days" ? used > m.TurnMs + left : used > left;
    }

    private static MatchRow Charge(MatchRow m, bool white, long used)
    {
        long left = white ? m.WhiteLeftMs : m.BlackLeftMs;
        left = m.Kind == "days" ? left - Math.Max(0, used - m.TurnMs) : left - used + m.IncrementMs;
        return white ? m with { WhiteLeftMs = left } : m with { BlackLeftMs = left };
    }

    /// <summary>When the sweep ends the match if the mover has not played: their time and the most lag allowed.</summary>
    private static long Deadline(MatchRow m)
    {
        if (m.Status != "playing")
            return long.MaxValue;
        long left = m.TurnCount % 2 == 0 ? m.WhiteLeftMs : m.BlackLeftMs;
        return m.LastAtMs + left + (m.Kind == "days" ? m.TurnMs : 0) + MaxLagAllowanceMs;
    }

    private async Task<MatchView> ViewAsync(MatchRow m)
    {
        var names = await store.NamesAsync(new[] { m.White, m.Black });
        return new MatchView
        {
            Id = m.Id,
            Width = m.Width,
            WhiteId = m.White,
            BlackId = m.Black,
            White = names.GetValueOrDefault(m.White, "?"),
            Black = names.GetValueOrDefault(m.Black, "?"),
            Kind = m.Kind,
            IncrementMs = m.IncrementMs,
            TurnMs = m.TurnMs,
            Turns = m.Turns.ToArray(),
            WhiteLeftMs = m.WhiteLeftMs,
            BlackLeftMs = m.BlackLeftMs,
            LastAtMs = m.LastAtMs,
            DeadlineMs = m.DeadlineMs,
            NowMs = Now,
            Status = m.Status,
            Winner = m.Winner,
            Reason = m.Reason,
        };
    }

    private async Task<List<MatchSummary>> SummariesAsync(List<MatchRow> rows)
    {
        var names = await store.NamesAsync(rows.SelectMany(r => new[] { r.White, r.Black }));
        return rows.Select(m => new MatchSummary(m.Id, m.Width, names.GetValueOrDefault(m.White, "?"), names.GetValueOrDefault(m.Black, "?"),
            m.White, m.Black, m.Kind, m.TurnCount, m.Status, m.Winner, m.DeadlineMs)).ToList();
    }

    private static long NewId() => RandomNumberGenerator.GetInt32(1, int.MaxValue) * (1L << 20) + RandomNumberGenerator.GetInt32(1 << 20);
}
