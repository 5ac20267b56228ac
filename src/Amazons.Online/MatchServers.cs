/*
 * Turns a typed server address into a connected player for the game's screens. MatchServers checks
 * the address with TryParse, and its Connect gets the player's secret and wraps a new ServerClient
 * in a ServedClient; nothing here opens the network until ConnectAsync is called on that.
 * ServedClient keeps no match state of its own: calls go straight to the client, and both their
 * answers and the client's events pass through the same small converters into the game's own
 * types. SecretIn is the one place that touches the disk.
 */
using Amazons.ServerPlay;
using Microsoft.AspNetCore.Http.Connections.Client;

namespace Amazons.Online;

/// <summary>
/// The game's match servers over <see cref="ServerClient"/>. The player's secret is made on first
/// use and kept in a file of the config folder that only its owner may read; it is never shown.
/// </summary>
public sealed class MatchServers : IMatchServers
{
    public const string SecretFile = "server_secret";

    private readonly Func<string> _secret;
    private readonly Action<HttpConnectionOptions>? _configure;

    /// <param name="secret">The player's secret, asked for when a connection is made.</param>
    /// <param name="configure">For tests: how the connection reaches an in-process server.</param>
    public MatchServers(Func<string> secret, Action<HttpConnectionOptions>? configure = null)
    {
        _secret = secret;
        _configure = configure;
    }

    /// <summary>The secret in the config folder: read when it is sound, made and stored otherwise.</summary>
    public static MatchServers InFolder(string configFolder) => new(() => SecretIn(configFolder));

    /// <summary>
    /// Returns the kept secret only if it is exactly 64 lowercase hex digits after trimming; a
    /// missing, oversized, malformed or unreadable file leads to a new one. Failures while storing
    /// the new secret are not caught, so they reach the caller of Connect.
    /// </summary>
    public static string SecretIn(string folder)
    {
        string path = Path.Combine(folder, SecretFile);
        try
        {
            // The length is checked before reading, so a huge file is never loaded; 256 bytes
            // leaves room for 64 digits and stray whitespace such as a final newline.
            if (File.Exists(path) && new FileInfo(path).Length <= 256)
            {
                string kept = File.ReadAllText(path).Trim();
                if (kept.Length == 64 && kept.All(char.IsAsciiHexDigitLower))
                    return kept;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A secret that cannot be read is replaced: the server then knows this game as a new player.
        }
        string secret = ServerClient.NewSecret();
        // The folder must exist before the delete below, which passes over a missing file but
        // throws on a missing folder.
        Directory.CreateDirectory(folder);
        string temp = path + ".new";
        // A leftover from an interrupted run would make CreateNew throw, so it goes first.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        // The owner-only mode takes effect only when a file is created, which is why the file must
        // be new; setting it on Windows throws.
        if (!OperatingSystem.IsWindows())
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        using (var stream = new FileStream(temp, options))
        using (var writer = new StreamWriter(stream))
            writer.Write(secret);
        // Both writer and stream are closed by now, so the text is complete before it takes the
        // real name. Writing straight to the path could leave a cut-off secret, which the next
        // call would reject and replace.
        File.Move(temp, path, overwrite: true);
        return secret;
    }

    /// <summary>
    /// On success the address loses the slash that a bare host's URI ends with; on failure it is
    /// empty and must not be passed to Connect, where the Uri constructor would throw.
    /// </summary>
    public bool TryParse(string typed, out string address, out string why)
    {
        bool ok = ServerClient.TryParseServer(typed, out var uri, out why);
        address = ok ? uri.ToString().TrimEnd('/') : "";
        return ok;
    }

    /// <summary>
    /// Asks for the secret on each call, so with InFolder this may read or create the file.
    /// </summary>
    public IMatchServer Connect(string address, string name) => new ServedClient(new ServerClient(new[] { new Uri(address) }, _secret(), name, _configure));
}

/// <summary>One player's <see cref="ServerClient"/> as the game's screens see it.</summary>
public sealed class ServedClient : IMatchServer
{
    private readonly ServerClient _client;

    /// <summary>
    /// Subscribes once, for the client's whole life. Each handler looks up its event's subscribers
    /// when it fires, so screens may attach later, but anything raised before that is lost.
    /// Handlers run on whatever thread the client raises them on; there is no switch to another
    /// here.
    /// </summary>
    public ServedClient(ServerClient client)
    {
        _client = client;
        client.MatchChanged += v => MatchChanged?.Invoke(Served(v));
        client.Started += v => Started?.Invoke(Served(v));
        client.Chat += l => Chat?.Invoke(l.MatchId, l.From, l.Text);
        client.Notice += n => Notice?.Invoke(n);
        client.TakebackAsked += q => TakebackAsked?.Invoke(new TakebackAsk(q.MatchId, q.AskerId, q.Turns, q.TakesBack));
        client.TakebackAnswered += a => TakebackAnswered?.Invoke(a.MatchId, a.AskerId, a.Accepted);
        client.RematchOffered += o => RematchChanged?.Invoke(News(o));
        client.RematchStarted += r => RematchStarted?.Invoke(r.PreviousId, Served(r.Match));
    }

    public event Action<TakebackAsk>? TakebackAsked;
    public event Action<long, long, bool>? TakebackAnswered;
    public event Action<RematchNews>? RematchChanged;
    public event Action<long, ServedMatch>? RematchStarted;

