using Amazons.Online;
using System.Collections.Concurrent;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.SignalR;

namespace Amazons.Server;

/// <summary>
/// The players' and spectators' connection. A connection says who it is (Hello) before anything
/// else; a match's changes go to its group, so players on other instances get them through the
/// backplane. Every refusal is one <see cref="HubException"/> line.
/// </summary>
public sealed class MatchHub(MatchService service, LagBook lag, TimeProvider time) : Hub
{
    public const string Path = "/play";
    private const string PlayerKey = "player";
    private const string PingKey = "ping";
    private const string LagKey = "lag";

    public static string MatchGroup(long id) => $"m{id}";
    public static string PlayerGroup(long id) => $"p{id}";

    private long Player => Context.Items.TryGetValue(PlayerKey, out var p) && p is long id
        ? id : throw new HubException("say hello first");

    public async Task<HelloReply> Hello(string secret, string name)
    {
        var reply = await Refusing(() => service.HelloAsync(secret, name));
        Context.Items[PlayerKey] = reply.PlayerId;
        await Groups.AddToGroupAsync(Context.ConnectionId, PlayerGroup(reply.PlayerId));
        // The lag is measured at once, so a player who comes back through another instance has their
        // allowance from the first turn on.
        long nonce = System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MaxValue);
        Context.Items[PingKey] = (nonce, time.GetUtcNow().ToUnixTimeMilliseconds());
        await Clients.Caller.SendAsync("Ping", nonce);
        return reply;
    }

    /// <summary>The answer to the ping sent at hello: the connection's round trip.</summary>
    public void Pong(long nonce)
    {
        if (Context.Items.TryGetValue(PingKey, out var p) && p is (long sent, long at) && sent == nonce)
        {
            Context.Items.Remove(PingKey);
            Context.Items[LagKey] = Math.Max(0, time.GetUtcNow().ToUnixTimeMilliseconds() - at);
        }
    }

    /// <summary>The connection's last measured round trip; none before the first.</summary>
    private long? ConnectionLag => Context.Items.TryGetValue(LagKey, out var l) && l is long ms ? ms : null;

    public Task<ChallengeInfo> Challenge(ChallengeOptions options) => Refusing(() => service.ChallengeAsync(Player, options ?? new ChallengeOptions()));

    public Task<List<ChallengeInfo>> OpenChallenges() => Refusing(() => service.OpenChallengesAsync());

    public Task Cancel(string code) => Refusing(async () => { await service.CancelAsync(Player, code); return 0; });

    public async Task<MatchView> Accept(string code)
    {
        var view = await Refusing(() => service.AcceptAsync(Player, code));
        await Groups.AddToGroupAsync(Context.ConnectionId, MatchGroup(view.Id));
        lag.Sent(view.Id, 0);
        await Clients.Group(PlayerGroup(view.WhiteId == Player ? view.BlackId : view.WhiteId)).SendAsync("Started", view);
        return view;
    }

    public Task<List<MatchSummary>> MyMatches() => Refusing(() => service.MatchesOfAsync(Player));

    public Task<List<MatchSummary>> LiveMatches() => Refusing(() => service.LiveMatchesAsync());

    /// <summary>Follows a match: a player's own, or any as a spectator (who can only read).</summary>
    public async Task<MatchView> Open(long matchId)
    {
        _ = Player;
        var view = await Refusing(() => service.MatchAsync(matchId));
        await Groups.AddToGroupAsync(Context.ConnectionId, MatchGroup(matchId));
        return view;
    }

    public async Task Leave(long matchId) => await Groups.RemoveFromGroupAsync(Context.ConnectionId, MatchGroup(matchId));

    public async Task<MatchView> Turn(long matchId, int seq, string turn)
    {
        var view = await Refusing(() => service.TurnAsync(Player, matchId, seq, turn ?? "", ConnectionLag));
        await Publish(view);
        return view;
    }

    public async Task<MatchView> Resign(long matchId)
    {
        var view = await Refusing(() => service.ResignAsync(Player, matchId));
        await Publish(view);
        return view;
    }

    /// <summary>Asks the opponent to take back, at the record of this many turns the asker sees.</summary>
    public async Task<TakebackQuestion> AskTakeback(long matchId, int turns)
    {
        var question = await Refusing(() => service.AskTakebackAsync(Player, matchId, turns));
        await Clients.Group(MatchGroup(matchId)).SendAsync("Takeback", question);
        return question;
    }

    public async Task<MatchView> AnswerTakeback(long matchId, bool accept)
    {
        var (answer, view) = await Refusing(() => service.AnswerTakebackAsync(Player, matchId, accept));
        await Clients.Group(MatchGroup(matchId)).SendAsync("TakebackAnswer", answer);
        if (answer.Accepted || view.Status == "over")
            await Publish(view);
        return view;
    }

    public async Task<MatchView> WithdrawTakeback(long matchId)
    {
        var (answer, view) = await Refusing(() => service.WithdrawTakebackAsync(Player, matchId));
        await Clients.Group(MatchGroup(matchId)).SendAsync("TakebackAnswer", answer);
        return view;
    }

    /// <summary>Offers a rematch of a finished match, or accepts the opponent's offer.</summary>
    public Task<RematchOffer> OfferRematch(long matchId) => Rematch(() => service.OfferRematchAsync(Player, matchId));

    public Task<RematchOffer> AnswerRematch(long matchId, bool accept) => Rematch(() => service.AnswerRematchAsync(Player, matchId, accept));

    public async Task<RematchOffer> WithdrawRematch(long matchId)
    {
        var offer = await Refusing(() => service.WithdrawRematchAsync(Player, matchId));
        await Clients.Group(MatchGroup(matchId)).SendAsync("RematchOffer", offer);
        return offer;
    }

    private async Task<RematchOffer> Rematch(Func<Task<(RematchOffer offer, MatchView? started)>> call)
    {
        var (offer, started) = await Refusing(call);
        if (started != null)
        {
            await Groups.AddToGroupAsync(Context.ConnectionId, MatchGroup(started.Id));
            lag.Sent(started.Id, 0);
        }
        await Clients.Group(MatchGroup(offer.MatchId)).SendAsync("RematchOffer", offer);
        if (started != null)
            await Clients.Group(MatchGroup(offer.MatchId)).SendAsync("Rematch", new RematchStart(offer.MatchId, started));
        return offer;
    }

    public void Seen(long matchId, int turns)
    {
        if (Context.Items.TryGetValue(PlayerKey, out var p) && p is long id && lag.Seen(matchId, turns, id) is { } ms)
            Context.Items[LagKey] = ms;
    }

    public async Task Chat(long matchId, string text)
    {
        var (line, white, black) = await Refusing(() => service.ChatAsync(Player, matchId, text));
        await Clients.Groups(PlayerGroup(white), PlayerGroup(black)).SendAsync("Chat", line);
    }

    private async Task Publish(MatchView view)
    {
        lag.Sent(view.Id, view.Turns.Count);
        await Clients.Group(MatchGroup(view.Id)).SendAsync("Match", view);
    }

    private static async Task<T> Refusing<T>(Func<Task<T>> call)
    {
        try
        {
            return await call();
        }
        catch (RefusedException e)
        {
            throw new HubException(e.Message);
        }
    }
}

