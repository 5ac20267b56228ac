/*
 * Acts both as the list of servers and as the connection to one: Install puts it in the host's
 * services, TryParse takes an address and Connect hands back the same object. It keeps nothing
 * between calls, so a challenge made, accepted or cancelled leaves the lists as they were.
 * Accepting, resigning and answering a takeback all return the match that OpenAsync builds, while
 * TurnAsync throws. No event is raised, so a screen sees only the answers to its own calls.
 */
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.ServerPlay;

namespace Amazons.Tests.Online;

/// <summary>
/// A match server that answers at once from fixed lists with long names, for screens that only
/// need something to show: every list full, a match of each kind.
/// </summary>
internal sealed class CannedServer : IMatchServers, IMatchServer
{
    public const long Me = 1;
    private const string Long = "Maximiliane Wolkenstein";

    /// <summary>Sets the host's server to this one, under a long player name.</summary>
    public static void Install(Host host)
    {
        host.Services.MatchServers = new CannedServer();
        Prefs.ServerAddress.Set(host.Preferences, "http://club.example:47311");
        Prefs.PlayerName.Set(host.Preferences, Long);
    }

    /// <summary>
    /// Blank input is refused with an empty address and an empty reason; anything else is accepted
    /// once trimmed, so " club " gives "club".
    /// </summary>
    public bool TryParse(string typed, out string address, out string why)
    {
        (address, why) = (typed.Trim(), "");
        return typed.Trim().Length > 0;
    }

    public IMatchServer Connect(string address, string name) => this;

#pragma warning disable CS0067 // nothing arrives unasked from a canned server
    public event Action<ServedMatch>? MatchChanged;
    public event Action<ServedMatch>? Started;
    public event Action<long, long, string>? Chat;
    public event Action<string>? Notice;
    public event Action<TakebackAsk>? TakebackAsked;
    public event Action<long, long, bool>? TakebackAnswered;
    public event Action<RematchNews>? RematchChanged;
    public event Action<long, ServedMatch>? RematchStarted;
#pragma warning restore CS0067

    public long PlayerId => Me;
    public bool Connected => true;

    public Task ConnectAsync() => Task.CompletedTask;

    /// <summary>
    /// A side gets the long player name when its id is Me and the other long name otherwise, so in
    /// a match between 3 and 4 both sides carry the same name.
    /// </summary>
    private static MatchLine Line(long id, bool days, int turns, long white, long black) =>
        new(id, 12, white == Me ? Long : "Bartholomew Quennell-Ash", black == Me ? Long : "Bartholomew Quennell-Ash", white, black, days, turns, false, "", 0);

    /// <summary>
    /// The id doubles as the turn count, and even ids are played by days, so the list shows both
    /// kinds of match.
    /// </summary>
    public Task<List<MatchLine>> MyMatchesAsync() => Task.FromResult(Enumerable.Range(1, 8).Select(i => Line(i, i % 2 == 0, i, Me, 2)).ToList());
    public Task<List<MatchLine>> LiveMatchesAsync() => Task.FromResult(Enumerable.Range(10, 8).Select(i => Line(i, i % 2 == 0, 40 + i, 3, 4)).ToList());

    /// <summary>
    /// Only the first challenge bears the player's own name. Odd ones are by days, and numbers 0, 3
    /// and 6 offer a random colour.
    /// </summary>
    public Task<List<LobbyChallenge>> OpenChallengesAsync() => Task.FromResult(Enumerable.Range(0, 8)
        .Select(i => new LobbyChallenge($"CODE{i:00}", i == 0 ? Long : "Bartholomew Quennell-Ash", 12, i % 2 == 1, 1800, 10, 7, 7, i % 3 == 0 ? "random" : "black", false)).ToList());

    /// <summary>
    /// Only the id comes from the caller. 86,400,000 ms is one day, so a turn may take a day and
    /// each side has seven days left.
    /// </summary>
    public Task<ServedMatch> OpenAsync(long matchId) => Task.FromResult(new ServedMatch { Id = matchId, Width = 10, WhiteId = Me, BlackId = 2, White = Long, Black = "Bartholomew Quennell-Ash", ByDays = true, TurnMs = 86_400_000, WhiteLeftMs = 7 * 86_400_000L, BlackLeftMs = 7 * 86_400_000L });

    public Task<LobbyChallenge> ChallengeAsync(ChallengeRequest request) => Task.FromResult(new LobbyChallenge("Q7WXYZ", Long, request.Width, request.ByDays, request.Seconds, request.IncrementSeconds, request.Days, request.ReserveDays, request.Colour, request.Private));
    public Task CancelAsync(string code) => Task.CompletedTask;
    public Task<ServedMatch> AcceptAsync(string code) => OpenAsync(99);
    public Task LeaveAsync(long matchId) => Task.CompletedTask;
    /// <summary>
    /// Thrown by the call itself, not through the returned task, so it surfaces even if the caller
    /// never awaits.
    /// </summary>
    public Task<ServedMatch> TurnAsync(long matchId, int seq, string turn) => throw new InvalidOperationException("a canned server plays no turn");
    public Task<ServedMatch> ResignAsync(long matchId) => OpenAsync(matchId);
    public Task ChatAsync(long matchId, string text) => Task.CompletedTask;
    public Task<TakebackAsk> AskTakebackAsync(long matchId, int turns) => Task.FromResult(new TakebackAsk(matchId, Me, turns, 1));
    public Task<ServedMatch> AnswerTakebackAsync(long matchId, bool accept) => OpenAsync(matchId);
    public Task<RematchNews> OfferRematchAsync(long matchId) => Task.FromResult(new RematchNews(matchId, Me, "offered", 0));
    public Task<RematchNews> AnswerRematchAsync(long matchId, bool accept) => Task.FromResult(new RematchNews(matchId, Me, accept ? "accepted" : "declined", 0));
    public string Why(Exception e) => e.Message;
    public ValueTask DisposeAsync() => ValueTask.CompletedTask;
}
