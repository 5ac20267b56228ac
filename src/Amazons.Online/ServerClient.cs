using System.Security.Cryptography;
using Amazons.Platform;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Amazons.Online;

/// <summary>
/// A player's link to a match server over SignalR (WebSockets): it only connects out, so it works
/// behind any router. When the link drops it tries every server address in turn, says hello again
/// and follows the same matches; the server holds the record, so nothing is replayed from here.
/// </summary>
public sealed class ServerClient : IAsyncDisposable
{
    public const string HubPath = "/play";

    private readonly IReadOnlyList<Uri> _servers;
    private readonly string _secret;
    private readonly string _name;
    private readonly Action<HttpConnectionOptions>? _configure;
    private readonly HashSet<long> _following = new();
    private readonly CancellationTokenSource _closing = new();
    private readonly SemaphoreSlim _connecting = new(1, 1);
    private HubConnection? _hub;
    private int _server;

    /// <summary>A match changed: a turn, a start, an end (from any player's instance).</summary>
    public event Action<MatchView>? MatchChanged;

    /// <summary>One of this player's challenges was accepted.</summary>
    public event Action<MatchView>? Started;

    public event Action<ChatLine>? Chat;

    /// <summary>A player of a followed match asks to take back (this player's opponent, or this player on another device).</summary>
    public event Action<TakebackQuestion>? TakebackAsked;

    /// <summary>A question to take back was answered; an accepted one is followed by the shortened match.</summary>
    public event Action<TakebackAnswer>? TakebackAnswered;

    /// <summary>A rematch was offered, declined, withdrawn or accepted.</summary>
    public event Action<RematchOffer>? RematchOffered;

    /// <summary>The rematch of a followed match began; this client follows it when it is a player of it.</summary>
    public event Action<RematchStart>? RematchStarted;

    /// <summary>The link dropped, or came back; the text says which, for the player.</summary>
    public event Action<string>? Notice;

    public long PlayerId { get; private set; }
    public bool Connected => _hub?.State == HubConnectionState.Connected;
    public string Server => _servers[_server].GetLeftPart(UriPartial.Authority);

    /// <param name="servers">One address, or several instances to try in turn.</param>
    /// <param name="configure">For tests: how the connection reaches an in-process server.</param>
    public ServerClient(IReadOnlyList<Uri> servers, string secret, string name, Action<HttpConnectionOptions>? configure = null)
    {
        if (servers.Count == 0)
            throw new ArgumentException("no server address", nameof(servers));
        _servers = servers;
        _secret = secret;
        _name = name;
        _configure = configure;
    }