    public event Action<ServedMatch>? MatchChanged;
    public event Action<ServedMatch>? Started;
    public event Action<long, long, string>? Chat;
    public event Action<string>? Notice;

    public long PlayerId => _client.PlayerId;
    public bool Connected => _client.Connected;

    public Task ConnectAsync() => _client.ConnectAsync();

    /// <summary>
    /// The time fields of both kinds are sent whichever is chosen; Kind tells them apart, and
    /// Challenge reads it back the same way.
    /// </summary>
    public async Task<LobbyChallenge> ChallengeAsync(ChallengeRequest request) => Challenge(await _client.ChallengeAsync(new ChallengeOptions
    {
        Width = request.Width,
        Kind = request.ByDays ? "days" : "clock",
        Seconds = request.Seconds,
        IncrementSeconds = request.IncrementSeconds,
        Days = request.Days,
        ReserveDays = request.ReserveDays,
        Colour = request.Colour,
        Private = request.Private,
    }));

    public async Task<List<LobbyChallenge>> OpenChallengesAsync() => (await _client.OpenChallengesAsync()).Select(Challenge).ToList();
    public Task CancelAsync(string code) => _client.CancelAsync(code);
    public async Task<List<MatchLine>> MyMatchesAsync() => (await _client.MyMatchesAsync()).Select(Line).ToList();
    public async Task<List<MatchLine>> LiveMatchesAsync() => (await _client.LiveMatchesAsync()).Select(Line).ToList();
    public async Task<ServedMatch> AcceptAsync(string code) => Served(await _client.AcceptAsync(code));
    public async Task<ServedMatch> OpenAsync(long matchId) => Served(await _client.OpenAsync(matchId));
    public Task LeaveAsync(long matchId) => _client.LeaveAsync(matchId);
    public async Task<ServedMatch> TurnAsync(long matchId, int seq, string turn) => Served(await _client.TurnAsync(matchId, seq, turn));
    public async Task<ServedMatch> ResignAsync(long matchId) => Served(await _client.ResignAsync(matchId));
    public Task ChatAsync(long matchId, string text) => _client.ChatAsync(matchId, text);

    public async Task<TakebackAsk> AskTakebackAsync(long matchId, int turns)
    {
        var q = await _client.AskTakebackAsync(matchId, turns);
        return new TakebackAsk(q.MatchId, q.AskerId, q.Turns, q.TakesBack);
    }

    public async Task<ServedMatch> AnswerTakebackAsync(long matchId, bool accept) => Served(await _client.AnswerTakebackAsync(matchId, accept));
    public async Task<RematchNews> OfferRematchAsync(long matchId) => News(await _client.OfferRematchAsync(matchId));
    public async Task<RematchNews> AnswerRematchAsync(long matchId, bool accept) => News(await _client.AnswerRematchAsync(matchId, accept));

    private static RematchNews News(RematchOffer o) => new(o.MatchId, o.FromId, o.State, o.NewMatchId);

    /// <summary>
    /// The order matters: the slow-down test comes first, so it wins whatever the exception's type.
    /// Connection failures then show their own message, escaped for display, and the rest is worded
    /// by the client.
    /// </summary>
    public string Why(Exception e) => e switch
    {
        _ when ServerClient.IsSlowDown(e) => "the server asks to slow down; try again in a moment",
        IOException or HttpRequestException or System.Net.WebSockets.WebSocketException or TimeoutException => Amazons.Platform.Printable.Escape(e.Message),
        _ => ServerClient.Refusal(e),
    };

    /// <summary>
    /// The wrapper owns the client it was given, so disposing this ends that too.
    /// </summary>
    public ValueTask DisposeAsync() => _client.DisposeAsync();

    private static LobbyChallenge Challenge(ChallengeInfo c) =>
        new(c.Code, c.Owner, c.Width, c.Kind == "days", c.Seconds, c.IncrementSeconds, c.Days, c.ReserveDays, c.Colour, c.Private);

    /// <summary>
    /// A status other than "playing" marks the line as over.
    /// </summary>
    private static MatchLine Line(MatchSummary s) =>
        new(s.Id, s.Width, s.White, s.Black, s.WhiteId, s.BlackId, s.Kind == "days", s.Turns, s.Status != "playing", s.Winner, s.DeadlineMs);

    /// <summary>
    /// Used for answers and events alike, so a field added to ServedMatch needs filling only here.
    /// Times are passed on as the server gave them, with NowMs beside them, and nothing is worked
    /// out from the local clock.
    /// </summary>
    public static ServedMatch Served(MatchView v) => new()
    {
        Id = v.Id,
        Width = v.Width,
        WhiteId = v.WhiteId,
        BlackId = v.BlackId,
        White = v.White,
        Black = v.Black,
        ByDays = v.Kind == "days",
        TurnMs = v.TurnMs,
        Turns = v.Turns,
        WhiteLeftMs = v.WhiteLeftMs,
        BlackLeftMs = v.BlackLeftMs,
        LastAtMs = v.LastAtMs,
        DeadlineMs = v.DeadlineMs,
        NowMs = v.NowMs,
        Over = v.Status == "over",
        Winner = v.Winner,
        Reason = v.Reason,
        TakebackBy = v.TakebackBy,
        RematchBy = v.RematchBy,
        RematchId = v.RematchId,
    };
}
