namespace Amazons.ServerPlay;

/// <summary>A challenge as the lobby lists it; <see cref="ByDays"/> for a correspondence match.</summary>
public sealed record LobbyChallenge(string Code, string Owner, int Width, bool ByDays, int Seconds, int IncrementSeconds, int Days, int ReserveDays, string Colour, bool Private);

/// <summary>What the player asks for in a new challenge.</summary>
public sealed record ChallengeRequest(int Width, bool ByDays, int Seconds, int IncrementSeconds, int Days, int ReserveDays, string Colour, bool Private);

/// <summary>A match as the server holds it: the same for both players and every spectator.</summary>
public sealed record ServedMatch
{
    public long Id { get; init; }
    public int Width { get; init; }
    public long WhiteId { get; init; }
    public long BlackId { get; init; }
    public string White { get; init; } = "";
    public string Black { get; init; } = "";
    public bool ByDays { get; init; }
    /// <summary>By days, the time of one turn before the reserve is drawn on.</summary>
    public long TurnMs { get; init; }
    public IReadOnlyList<string> Turns { get; init; } = Array.Empty<string>();
    /// <summary>Each side's time (by days, its reserve) as of <see cref="LastAtMs"/>, and when the mover's runs out.</summary>
    public long WhiteLeftMs { get; init; }
    public long BlackLeftMs { get; init; }
    public long LastAtMs { get; init; }
    public long DeadlineMs { get; init; }
    /// <summary>The server's time when it sent this view.</summary>
    public long NowMs { get; init; }
    public bool Over { get; init; }
    /// <summary>"white" or "black" once over.</summary>
    public string Winner { get; init; } = "";
    /// <summary>"no-move", "resignation" or "time" once over.</summary>
    public string Reason { get; init; } = "";
    /// <summary>The player whose question to take back waits for an answer; 0 for none.</summary>
    public long TakebackBy { get; init; }
    /// <summary>After the match, the player whose rematch offer waits for an answer; 0 for none.</summary>
    public long RematchBy { get; init; }
    /// <summary>The rematch once it began; 0 before.</summary>
    public long RematchId { get; init; }

    public bool WhiteToMove => Turns.Count % 2 == 0;

    /// <summary>A side's time left at the server's time <paramref name="nowMs"/>: the mover's runs, by days the turn's time first.</summary>
    public long LeftMs(bool white, long nowMs)
    {
        long left = white ? WhiteLeftMs : BlackLeftMs;
        if (Over || white != WhiteToMove)
            return left;
        return Math.Max(0, left + (ByDays ? TurnMs : 0) - Math.Max(0, nowMs - LastAtMs));
    }
}

/// <summary>One line of a list of matches: who plays whom and whose turn it is.</summary>
public sealed record MatchLine(long Id, int Width, string White, string Black, long WhiteId, long BlackId, bool ByDays, int Turns, bool Over, string Winner, long DeadlineMs)
{
    /// <summary>The player whose turn it is while the match goes on; 0 once over.</summary>
    public long ToMove => Over ? 0 : Turns % 2 == 0 ? WhiteId : BlackId;
}

/// <summary>A player asks to take back their last turn (<see cref="TakesBack"/> 2: with the reply to it), at a record of <see cref="Turns"/> turns.</summary>
public sealed record TakebackAsk(long MatchId, long AskerId, int Turns, int TakesBack);

/// <summary>What became of a rematch offer: "offered", "declined", "withdrawn" or "accepted" (then the new match).</summary>
public sealed record RematchNews(long MatchId, long FromId, string State, long NewMatchId);

/// <summary>
/// A player's connection to a match server, as the screens need it. Its events may arrive on any
/// thread; <see cref="ServerLink"/> brings them to the frame.
/// </summary>
public interface IMatchServer : IAsyncDisposable
{
    event Action<ServedMatch>? MatchChanged;
    /// <summary>One of this player's challenges was accepted.</summary>
    event Action<ServedMatch>? Started;
    event Action<long, long, string>? Chat;
    /// <summary>The link dropped or came back, in words for the player.</summary>
    event Action<string>? Notice;
    event Action<TakebackAsk>? TakebackAsked;
    /// <summary>A question to take back was answered (match, asker, accepted); an accepted one is followed by the shortened match.</summary>
    event Action<long, long, bool>? TakebackAnswered;
    event Action<RematchNews>? RematchChanged;
    /// <summary>The rematch of a followed match began (the finished match, the new one).</summary>
    event Action<long, ServedMatch>? RematchStarted;

    long PlayerId { get; }
    bool Connected { get; }

    Task ConnectAsync();
    Task<LobbyChallenge> ChallengeAsync(ChallengeRequest request);
    Task<List<LobbyChallenge>> OpenChallengesAsync();
    Task CancelAsync(string code);
    Task<List<MatchLine>> MyMatchesAsync();
    Task<List<MatchLine>> LiveMatchesAsync();
    Task<ServedMatch> AcceptAsync(string code);
    Task<ServedMatch> OpenAsync(long matchId);
    Task LeaveAsync(long matchId);
    Task<ServedMatch> TurnAsync(long matchId, int seq, string turn);
    Task<ServedMatch> ResignAsync(long matchId);
    Task ChatAsync(long matchId, string text);
    Task<TakebackAsk> AskTakebackAsync(long matchId, int turns);
    Task<ServedMatch> AnswerTakebackAsync(long matchId, bool accept);
    /// <summary>Offers a rematch of a finished match, or accepts the opponent's offer.</summary>
    Task<RematchNews> OfferRematchAsync(long matchId);
    Task<RematchNews> AnswerRematchAsync(long matchId, bool accept);

    /// <summary>The server's refusal, or what went wrong, in one line for the player.</summary>
    string Why(Exception e);
}

/// <summary>How the game reaches match servers: the desktop's over the network, tests' in process.</summary>
public interface IMatchServers
{
    /// <summary>A server address as typed, checked: the address to connect to, or why not.</summary>
    bool TryParse(string typed, out string address, out string why);

    /// <summary>A connection (not yet made) to the server as this game's player, under the display name.</summary>
    IMatchServer Connect(string address, string name);
}