    /// <summary>A new player secret: 256 random bits as hex, kept by the player and never shown.</summary>
    public static string NewSecret() => Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(32));

    /// <summary>A server address as typed: http or https with a host; none and why otherwise.</summary>
    public static bool TryParseServer(string? typed, out Uri server, out string why)
    {
        server = null!;
        var text = (typed ?? "").Trim();
        if (!text.Contains("://", StringComparison.Ordinal))
            text = "http://" + text;
        if (!Uri.TryCreate(text, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https") || uri.Host.Length == 0
            || uri.UserInfo.Length > 0 || uri.Query.Length > 0 || uri.Fragment.Length > 0)
        {
            why = $"'{Printable.Escape(typed ?? "")}' is not a server address (http://HOST:PORT)";
            return false;
        }
        server = new Uri(uri.GetLeftPart(UriPartial.Authority));
        why = "";
        return true;
    }

    /// <summary>The server's one line of refusal inside the exception its call ended with.</summary>
    public static string Refusal(Exception e)
    {
        const string mark = "HubException: ";
        int at = e.Message.IndexOf(mark, StringComparison.Ordinal);
        return Printable.Escape(at >= 0 ? e.Message[(at + mark.Length)..] : e.Message);
    }

    public const string SlowDown = "too many messages; slow down";

    /// <summary>The server refused the call only for coming too fast: it may be made again later.</summary>
    public static bool IsSlowDown(Exception e) => e.Message.EndsWith(SlowDown, StringComparison.Ordinal);

    /// <summary>Connects to the first server that answers and says hello.</summary>
    public async Task ConnectAsync(CancellationToken cancel = default)
    {
        Exception? last = null;
        for (int i = 0; i < _servers.Count; i++)
        {
            try
            {
                await ConnectToAsync((_server + i) % _servers.Count, cancel);
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or System.Net.WebSockets.WebSocketException)
            {
                last = e;
            }
        }
        throw new IOException($"no server answered ({last?.Message})", last);
    }

    private async Task ConnectToAsync(int index, CancellationToken cancel)
    {
        await _connecting.WaitAsync(cancel);
        try
        {
            if (_hub is { } old)
            {
                old.Closed -= OnClosed;
                await old.DisposeAsync();
            }
            var hub = new HubConnectionBuilder()
                .WithUrl(new Uri(_servers[index], HubPath), o =>
                {
                    o.Transports = HttpTransportType.WebSockets;
                    o.SkipNegotiation = true;
                    _configure?.Invoke(o);
                })
                .Build();
            // The server pings every 5 s; three missed pings are a lost link.
            hub.ServerTimeout = TimeSpan.FromSeconds(15);
            hub.KeepAliveInterval = TimeSpan.FromSeconds(5);
            // What the server sends is checked as a peer's would be: a view that is not sound is not shown.
            hub.On<MatchView>("Match", v =>
            {
                if (v?.IsSound() != true)
                    return;
                _ = SeenAsync(hub, v);
                MatchChanged?.Invoke(v);
            });
            hub.On<MatchView>("Started", v =>
            {
                if (v?.IsSound() != true)
                    return;
                FollowLater(v.Id);
                Started?.Invoke(v);
            });
            hub.On<long>("Ping", n => _ = PongAsync(hub, n));
            hub.On<ChatLine>("Chat", l =>
            {
                // The server checks every line; one that is not clean here is not shown.
                if (l != null && ChatLine.IsClean(l.Text))
                    Chat?.Invoke(l);
            });
            hub.On<TakebackQuestion>("Takeback", q =>
            {
                if (q is { TakesBack: 1 or 2 })
                    TakebackAsked?.Invoke(q);
            });
            hub.On<TakebackAnswer>("TakebackAnswer", a =>
            {
                if (a != null)
                    TakebackAnswered?.Invoke(a);
            });
            hub.On<RematchOffer>("RematchOffer", o =>
            {
                if (o is { State: "offered" or "declined" or "withdrawn" or "accepted" })
                    RematchOffered?.Invoke(o);
            });
            hub.On<RematchStart>("Rematch", r =>
            {
                if (r?.Match?.IsSound() != true)
                    return;
                if (r.Match.WhiteId == PlayerId || r.Match.BlackId == PlayerId)
                    FollowLater(r.Match.Id);
                RematchStarted?.Invoke(r);
            });
            hub.Closed += OnClosed;
            _hub = hub;
            _server = index;
            await hub.StartAsync(cancel);
            var hello = await hub.InvokeAsync<HelloReply>("Hello", _secret, _name, cancel);
            PlayerId = hello.PlayerId;
            long[] following;
            lock (_following)
                following = _following.ToArray();
            foreach (var id in following)
                MatchChanged?.Invoke(Sound(await hub.InvokeAsync<MatchView>("Open", id, cancel)));
        }
        finally
        {
            _connecting.Release();
        }
    }

    /// <summary>Follows a match from inside a handler: the call is one of its own, which must not wait there.</summary>
    private void FollowLater(long id)
    {
        _ = Task.Run(async () =>
        {
            try
            {
                // A turn played before the group took this connection in is in the view.
                MatchChanged?.Invoke(await OpenAsync(id));
            }
            catch (Exception e) when (e is IOException or HubException or InvalidOperationException)
            {
                // Followed again on the next connection.
                Follow(id);
            }
        });
    }

    private static async Task PongAsync(HubConnection hub, long nonce)
    {
        try
        {
            await hub.SendAsync("Pong", nonce);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or OperationCanceledException)
        {
            // The link is going: measured again on the next connection.
        }
    }

    private static async Task SeenAsync(HubConnection hub, MatchView v)
    {
        try
        {
            await hub.SendAsync("Seen", v.Id, v.Turns.Count);
        }
        catch (Exception e) when (e is InvalidOperationException or IOException or OperationCanceledException)
        {
            // The link is going: the lag is measured on the next change.
        }
    }

    /// <summary>Tries the servers in turn, with a growing pause, until one takes the player back.</summary>
    private async Task OnClosed(Exception? why)
    {
        if (_closing.IsCancellationRequested)
            return;
        Notice?.Invoke("Connection to the server lost — trying again");
        for (int attempt = 0; !_closing.IsCancellationRequested; attempt++)
        {
            int index = (_server + 1 + attempt) % _servers.Count;
            try
            {
                await Task.Delay(TimeSpan.FromMilliseconds(Math.Min(5000, 200 * (1 << Math.Min(attempt, 5)))), _closing.Token);
                await ConnectToAsync(index, _closing.Token);
                Notice?.Invoke($"Connected again to {Server}");
                return;
            }
            catch (OperationCanceledException)
            {
                return;
            }
            catch (Exception e) when (e is HttpRequestException or IOException or TimeoutException or System.Net.WebSockets.WebSocketException or HubException or InvalidOperationException)
            {
                // The next server, or this one again after a pause.
            }
        }
    }

    private HubConnection Hub => _hub is { State: HubConnectionState.Connected } h ? h : throw new IOException("not connected to the server");

    public Task<ChallengeInfo> ChallengeAsync(ChallengeOptions options) => Hub.InvokeAsync<ChallengeInfo>("Challenge", options);
    public Task<List<ChallengeInfo>> OpenChallengesAsync() => Hub.InvokeAsync<List<ChallengeInfo>>("OpenChallenges");
    public Task CancelAsync(string code) => Hub.InvokeAsync("Cancel", code);
    public Task<List<MatchSummary>> MyMatchesAsync() => Hub.InvokeAsync<List<MatchSummary>>("MyMatches");
    public Task<List<MatchSummary>> LiveMatchesAsync() => Hub.InvokeAsync<List<MatchSummary>>("LiveMatches");

    public async Task<MatchView> AcceptAsync(string code)
    {
        var view = Sound(await Hub.InvokeAsync<MatchView>("Accept", code));
        Follow(view.Id);
        return view;
    }

    /// <summary>Follows a match (one's own, or another's to watch) and returns it as it stands.</summary>
    public async Task<MatchView> OpenAsync(long matchId)
    {
        var view = Sound(await Hub.InvokeAsync<MatchView>("Open", matchId));
        Follow(matchId);
        return view;
    }

    public async Task LeaveAsync(long matchId)
    {
        lock (_following)
            _following.Remove(matchId);
        await Hub.InvokeAsync("Leave", matchId);
    }

    public async Task<MatchView> TurnAsync(long matchId, int seq, string turn) => Sound(await Hub.InvokeAsync<MatchView>("Turn", matchId, seq, turn));
    public async Task<MatchView> ResignAsync(long matchId) => Sound(await Hub.InvokeAsync<MatchView>("Resign", matchId));
    public Task ChatAsync(long matchId, string text) => Hub.InvokeAsync("Chat", matchId, text);

    /// <summary>Asks the opponent to take back this player's last turn (and the reply after it), at the record of this many turns.</summary>
    public Task<TakebackQuestion> AskTakebackAsync(long matchId, int turns) => Hub.InvokeAsync<TakebackQuestion>("AskTakeback", matchId, turns);

    /// <summary>Answers the opponent's question; the match as it stands after.</summary>
    public async Task<MatchView> AnswerTakebackAsync(long matchId, bool accept) => Sound(await Hub.InvokeAsync<MatchView>("AnswerTakeback", matchId, accept));

    /// <summary>Takes this player's waiting question back, so they can play on.</summary>
    public async Task<MatchView> WithdrawTakebackAsync(long matchId) => Sound(await Hub.InvokeAsync<MatchView>("WithdrawTakeback", matchId));

    /// <summary>A view a call returned, or the one line that the server sent what no sound server sends.</summary>
    private static MatchView Sound(MatchView? view) =>
        view?.IsSound() == true ? view : throw new IOException("the server sent a match that cannot be shown");

    /// <summary>Offers a rematch of a finished match (accepting the opponent's offer if there is one).</summary>
    public Task<RematchOffer> OfferRematchAsync(long matchId) => Rematch(Hub.InvokeAsync<RematchOffer>("OfferRematch", matchId));

    public Task<RematchOffer> AnswerRematchAsync(long matchId, bool accept) => Rematch(Hub.InvokeAsync<RematchOffer>("AnswerRematch", matchId, accept));

    public Task<RematchOffer> WithdrawRematchAsync(long matchId) => Hub.InvokeAsync<RematchOffer>("WithdrawRematch", matchId);

    private async Task<RematchOffer> Rematch(Task<RematchOffer> call)
    {
        var offer = await call;
        if (offer.NewMatchId != 0)
            Follow(offer.NewMatchId);
        return offer;
    }

    private void Follow(long id)
    {
        lock (_following)
            _following.Add(id);
    }

    private int _disposed;

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
            return;
        await _closing.CancelAsync();
        if (_hub is { } h)
        {
            h.Closed -= OnClosed;
            await h.DisposeAsync();
        }
        _closing.Dispose();
        _connecting.Dispose();
    }
}
