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
    public const int MaxNameLength = MatchView.MaxNameLength;

    /// <summary>Shown for a player row that is missing (never expected: players are not removed).</summary>
    private const string NoName = "Unknown";
    public const int MaxOpenChallenges = 5;
    public const int ListLimit = 50;

    /// <summary>A player's questions to take back in a minute of one match; more are refused.</summary>
    public const int TakebacksPerMinute = 3;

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
        if (!MatchView.IsName(name))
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
        m.StartMs = m.WhiteLeftMs = m.BlackLeftMs = info.Kind == "clock" ? info.Seconds * 1000L : info.ReserveDays * DayMs;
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
    /// <param name="connectionLag">The round trip last measured on the sender's connection, which
    /// counts when this instance has not measured the player in this match.</param>
    public async Task<MatchView> TurnAsync(long player, long matchId, int seq, string turn, long? connectionLag = null)
    {
        var m = await PlayingAsync(player, matchId);
        if (seq != m.TurnCount)
            throw new RefusedException(seq < m.TurnCount ? "that turn was already played" : "that turn is ahead of the match");
        bool white = m.TurnCount % 2 == 0;
        if ((player == m.White) != white)
            throw new RefusedException("it is not your turn");
        if (m.TakebackBy == player)
            throw new RefusedException("your question to take back waits for its answer");
        long now = Now;
        long measured = lag.Allowance(matchId, player) ?? connectionLag ?? 0;
        long used = Math.Max(0, now - m.LastAtMs - Math.Min(MaxLagAllowanceMs, measured));
        if (TimeUp(m, used))
            return await EndAsync(m, Lose(m, white, "time", now)) ?? throw new RefusedException("your time ran out");
        if (!rules.TryPlay(m.Width, m.Turns, turn, out string played, out bool stuck, out string why))
            throw new RefusedException(why);
        int expected = m.TurnCount;
        var next = Charge(m, white, used) with
        {
            Turns = m.Turns.Append(played).ToList(),
            Times = Padded(m).Append(used).ToList(),
            TurnCount = m.TurnCount + 1,
            LastAtMs = now,
            TakebackBy = 0,
        };
        if (stuck)
        {
            next.Status = "over";
            next.Winner = white ? "white" : "black";
            next.Reason = "no-move";
        }
        next.DeadlineMs = Deadline(next);
        if (!await store.CompareAndSetAsync(next, expected))
            throw await ChangedAsync(matchId, expected);
        return await ViewAsync(next);
    }

    /// <summary>Why a change by compare-and-set did not take: the turn came twice, or the match moved under it.</summary>
    private async Task<RefusedException> ChangedAsync(long matchId, int expected) =>
        await store.MatchAsync(matchId) is { } now && now.TurnCount < expected
            ? new RefusedException("a takeback was accepted first; look at the match again")
            : new RefusedException("that turn was already played");

    // Takeback and rematch

    /// <summary>
    /// A player asks to take back their last turn (and the reply, when the opponent has played since),
    /// at the record of <paramref name="turns"/> turns they see. One question at a time in a match,
    /// and at most a few a minute from a player.
    /// </summary>
    public async Task<TakebackQuestion> AskTakebackAsync(long player, long matchId, int turns)
    {
        var m = await PlayingAsync(player, matchId);
        if (turns != m.TurnCount)
            throw new RefusedException("the match has moved on; look at it again");
        bool white = player == m.White;
        int last = m.TurnCount - 1;
        if (last >= 0 && last % 2 == 0 != white)
            last--;
        if (last < 0)
            throw new RefusedException("you have no turn to take back");
        if (m.TakebackBy != 0)
            throw new RefusedException("a question to take back already waits for its answer");
        long now = Now;
        var recent = m.TakebackAsks.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(w => w.Split(':'))
            .Where(p => p.Length == 2 && long.TryParse(p[1], out long at) && now - at < 60_000)
            .Select(p => (who: p[0], at: p[1]))
            .ToList();
        string me = player.ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (recent.Count(r => r.who == me) >= TakebacksPerMinute)
            throw new RefusedException($"at most {TakebacksPerMinute} questions to take back a minute");
        recent.Add((me, now.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        if (!await store.AskTakebackAsync(matchId, turns, player, string.Join(' ', recent.Select(r => $"{r.who}:{r.at}"))))
            throw new RefusedException("the match changed; look at it again");
        return new TakebackQuestion(matchId, player, turns, turns - last);
    }

    /// <summary>
    /// The opponent answers the waiting question. Accepted, the record is shortened by compare-and-set
    /// on its turn count, so a turn that came first wins; both clocks keep the time they used.
    /// </summary>
    public async Task<(TakebackAnswer answer, MatchView view)> AnswerTakebackAsync(long player, long matchId, bool accept)
    {
        var m = await PlayingAsync(player, matchId);
        long asker = m.TakebackBy;
        if (asker == 0)
            throw new RefusedException("no question to take back waits");
        if (asker == player)
            throw new RefusedException("only the opponent answers a question to take back");
        if (!accept)
        {
            if (!await store.DeclineTakebackAsync(matchId, m.TurnCount, asker))
                throw new RefusedException("the match changed; look at it again");
            var declined = await MatchAsync(matchId);
            return (new TakebackAnswer(matchId, asker, false, declined.Turns.Count), declined);
        }
        long now = Now;
        bool whiteToMove = m.TurnCount % 2 == 0;
        long used = Math.Max(0, now - m.LastAtMs);
        if (TimeUp(m, used))
        {
            var over = await EndAsync(m, Lose(m, whiteToMove, "time", now)) ?? throw new RefusedException("the match changed; look at it again");
            return (new TakebackAnswer(matchId, asker, false, over.Turns.Count), over);
        }
        bool askerWhite = asker == m.White;
        int keep = m.TurnCount - 1;
        if (keep % 2 == 0 != askerWhite)
            keep--;
        // The mover's time so far is spent; no turn was played, so no increment.
        var next = ChargeOnly(m, whiteToMove, used) with
        {
            Turns = m.Turns.Take(keep).ToList(),
            Times = Padded(m).Take(keep).ToList(),
            TurnCount = keep,
            LastAtMs = now,
            TakebackBy = 0,
        };
        next.DeadlineMs = Deadline(next);
        if (!await store.CompareAndSetAsync(next, m.TurnCount, takebackBy: asker))
            throw new RefusedException("the match changed before the answer; look at it again");
        return (new TakebackAnswer(matchId, asker, true, keep), await ViewAsync(next));
    }

    /// <summary>
    /// The asker takes their question back: a match by days must not leave them unable to play
    /// while the opponent is away.
    /// </summary>
    public async Task<(TakebackAnswer answer, MatchView view)> WithdrawTakebackAsync(long player, long matchId)
    {
        var m = await PlayingAsync(player, matchId);
        if (m.TakebackBy != player || !await store.DeclineTakebackAsync(matchId, m.TurnCount, player))
            throw new RefusedException("no question of yours to take back waits");
        var view = await MatchAsync(matchId);
        return (new TakebackAnswer(matchId, player, false, view.Turns.Count, Withdrawn: true), view);
    }

    /// <summary>
    /// After a finished match a player offers a rematch; when the opponent offered already, this
    /// accepts it. A rematch is played once for each match.
    /// </summary>
    public async Task<(RematchOffer offer, MatchView? started)> OfferRematchAsync(long player, long matchId)
    {
        var m = await OverAsync(player, matchId);
        long other = player == m.White ? m.Black : m.White;
        if (m.RematchBy == other)
            return await StartRematchAsync(m, other);
        if (m.RematchBy == player)
            return (new RematchOffer(matchId, player, "offered"), null);
        if (!await store.SetRematchOfferAsync(matchId, 0, player))
            throw new RefusedException("the rematch changed; look at the match again");
        return (new RematchOffer(matchId, player, "offered"), null);
    }

    /// <summary>The opponent of the offerer accepts (the new match starts) or declines.</summary>
    public async Task<(RematchOffer offer, MatchView? started)> AnswerRematchAsync(long player, long matchId, bool accept)
    {
        var m = await OverAsync(player, matchId);
        long other = player == m.White ? m.Black : m.White;
        if (m.RematchBy != other)
            throw new RefusedException("no rematch offer of the opponent waits");
        if (accept)
            return await StartRematchAsync(m, other);
        if (!await store.SetRematchOfferAsync(matchId, other, 0))
            throw new RefusedException("the rematch changed; look at the match again");
        return (new RematchOffer(matchId, other, "declined"), null);
    }

    /// <summary>The offerer takes the offer back before it is answered.</summary>
    public async Task<RematchOffer> WithdrawRematchAsync(long player, long matchId)
    {
        var m = await OverAsync(player, matchId);
        if (m.RematchBy != player || !await store.SetRematchOfferAsync(matchId, player, 0))
            throw new RefusedException("no rematch offer of yours waits");
        return new RematchOffer(matchId, player, "withdrawn");
    }

    private async Task<(RematchOffer, MatchView?)> StartRematchAsync(MatchRow m, long offerer)
    {
        long now = Now;
        long start = m.StartMs > 0 ? m.StartMs : Math.Max(m.WhiteLeftMs, m.BlackLeftMs);
        var next = new MatchRow
        {
            Id = NewId(),
            Width = m.Width,
            White = m.Black,
            Black = m.White,
            Kind = m.Kind,
            IncrementMs = m.IncrementMs,
            TurnMs = m.TurnMs,
            StartMs = start,
            WhiteLeftMs = start,
            BlackLeftMs = start,
            LastAtMs = now,
        };
        next.DeadlineMs = Deadline(next);
        if (!await store.StartRematchAsync(m.Id, offerer, next))
            throw new RefusedException("the rematch offer was withdrawn or answered already");
        return (new RematchOffer(m.Id, offerer, "accepted", next.Id), await ViewAsync(next));
    }

    /// <summary>A match of this player's, going on.</summary>
    private async Task<MatchRow> PlayingAsync(long player, long matchId)
    {
        var m = await OfPlayerAsync(player, matchId);
        if (m.Status != "playing")
            throw new RefusedException("the match is over");
        return m;
    }

    private async Task<MatchRow> OfPlayerAsync(long player, long matchId)
    {
        var m = await store.MatchAsync(matchId) ?? throw new RefusedException("no such match");
        if (player != m.White && player != m.Black)
            throw new RefusedException("you do not play in this match");
        return m;
    }

    private async Task<MatchRow> OverAsync(long player, long matchId)
    {
        var m = await OfPlayerAsync(player, matchId);
        if (m.Status != "over")
            throw new RefusedException("a rematch is offered once the match is over");
        if (m.RematchId != 0)
            throw new RefusedException("this match's rematch has started already");
        return m;
    }

    public async Task<MatchView> ResignAsync(long player, long matchId)
    {
        var m = await PlayingAsync(player, matchId);
        return await EndAsync(m, Lose(m, player == m.White, "resignation", Now)) ?? throw new RefusedException("the match changed; look again");
    }

    /// <summary>A player's chat lines in <see cref="ChatWindowMs"/>, over all their matches; more are refused.</summary>
    public const int ChatLinesPerWindow = 5;
    public const long ChatWindowMs = 10_000;
    private readonly System.Collections.Concurrent.ConcurrentDictionary<long, Queue<long>> _chatTimes = new();

    /// <summary>
    /// A chat line of a player of the match, for the two players only (spectators read the board, not
    /// the players' talk): 1 to 200 printable characters, a few lines in ten seconds.
    /// </summary>
    public async Task<(ChatLine line, long white, long black)> ChatAsync(long player, long matchId, string text)
    {
        var m = await store.MatchAsync(matchId) ?? throw new RefusedException("no such match");
        if (player != m.White && player != m.Black)
            throw new RefusedException("only the players chat in a match");
        text = (text ?? "").Trim();
        if (!ChatLine.IsClean(text))
            throw new RefusedException($"a chat line is 1 to {ChatLine.MaxLength} printable characters");
        long now = Now;
        if (_chatTimes.Count > 100_000)
            _chatTimes.Clear();
        var times = _chatTimes.GetOrAdd(player, _ => new Queue<long>());
        lock (times)
        {
            while (times.Count > 0 && now - times.Peek() >= ChatWindowMs)
                times.Dequeue();
            if (times.Count >= ChatLinesPerWindow)
                throw new RefusedException("too many chat lines; wait a few seconds");
            times.Enqueue(now);
        }
        return (new ChatLine(matchId, player, text), m.White, m.Black);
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
        var over = m with { Status = "over", Winner = whiteLoses ? "black" : "white", Reason = reason, TakebackBy = 0 };
        if (reason == "time")
        {
            // The loser's clock shows what it had when it ran out.
            if (whiteLoses)
                over.WhiteLeftMs = 0;
            else
                over.BlackLeftMs = 0;
            over.LastAtMs = now;
        }
        else if (reason == "resignation")
        {
            // The mover's clock ran until the resignation: the record keeps what was left then.
            bool whiteMoves = m.TurnCount % 2 == 0;
            long used = Math.Max(0, now - m.LastAtMs);
            over = ChargeOnly(over, whiteMoves, used);
            if (whiteMoves ? over.WhiteLeftMs < 0 : over.BlackLeftMs < 0)
                over = whiteMoves ? over with { WhiteLeftMs = 0 } : over with { BlackLeftMs = 0 };
            over.LastAtMs = now;
        }
        return over;
    }

    private static bool TimeUp(MatchRow m, long used)
    {
        long left = m.TurnCount % 2 == 0 ? m.WhiteLeftMs : m.BlackLeftMs;
        return m.Kind == "days" ? used > m.TurnMs + left : used > left;
    }

    /// <summary>One time for each turn: a match stored before times were kept has 0 for its earlier turns.</summary>
    private static IEnumerable<long> Padded(MatchRow m) => Enumerable.Repeat(0L, Math.Max(0, m.Turns.Count - m.Times.Count)).Concat(m.Times.Take(m.Turns.Count));

    private static MatchRow ChargeOnly(MatchRow m, bool white, long used) => Charge(m with { IncrementMs = 0 }, white, used) with { IncrementMs = m.IncrementMs };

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
            White = names.GetValueOrDefault(m.White, NoName),
            Black = names.GetValueOrDefault(m.Black, NoName),
            Kind = m.Kind,
            IncrementMs = m.IncrementMs,
            TurnMs = m.TurnMs,
            Turns = m.Turns.ToArray(),
            TurnTimesMs = Padded(m).ToArray(),
            WhiteLeftMs = m.WhiteLeftMs,
            BlackLeftMs = m.BlackLeftMs,
            LastAtMs = m.LastAtMs,
            DeadlineMs = m.DeadlineMs,
            NowMs = Now,
            Status = m.Status,
            Winner = m.Winner,
            Reason = m.Reason,
            TakebackBy = m.TakebackBy,
            RematchBy = m.RematchBy,
            RematchId = m.RematchId,
        };
    }

    private async Task<List<MatchSummary>> SummariesAsync(List<MatchRow> rows)
    {
        var names = await store.NamesAsync(rows.SelectMany(r => new[] { r.White, r.Black }));
        return rows.Select(m => new MatchSummary(m.Id, m.Width, names.GetValueOrDefault(m.White, NoName), names.GetValueOrDefault(m.Black, NoName),
            m.White, m.Black, m.Kind, m.TurnCount, m.Status, m.Winner, m.DeadlineMs)
        {
            TakebackBy = m.TakebackBy,
            RematchBy = m.RematchBy,
            RematchId = m.RematchId,
        }).ToList();
    }

    private static long NewId() => RandomNumberGenerator.GetInt32(1, int.MaxValue) * (1L << 20) + RandomNumberGenerator.GetInt32(1 << 20);
}