/// <summary>Sends the sweep's decisions to the matches' groups.</summary>
public sealed class HubEvents(IHubContext<MatchHub> hub, LagBook lag) : IMatchEvents
{
    public async Task MatchChanged(MatchView view)
    {
        lag.Sent(view.Id, view.Turns.Count);
        await hub.Clients.Group(MatchHub.MatchGroup(view.Id)).SendAsync("Match", view);
    }
}

/// <summary>
/// At most a burst of calls per connection and a steady rate after it; a connection that keeps
/// going past it is dropped.
/// </summary>
public sealed class CallLimit : IHubFilter
{
    public int Burst { get; init; } = 60;
    public int PerSecond { get; init; } = 30;
    public const int MaxRefusals = 50;

    private readonly ConcurrentDictionary<string, (TokenBucketRateLimiter limiter, int refused)> _limits = new();

    public async ValueTask<object?> InvokeMethodAsync(HubInvocationContext invocationContext, Func<HubInvocationContext, ValueTask<object?>> next)
    {
        // Seen and Pong only record a time in memory, once per change or connection; not worth a refusal.
        if (invocationContext.HubMethodName is nameof(MatchHub.Seen) or nameof(MatchHub.Pong))
            return await next(invocationContext);
        string id = invocationContext.Context.ConnectionId;
        var entry = _limits.GetOrAdd(id, _ => (new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = Burst,
            TokensPerPeriod = PerSecond,
            ReplenishmentPeriod = TimeSpan.FromSeconds(1),
            QueueLimit = 0,
            AutoReplenishment = true,
        }), 0));
        using var lease = entry.limiter.AttemptAcquire();
        if (!lease.IsAcquired)
        {
            int refused = entry.refused + 1;
            _limits[id] = (entry.limiter, refused);
            if (refused >= MaxRefusals)
                invocationContext.Context.Abort();
            throw new HubException(ServerClient.SlowDown);
        }
        return await next(invocationContext);
    }

    public Task OnDisconnectedAsync(HubLifetimeContext context, Exception? exception, Func<HubLifetimeContext, Exception?, Task> next)
    {
        if (_limits.TryRemove(context.Context.ConnectionId, out var entry))
            entry.limiter.Dispose();
        return next(context, exception);
    }
}
