using System.Globalization;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Online;

public enum OnlineRole
{
    Host,
    Join,
}

public enum OnlineState
{
    /// <summary>No greeting exchanged yet: a host waits for its opponent, a joiner for the host's answer.</summary>
    Waiting,
    Playing,
    /// <summary>A turn failed its checks; both records are as they were before it.</summary>
    Paused,
    Over,
    /// <summary>The link went down after the greeting; the match waits for it to come back.</summary>
    Lost,
    /// <summary>Refused by the host, or the peer was dropped for its faults: this session is finished.</summary>
    Closed,
}

/// <summary>How a finished online match ended, beyond the board.</summary>
public enum OnlineEnd
{
    None,
    WhiteResigned,
    BlackResigned,
    WhiteOutOfTime,
    BlackOutOfTime,
}

/// <summary>
/// One end of an online match, without sockets: it checks every message of the peer, keeps the record
/// with the time charged to each turn, runs both clocks and decides the end. The transport feeds it;
/// the screen or the command line acts through it. Nothing the peer sends is shown as it came: every
/// notice is this end's own text.
/// </summary>
public sealed class OnlineSession : IMatchChat
{
    /// <summary>A grace for the clocks' drift, in a claim and in what a mover may be charged below what was seen.</summary>
    public const double ClaimGraceSeconds = 0.25;
    /// <summary>A new connection must greet within this, or it is dropped and the next one is heard.</summary>
    public const double GreetingSeconds = 5;
    /// <summary>
    /// A joiner leaves a host that has not answered its greeting in this: the greeting time of each of
    /// the four connections a host may hear first and its own, so a queue of silent ones cannot starve it.
    /// </summary>
    public const double WelcomeSeconds = 5 * GreetingSeconds;
    /// <summary>A round trip longer than this is not believed when a turn's time is bounded.</summary>
    public const double MaxRoundTripSeconds = 1.5;
    /// <summary>The opponent's questions to take back that are put to the player in a minute; the rest are declined.</summary>
    public const int TakebacksPerMinute = 3;
    /// <summary>The longest a host refuses join codes after wrong ones, doubling from a quarter of a second.</summary>
    public const double MaxCodeBackOffSeconds = 30;

    private readonly Func<double> clock;
    private readonly List<TimedTurn> record = new();
    private readonly List<string> notices = new();
    private readonly Queue<double> takebackAsks = new();
    // Time owed by each side (white, black) that no turn of the record holds yet: a takeback keeps the clocks.
    private readonly double[] carried = new double[2];
    private Position position;
    private IOnlineLink? link;
    private bool greeted;
    private double linkedAt;
    private double turnStartedAt;
    private double pausedAt;
    private int claimedAt = -1;
    private bool claimedLateTurn;
    private double claimAgainAt;
    private bool takebackAsked;
    // The record's length when this end asked to take back, kept through a lost link until a greeting settles it.
    private int takebackAskedAt = -1;
    private double takebackAskedTime;
    private bool silentHostTold;
    // When this end played its last turn, and when the link first showed everything acknowledged after it.
    private double playedAt;
    private double? deliveredAt;
    // That turn's time as this end measured it: a raise is bounded from it, however often the peer asks.
    private int playedFigure;
    // A takeback this end granted whose asker may not have heard the answer: how the match stood before it.
    private Granted? granted;
    private bool rematchAsked;
    private bool resumeAsked;
    // The record the opponent sent with its word to go on, until this end's player agrees too.
    private List<TimedTurn>? peerResume;
    // When a turn refused for coming late by this end's clock arrived.
    private double lateTurnAt;
    private string secret = "";
    // The joiner said the welcome with the secret arrived; until then the code still lets it in again.
    private bool secretHeld;
    private int codeFailures;
    private double strangerNoticeAt = double.NegativeInfinity;
    private double codesRefusedUntil;

    private sealed record Granted(int AskedAt, List<TimedTurn> Before, double At);

    public OnlineSession(OnlineRole role, string code, OnlineSettings settings, Func<double> clock)
    {
        if (!settings.IsValid)
            throw new ArgumentException("the match settings cannot be played", nameof(settings));
        Role = role;
        Code = code;
        Settings = settings;
        this.clock = clock;
        position = Position.Starting(settings.Width);
    }

    /// <summary>A clock in seconds that only goes forward, for a session of this process.</summary>
    public static Func<double> StartClock()
    {
        var watch = System.Diagnostics.Stopwatch.StartNew();
        return () => watch.Elapsed.TotalSeconds;
    }

    public OnlineRole Role { get; }
    public string Code { get; }
    /// <summary>The host's settings; a joiner takes them from the greeting.</summary>
    public OnlineSettings Settings { get; private set; }
    public OnlineState State { get; private set; } = OnlineState.Waiting;
    /// <summary>Counts the matches of this pairing; a rematch starts the next.</summary>
    public int Game { get; private set; }
    public OnlineEnd End { get; private set; }
    /// <summary>What the connection of the moment got wrong; a new connection starts clean.</summary>
    public PeerGuard Guard { get; } = new();
    public IReadOnlyList<TimedTurn> Record => record;
    /// <summary>The position after the record, played by the rules.</summary>
    public Position Position => position;
    /// <summary>The host plays white in even matches, black in odd ones.</summary>
    public bool LocalWhite => (Role == OnlineRole.Host) == Settings.HostWhite == (Game % 2 == 0);
    public bool LocalToMove => position.WhiteToMove == LocalWhite;
    public bool Connected => link != null;
    public string PeerAddress { get; private set; } = "";
    /// <summary>When the link went down, on the session's clock.</summary>
    public double LostSince { get; private set; }
    /// <summary>The peer asks to take back; the screen offers Accept and Decline.</summary>
    public bool TakebackOffered { get; private set; }
    public bool RematchOffered { get; private set; }
    public bool TakebackPending => takebackAsked;
    public bool RematchPending => rematchAsked;
    /// <summary>The pause came from the opponent's computer, which refused a turn of ours.</summary>
    public bool PausedByPeer { get; private set; }
    /// <summary>The opponent is ready to go on after the pause.</summary>
    public bool ResumeOffered { get; private set; }
    public bool ResumePending => resumeAsked;
    /// <summary>After a pause the two ends hold records that cannot be made one; the match cannot go on, only be left.</summary>
    public bool CannotAgree { get; private set; }
    public string Status { get; private set; } = "";
    /// <summary>The chat both ways, oldest first, the last 50 lines: whether this side wrote it, and the line.</summary>
    public List<(bool mine, string text)> Conversation { get; } = new();
    /// <summary>The opponent's lines among them.</summary>
    IReadOnlyList<(bool mine, string text)> IMatchChat.Conversation => Conversation;

    public IEnumerable<string> Chat => Conversation.Where(l => !l.mine).Select(l => l.text);

    /// <summary>
    /// The secret the host gave the joiner at the first greeting (128 random bits): a match once joined
    /// is rejoined only with it, never with the join code. Kept in the saved match, never shown.
    /// </summary>
    public string Secret => secret;

    /// <summary>Raised after every change of the record, the end, the secret or this end's question to take back, so the match can be saved.</summary>
    public event Action? RecordChanged;

    /// <summary>True once the match is decided.</summary>
    public bool IsOver => End != OnlineEnd.None || position.IsOver;

    /// <summary>Who won and why; none while the match goes on.</summary>
    public (bool whiteWon, EndReason reason)? Result => End switch
    {
        OnlineEnd.WhiteResigned => (false, EndReason.Resignation),
        OnlineEnd.BlackResigned => (true, EndReason.Resignation),
        OnlineEnd.WhiteOutOfTime => (false, EndReason.Time),
        OnlineEnd.BlackOutOfTime => (true, EndReason.Time),
        _ => position.IsOver ? (position.Result == EndResult.WhiteWon, EndReason.Board) : null,
    };

    /// <summary>The last line of a finished match: "white won" or "black won" with the reason.</summary>
    public string ResultLine => Result is not { } r ? "no result"
        : $"{(r.whiteWon ? "white" : "black")} won" + r.reason switch
        {
            EndReason.Resignation => $" by resignation",
            EndReason.Time => $" on time",
            _ => $": {(r.whiteWon ? "black" : "white")} has no move",
        };

    public string PlainRecord => string.Join(' ', record.Select(t => t.Turn));

    /// <summary>Notices for the player since the last call, oldest first.</summary>
    public List<string> TakeNotices()
    {
        var n = notices.ToList();
        notices.Clear();
        return n;
    }

    /// <summary>Time a takeback left owed by each side, in milliseconds, that no turn of the record holds yet; kept in the saved match.</summary>
    public (int white, int black) OwedMs => ((int)Math.Round(carried[0]), (int)Math.Round(carried[1]));

    /// <summary>
    /// The record's length when this end asked to take back and has heard no answer; -1 for none. Kept in
    /// the saved match, so a takeback granted while this end's game was closed is settled on the rejoin.
    /// </summary>
    public int TakebackAskedAt => PendingTakeback;

    /// <summary>Starts from a saved match: its settings, match number, record, end, rejoin secret, the time owed after a takeback and this end's unanswered question to take back.</summary>
    public void Restore(OnlineSettings settings, int game, IEnumerable<TimedTurn> saved, OnlineEnd end, string savedSecret = "", (int white, int black) owed = default, int takebackAt = -1)
    {
        if (Role == OnlineRole.Host && settings != Settings)
            throw new RecordException(0, "the saved online match has other settings than this one");
        if (!settings.IsValid)
            throw new RecordException(0, "the saved online match has settings that cannot be played");
        if (savedSecret.Length > 0 && !OnlineMessage.IsSecret(savedSecret))
            throw new RecordException(0, "the saved online match has a damaged secret");
        Settings = settings;
        Game = game;
        var turns = saved.ToList();
        position = Replay(Settings.Width, turns) ?? throw new RecordException(0, "the saved online record breaks the rules");
        record.Clear();
        record.AddRange(turns);
        End = end;
        playedFigure = record.Count > 0 ? record[^1].Ms : 0;
        carried[0] = Math.Clamp(owed.white, 0, OnlineMessage.MaxMs);
        carried[1] = Math.Clamp(owed.black, 0, OnlineMessage.MaxMs);
        secret = savedSecret;
        // Saved with a secret: the joiner is taken to hold it, so the code alone is refused.
        secretHeld = savedSecret.Length > 0;
        // A question asked before the restart, on this very record: a grant may have come meanwhile. Asked, as far as this run knows, now.
        bool asked = end == OnlineEnd.None && takebackAt == record.Count && LastTurnOf(LocalWhite) >= 0;
        takebackAskedAt = asked ? takebackAt : -1;
        takebackAskedTime = clock();
    }

    public void LinkUp(IOnlineLink newLink)
    {
        if (State == OnlineState.Closed || link != null)
        {
            newLink.Drop();
            return;
        }
        link = newLink;
        greeted = false;
        linkedAt = clock();
        Guard.Reset();
        PeerAddress = newLink.PeerAddress;
        if (Role == OnlineRole.Join)
            Send(new OnlineMessage { Kind = MessageKind.Hello, ProtocolVersion = OnlineMessage.Version, Code = Code, Secret = secret, Game = Game, End = End, TakebackAt = PendingTakeback, GrantedMs = GrantedAgo, Record = record.ToList() });
    }

    public void LinkLost()
    {
        link = null;
        greeted = false;
        if (State is OnlineState.Playing or OnlineState.Over or OnlineState.Paused)
        {
            EndPause();
            State = OnlineState.Lost;
            LostSince = clock();
            Status = "Connection lost";
        }
        // A rematch this end asked for stays asked: the answer may come with the next greeting.
        takebackAsked = TakebackOffered = RematchOffered = false;
    }

    /// <summary>"Connection lost — waiting for your opponent (m:ss)" while the link is down, with the forfeit's countdown.</summary>
    public string LostLine
    {
        get
        {
            int s = (int)Math.Max(0, clock() - LostSince);
            string line = string.Create(CultureInfo.InvariantCulture, $"Connection lost — waiting for your opponent ({Minutes(s)})");
            if (ForfeitSecondsLeft() is { } left)
                line += LocalToMove ? $"; your time is up: you lose on time in {Minutes(left)}" : $"; their time is up: they lose on time in {Minutes(left)}";
            return line;
        }
    }

    private static string Minutes(double seconds)
    {
        int s = (int)Math.Ceiling(Math.Max(0, seconds));
        return string.Create(CultureInfo.InvariantCulture, $"{s / 60}:{s % 60:00}");
    }

    public void Receive(ReadOnlySpan<byte> bytes)
    {
        if (link == null || State == OnlineState.Closed)
            return;
        NoteDelivery();
        if (!Guard.Admit(clock()))
        {
            CheckDrop();
            return;
        }
        // Past the greeting, a message is no longer than this board's longest greeting.
        string error = "a message over the size limit";
        if (greeted && bytes.Length > OnlineMessage.MaxBytesFor(Settings.Width) || !OnlineMessage.TryDecode(bytes, out var m, out error))
        {
            Guard.Fault();
            if (greeted)
                notices.Add($"Refused from the opponent: {error}.");
            else if (Role == OnlineRole.Host)
            {
                // Not even a greeting: the connection goes at once, and the next one is heard.
                RefuseJoin("code");
                return;
            }
            CheckDrop();
            return;
        }
        if (!greeted)
        {
            Greeting(m);
            return;
        }
        Handle(m);
        CheckDrop();
    }

    /// <summary>A connection with too many faults is dropped; the match stays, to be rejoined.</summary>
    private void CheckDrop()
    {
        if (!Guard.ShouldDrop || link == null)
            return;
        bool wasGreeted = greeted;
        DropLink();
        if (wasGreeted)
            notices.Add("The opponent sent too many bad messages and was disconnected.");
    }

    private void DropLink()
    {
        var l = link;
        LinkLost();
        l?.Drop();
    }

    private void Close(string why)
    {
        State = OnlineState.Closed;
        Status = why;
        notices.Add(why);
        var l = link;
        link = null;
        greeted = false;
        l?.Drop();
    }

    private void Greeting(OnlineMessage m)
    {
        if (Role == OnlineRole.Host)
            HostGreeting(m);
        else
            JoinGreeting(m);
    }

    private void HostGreeting(OnlineMessage m)
    {
        if (m.Kind != MessageKind.Hello)
        {
            Guard.Fault();
            RefuseJoin("code");
            return;
        }
        if (m.ProtocolVersion != OnlineMessage.Version)
        {
            RefuseJoin("version");
            return;
        }
        // Until the joiner says it holds the secret (its welcome may have been lost), the code still opens the match.
        if (secret.Length > 0 && (secretHeld || m.Secret.Length > 0))
        {
            // Joined once: only the joiner's secret opens the match again; the short code no longer does.
            if (m.Secret.Length == 0 || !JoinCode.Matches(secret, m.Secret))
            {
                StrangerNotice("Someone tried to join without this match's secret; refused.");
                RefuseJoin("joined");
                return;
            }
        }
        else if (clock() < codesRefusedUntil)
        {
            RefuseJoin("busy");
            return;
        }
        else if (!JoinCode.Matches(Code, m.Code))
        {
            codeFailures++;
            codesRefusedUntil = clock() + Math.Min(MaxCodeBackOffSeconds, 0.25 * Math.Pow(2, Math.Min(codeFailures - 1, 16)));
            StrangerNotice("Someone tried to join with a wrong code.");
            RefuseJoin("code");
            return;
        }
        if (Agreement(m.Game, m.Record, m.End, m.TakebackAt, m.GrantedMs) is not { } agreed)
        {
            notices.Add("The opponent came back with a record that would take turns away; refused.");
            RefuseJoin("records");
            return;
        }
        if (m.Secret.Length > 0)
            secretHeld = true;
        bool first = secret.Length == 0;
        if (first)
            secret = Convert.ToHexStringLower(System.Security.Cryptography.RandomNumberGenerator.GetBytes(OnlineMessage.SecretLength / 2));
        // The welcome holds the record both go on with, with the times this end charged.
        Send(new OnlineMessage { Kind = MessageKind.Welcome, ProtocolVersion = OnlineMessage.Version, Secret = secret, Settings = Settings, Game = agreed.Game, End = agreed.End, TakebackAt = PendingTakeback, GrantedMs = GrantedAgo, Record = agreed.Turns });
        Apply(agreed, first);
        SendCharge(agreed);
    }

    private void JoinGreeting(OnlineMessage m)
    {
        switch (m.Kind)
        {
            case MessageKind.Welcome when m.ProtocolVersion == OnlineMessage.Version:
                if (m.Secret.Length == 0 || secret.Length > 0 && !JoinCode.Matches(secret, m.Secret))
                {
                    Close("The computer at this address is not the host of this match.");
                    return;
                }
                bool fresh = record.Count == 0 && Game == 0 && secret.Length == 0;
                if (!fresh && m.Settings != Settings)
                {
                    Close("The host now offers a different match; this one cannot go on.");
                    return;
                }
                if (fresh)
                {
                    Settings = m.Settings;
                    position = Position.Starting(Settings.Width);
                }
                if (Agreement(m.Game, m.Record, m.End, m.TakebackAt, m.GrantedMs) is not { } agreed)
                {
                    Close("The host holds a record of this match that would take turns away; it is refused.");
                    return;
                }
                bool first = secret.Length == 0;
                secret = m.Secret;
                Apply(agreed, first);
                Send(OnlineMessage.Of(MessageKind.Ready, Game, record.Count));
                SendCharge(agreed);
                return;
            case MessageKind.Refuse when m.Text == "busy":
                notices.Add("The host takes no join for a moment; trying again…");
                DropLink();
                return;
            case MessageKind.Refuse:
                Close(m.Text switch
                {
                    "version" => "The host runs another version of the game.",
                    "joined" => "This match was joined from another computer; only that one can come back to it.",
                    "records" => "The host holds a record of this match that would take turns away; it is refused.",
                    _ => "The host refused the join code.",
                });
                return;
            default:
                Guard.Fault();
                CheckDrop();
                return;
        }
    }

    /// <summary>A flood of strangers makes one notice in ten seconds, not one each.</summary>
    private void StrangerNotice(string text)
    {
        if (clock() - strangerNoticeAt < 10)
            return;
        strangerNoticeAt = clock();
        notices.Add(text);
    }

    private void RefuseJoin(string reason)
    {
        Send(new OnlineMessage { Kind = MessageKind.Refuse, Text = reason });
        var l = link;
        link = null;
        greeted = false;
        l?.Drop();
    }

    /// <summary>
    /// The record both ends go on with, or none when the two cannot be joined without losing a turn:
    /// the longer when the shorter is its start and what it adds is the holder's own turn (one saved
    /// and sent but never received). The record of a match only grows.
    /// </summary>
    public static List<TimedTurn>? AgreedRecord(int width, IReadOnlyList<TimedTurn> mine, bool mineWhite, IReadOnlyList<TimedTurn> theirs)
    {
        int common = 0;
        while (common < mine.Count && common < theirs.Count && mine[common].Turn == theirs[common].Turn)
            common++;
        bool WhiteMoves(int index) => index % 2 == 0;
        var agreed = mine.ToList();
        if (common == mine.Count && common == theirs.Count)
            return agreed;
        if (common == theirs.Count && mine.Count == common + 1 && WhiteMoves(common) == mineWhite)
            return agreed;
        if (common == mine.Count && theirs.Count == common + 1 && WhiteMoves(common) != mineWhite)
        {
            agreed.Add(theirs[common]);
            return Replay(width, agreed) != null ? agreed : null;
        }
        return null;
    }

    /// <summary>How a takeback the link cut short is settled by the greeting.</summary>
    private enum Settle
    {
        None,
        /// <summary>This end asked and the peer had granted it: taken back here now.</summary>
        AskerTakesBack,
        /// <summary>This end granted it but the asker no longer asks: its record stands again.</summary>
        GrantWithdrawn,
    }

    private sealed record Agreed(int Game, List<TimedTurn> Turns, bool TheirTurnAdded, OnlineEnd End, Settle Settle = Settle.None, bool Raised = false, int GrantedMs = -1);

    /// <summary>How long ago this end granted a takeback whose asker may not have heard of it, in milliseconds; -1 for none.</summary>
    private int GrantedAgo => granted is { } g ? (int)Math.Clamp((clock() - g.At) * 1000, 0, OnlineMessage.MaxMs) : -1;

    /// <summary>The length of the record when this end's question to take back is still unanswered; -1 for none.</summary>
    private int PendingTakeback => takebackAskedAt == record.Count ? takebackAskedAt : -1;

    private static bool SameTurns(List<TimedTurn> a, List<TimedTurn> b) =>
        a.Count == b.Count && a.Select(t => t.Turn).SequenceEqual(b.Select(t => t.Turn));

    /// <summary>A record less what a takeback asked by the given side takes: its last turn and the reply after it.</summary>
    private static List<TimedTurn> TakenBack(List<TimedTurn> turns, bool askerWhite) => turns.Take(Math.Max(0, LastTurnOf(turns.Count, askerWhite))).ToList();

    /// <summary>
    /// A takeback the link cut before its answer came: settled only as both ends agreed to it. The
    /// asker takes the shorter record only when it is its own record less what it asked to take
    /// back; the granter goes back to its earlier record when the asker no longer asks.
    /// </summary>
    private Agreed? TakebackSettled(List<TimedTurn> theirs, int theirAsk, int theirGrantMs)
    {
        if (takebackAskedAt == record.Count && LastTurnOf(record.Count, LocalWhite) >= 0 && SameTurns(theirs, TakenBack(record, LocalWhite)))
            return new Agreed(Game, TakenBack(record, LocalWhite), false, End, Settle.AskerTakesBack, GrantedMs: theirGrantMs);
        if (granted is { } g)
        {
            // The asker's own record, or (from a host that settled it just now) the record after the takeback:
            // the takeback stands as granted here, from the moment it was granted.
            if (SameTurns(theirs, g.Before))
                return theirAsk == g.AskedAt ? new Agreed(Game, record.ToList(), false, End)
                    : new Agreed(Game, g.Before.ToList(), false, End, Settle.GrantWithdrawn);
            if (SameTurns(theirs, record) && theirAsk == g.AskedAt)
                return new Agreed(Game, record.ToList(), false, End);
        }
        // Granted here before a restart: the asker still asks, and its record less the takeback is this one.
        if (granted == null && theirAsk == theirs.Count && theirs.Count > record.Count && LastTurnOf(theirs.Count, !LocalWhite) >= 0
            && SameTurns(TakenBack(theirs, !LocalWhite), record))
            return new Agreed(Game, record.ToList(), false, End);
        return null;
    }

    /// <summary>
    /// What the greeting leads to, or none when it is refused. A later match number is taken only
    /// when this end asked for that rematch (its answer was lost); an earlier one only when the peer
    /// is to take this end's rematch, which it checks the same way.
    /// </summary>
    private Agreed? Agreement(int theirGame, List<TimedTurn> theirs, OnlineEnd theirEnd, int theirAsk, int theirGrantMs)
    {
        if (theirGame == Game && End == OnlineEnd.None && TakebackSettled(theirs, theirAsk, theirGrantMs) is { } settled)
            return settled;
        int game = Game;
        IReadOnlyList<TimedTurn> mine = record;
        var end = End;
        if (theirGame == Game + 1 && rematchAsked && IsOver)
        {
            game = theirGame;
            mine = Array.Empty<TimedTurn>();
            end = OnlineEnd.None;
        }
        else if (theirGame == Game - 1 && Game > 0)
        {
            theirs = new List<TimedTurn>();
            theirEnd = OnlineEnd.None;
        }
        else if (theirGame != Game)
            return null;
        bool white = (Role == OnlineRole.Host) == Settings.HostWhite == (game % 2 == 0);
        if (AgreedRecord(Settings.Width, mine, white, theirs) is not { } agreed)
            return null;
        bool added = agreed.Count > mine.Count;
        int reported = added ? agreed[^1].Ms : 0;
        if (added)
            agreed[^1] = agreed[^1] with { Ms = AppliedMs(agreed[^1].Ms, !white, mine.Count) };
        // The peer may add only its own loss, or this side's time when this end's own clock says so.
        if (end == OnlineEnd.None && theirEnd != OnlineEnd.None && !added)
        {
            bool lossOfMine = LossOf(theirEnd) == white;
            bool timeUp = theirEnd is OnlineEnd.WhiteOutOfTime or OnlineEnd.BlackOutOfTime && game == Game && LocalToMove && ClockRule && ClockMs(LocalWhite) <= 0;
            if (!lossOfMine || timeUp)
                end = theirEnd;
        }
        return new Agreed(game, agreed, added, end, Raised: added && agreed[^1].Ms > reported);
    }

    private void Apply(Agreed a, bool first)
    {
        bool changed = first || a.Game != Game || a.Turns.Count != record.Count || a.End != End;
        if (a.Game != Game)
        {
            Game = a.Game;
            rematchAsked = RematchOffered = false;
            carried[0] = carried[1] = 0;
            turnStartedAt = clock();
            notices.Add(LocalWhite ? "Rematch: you play white." : "Rematch: you play black.");
        }
        switch (a.Settle)
        {
            case Settle.AskerTakesBack:
                {
                    // Taken back when the opponent granted it (by its word, between the question and the cut), so
                    // both ends charge the time since to the same side; without its word, now.
                    double latest = State == OnlineState.Lost ? Math.Min(LostSince, clock()) : clock();
                    double at = a.GrantedMs < 0 ? clock() : Math.Clamp(clock() - a.GrantedMs / 1000.0, Math.Min(takebackAskedTime, latest), latest);
                    TakeBack(LocalWhite, at);
                    notices.Add("The opponent had agreed to take back: it is done.");
                    break;
                }
            case Settle.GrantWithdrawn:
                {
                    // The turns come back; the side to move after the grant keeps the time it ran since.
                    bool movedAfter = position.WhiteToMove;
                    carried[Side(movedAfter)] += RunningMs(movedAfter == LocalWhite);
                    for (int i = record.Count; i < granted!.Before.Count; i++)
                        carried[Side(i % 2 == 0)] -= granted.Before[i].Ms;
                    carried[0] = Math.Max(0, carried[0]);
                    carried[1] = Math.Max(0, carried[1]);
                    turnStartedAt = clock();
                    notices.Add("The opponent no longer asks to take back: the turns stand again.");
                    break;
                }
        }
        takebackAskedAt = -1;
        granted = null;
        record.Clear();
        record.AddRange(a.Turns);
        position = Replay(Settings.Width, record)!;
        End = a.End;
        // The clock of the side to move ran on while the link was down; it starts again only for a turn that came now.
        if (a.TheirTurnAdded)
        {
            turnStartedAt = clock();
            carried[Side((record.Count - 1) % 2 == 0)] = 0;
        }
        greeted = true;
        silentHostTold = false;
        State = IsOver ? OnlineState.Over : OnlineState.Playing;
        Status = "";
        claimedAt = -1;
        claimedLateTurn = false;
        resumeAsked = ResumeOffered = PausedByPeer = CannotAgree = false;
        peerResume = null;
        notices.Add(record.Count == 0 ? "Connected: the match begins." : $"Connected: the match goes on from turn {record.Count + 1}.");
        if (changed)
            RecordChanged?.Invoke();
    }

    private static bool LossOf(OnlineEnd end) => end is OnlineEnd.WhiteResigned or OnlineEnd.WhiteOutOfTime;

    private bool ClockRule => Settings.ZeroLoses && Settings.Countdown;

    private static Position? Replay(int width, IReadOnlyList<TimedTurn> turns)
    {
        var p = Position.Starting(width);
        foreach (var t in turns)
        {
            var turn = new Turn(t.Turn.From, t.Turn.To, t.Turn.Arrow);
            if (p.WhyIllegal(turn) != null)
                return null;
            p.Make(turn);
        }
        return p;
    }

    private void Handle(OnlineMessage m)
    {
        if (m.Kind is MessageKind.Hello or MessageKind.Welcome or MessageKind.Refuse)
        {
            Guard.Fault();
            return;
        }
        if (m.Kind == MessageKind.Chat)
        {
            Say(false, m.Text);
            return;
        }
        if (m.Game != Game)
        {
            // A turn of another match: an old one sent again, or one from the future. Anything else of one is only counted.
            if (m.Kind == MessageKind.Turn)
                PauseFor(m.Game < Game ? "replay" : "order");
            else
                Guard.Fault();
            return;
        }
        switch (m.Kind)
        {
            case MessageKind.Turn:
                PeerTurn(m);
                break;
            case MessageKind.Pause:
                PeerPause(m);
                break;
            case MessageKind.Ready:
                if (Role == OnlineRole.Host)
                    secretHeld = true;
                break;
            case MessageKind.Charged:
                TakeCharge(m);
                break;
            case MessageKind.Resume:
                if (State != OnlineState.Paused || CannotAgree)
                    break;
                if (resumeAsked)
                    GoOnWith(m.Record);
                else
                {
                    ResumeOffered = true;
                    peerResume = m.Record;
                    notices.Add("The opponent is ready to go on.");
                }
                break;
            case MessageKind.TakebackAsk:
                PeerAsksTakeback(m.Seq);
                break;
            case MessageKind.TakebackYes:
                if (takebackAsked && m.Seq == record.Count)
                {
                    takebackAsked = false;
                    takebackAskedAt = -1;
                    bool two = record.Count > 0 && !LocalMoved(record.Count - 1);
                    TakeBack(LocalWhite);
                    notices.Add(two ? "The opponent agreed: your last turn and their reply are taken back." : "The opponent agreed: your last turn is taken back.");
                }
                break;
            case MessageKind.TakebackNo:
                if (takebackAsked && m.Seq == record.Count)
                {
                    takebackAsked = false;
                    takebackAskedAt = -1;
                    notices.Add("The opponent declined to take back.");
                    RecordChanged?.Invoke();
                }
                break;
            case MessageKind.Resign:
                // Never a turn less: the resigner resigns after everything this end recorded, its own last turn too.
                if (State is OnlineState.Playing or OnlineState.Paused && !IsOver && m.Seq <= record.Count)
                {
                    EndPause();
                    Finish(LocalWhite ? OnlineEnd.BlackResigned : OnlineEnd.WhiteResigned, "The opponent resigned.");
                }
                else
                    Guard.Fault();
                break;
            case MessageKind.Claim:
                AnswerClaim(m.Seq);
                break;
            case MessageKind.ClaimYes:
                if (claimedAt == m.Seq && m.Seq == record.Count && !IsOver)
                    Finish(LocalWhite ? OnlineEnd.BlackOutOfTime : OnlineEnd.WhiteOutOfTime, "The opponent's time is up.");
                break;
            case MessageKind.ClaimNo:
                if (claimedAt == m.Seq && State == OnlineState.Playing)
                {
                    if (!claimedLateTurn)
                    {
                        // The mover says it still has time: ask again when that is gone, at most a few seconds on.
                        claimAgainAt = clock() + Math.Clamp(m.Ms / 1000.0, 0.5, 5);
                        claimedAt = -1;
                    }
                    else
                        PauseFor("clock");
                }
                break;
            case MessageKind.RematchAsk:
                if (State == OnlineState.Over)
                {
                    if (rematchAsked)
                        StartRematch();
                    else
                    {
                        RematchOffered = true;
                        notices.Add("The opponent asks for a rematch.");
                    }
                }
                break;
            case MessageKind.RematchYes:
                if (rematchAsked && State == OnlineState.Over)
                    StartRematch();
                break;
            case MessageKind.RematchNo:
                if (rematchAsked)
                {
                    rematchAsked = false;
                    notices.Add("The opponent declined a rematch.");
                }
                break;
        }
    }

    private static readonly string[] CheckReasons = { "illegal", "hash", "order", "replay", "clock" };

    /// <summary>The opponent's computer refused a turn of ours: its reason is shown, and both must agree to go on.</summary>
    private void PeerPause(OnlineMessage m)
    {
        if (!CheckReasons.Contains(m.Text))
        {
            Guard.Fault();
            return;
        }
        if (State != OnlineState.Playing)
            return;
        StartPause();
        PausedByPeer = true;
        Status = $"The opponent's computer refused your last turn ({Describe(m.Text)}); the match is paused.";
        notices.Add(Status);
    }

    private void PeerAsksTakeback(int seq)
    {
        while (takebackAsks.Count > 0 && clock() - takebackAsks.Peek() >= 60)
            takebackAsks.Dequeue();
        bool fits = State == OnlineState.Playing && !IsOver && seq == record.Count && LastTurnOf(!LocalWhite) >= 0;
        if (TakebackOffered)
            return;
        if (fits && takebackAsks.Count >= TakebacksPerMinute)
        {
            // One question at a time, and only a few a minute: the rest are declined without asking.
            Send(OnlineMessage.Of(MessageKind.TakebackNo, Game, seq));
            return;
        }
        if (!fits)
        {
            Send(OnlineMessage.Of(MessageKind.TakebackNo, Game, seq));
            return;
        }
        takebackAsks.Enqueue(clock());
        TakebackOffered = true;
        notices.Add(TakebackTakesTwo ? "The opponent asks to take back their last turn and your reply." : "The opponent asks to take back their last turn.");
    }

    /// <summary>An accepted takeback of the opponent's would also take back this side's reply.</summary>
    public bool TakebackTakesTwo => record.Count > 0 && LocalMoved(record.Count - 1);

    private bool LocalMoved(int index) => index % 2 == 0 == LocalWhite;

    private int LastTurnOf(bool white) => LastTurnOf(record.Count, white);

    /// <summary>The index of a side's last turn in a record of this length; -1 when it has none.</summary>
    private static int LastTurnOf(int count, bool white)
    {
        for (int i = count - 1; i >= 0; i--)
            if (i % 2 == 0 == white)
                return i;
        return -1;
    }

    private void PeerTurn(OnlineMessage m)
    {
        // A turn the opponent sent before our resignation reached it: the resigner keeps it.
        bool afterOurResignation = State == OnlineState.Over && End == (LocalWhite ? OnlineEnd.WhiteResigned : OnlineEnd.BlackResigned)
            && m.Seq == record.Count && !LocalToMove;
        if (!afterOurResignation && (State != OnlineState.Playing || IsOver))
        {
            if (State == OnlineState.Playing)
                PauseFor("order");
            else
                Guard.Fault();
            return;
        }
        if (m.Seq < record.Count)
        {
            PauseFor("replay");
            return;
        }
        if (m.Seq > record.Count || LocalToMove)
        {
            PauseFor("order");
            return;
        }
        var turn = new Turn(m.Turn.From, m.Turn.To, m.Turn.Arrow);
        if (position.WhyIllegal(turn) != null)
        {
            PauseFor("illegal");
            return;
        }
        position.Make(turn);
        if (PositionHash.Of(position) != m.Hash)
        {
            position.Unmake();
            PauseFor("hash");
            return;
        }
        bool peerWhite = !LocalWhite;
        int ms = AppliedMs(m.Ms, peerWhite, record.Count);
        if (!afterOurResignation && ClockRule && ClockMsAtTurnStart(peerWhite) + carried[Side(peerWhite)] - ms < -ClaimGraceSeconds * 1000)
        {
            // By this end's own count the turn came after the mover's time was up.
            position.Unmake();
            claimedAt = m.Seq;
            claimedLateTurn = true;
            lateTurnAt = clock();
            Send(OnlineMessage.Of(MessageKind.Claim, Game, m.Seq));
            return;
        }
        carried[Side(peerWhite)] = 0;
        takebackAsked = false;
        takebackAskedAt = -1;
        granted = null;
        TakebackOffered = false;
        record.Add(new TimedTurn(m.Turn, ms));
        turnStartedAt = clock();
        claimedAt = -1;
        claimedLateTurn = false;
        RecordChanged?.Invoke();
        if (ms > m.Ms)
            Send(new OnlineMessage { Kind = MessageKind.Charged, Game = Game, Seq = m.Seq, Ms = ms });
        if (position.IsOver && !afterOurResignation)
            Finish(OnlineEnd.None, null);
    }

    private static int Side(bool white) => white ? 0 : 1;

    private double RoundTrip => Math.Clamp(link?.RoundTripSeconds ?? 0, 0, MaxRoundTripSeconds);

    /// <summary>
    /// The mover's own figure, raised only to what this end saw less what resends could explain (three
    /// round trips: each of the two turns that bound it may be sent again once; on a lossy link more,
    /// as many again for every 5% of packets lost; and a grace); under that the two ends record the
    /// same time. White's first turn is free, but for the time a takeback to the start left owed.
    /// </summary>
    private int AppliedMs(int reported, bool moverWhite, int index) => AppliedMs(reported, moverWhite, index, clock());

    private int AppliedMs(int reported, bool moverWhite, int index, double at)
    {
        double seen = (index == 0 ? 0 : (at - turnStartedAt) * 1000) + carried[Side(moverWhite)];
        return (int)Math.Round(Math.Clamp(Math.Max(reported, seen - SlackMs), 0, OnlineMessage.MaxMs));
    }

    /// <summary>What resends may explain of a turn's way, in milliseconds.</summary>
    private double SlackMs => ((3 + 20 * Math.Clamp(link?.LossFraction ?? 0, 0, 0.5)) * RoundTrip + ClaimGraceSeconds) * 1000;

    /// <summary>The peer's turn that came with the greeting was charged more than its figure: the peer is told.</summary>
    private void SendCharge(Agreed a)
    {
        if (a.Raised && record.Count > 0)
            Send(new OnlineMessage { Kind = MessageKind.Charged, Game = Game, Seq = record.Count - 1, Ms = record[^1].Ms });
    }

    private void NoteDelivery()
    {
        if (deliveredAt == null && link is { Delivered: true })
            deliveredAt = clock();
    }

    /// <summary>
    /// The receiver charged this end's last turn more than its figure: taken, so both records agree,
    /// when the raise is what the turn's way can explain (until the link acknowledged it, and resends).
    /// </summary>
    private void TakeCharge(OnlineMessage m)
    {
        if (m.Seq != record.Count - 1 || !LocalMoved(m.Seq))
        {
            Guard.Fault();
            return;
        }
        var last = record[^1];
        double way = ((deliveredAt ?? clock()) - playedAt) * 1000 + SlackMs;
        if (m.Ms <= last.Ms || m.Ms > playedFigure + way)
            return;
        record[^1] = last with { Ms = m.Ms };
        // The time taken on as this end's is no longer the opponent's: its running turn starts that much later.
        turnStartedAt += (m.Ms - last.Ms) / 1000.0;
        RecordChanged?.Invoke();
    }

    private void AnswerClaim(int seq)
    {
        if (!ClockRule)
        {
            // No clock can run out in this match: a claim is a fault, never a pause.
            Guard.Fault();
            return;
        }
        if (State != OnlineState.Playing || IsOver)
            return;
        if (seq == record.Count && LocalToMove && ClockMs(LocalWhite) <= 0)
        {
            Send(OnlineMessage.Of(MessageKind.ClaimYes, Game, seq));
            Finish(LocalWhite ? OnlineEnd.WhiteOutOfTime : OnlineEnd.BlackOutOfTime, "Your time is up: the opponent claimed the match.");
            return;
        }
        bool fits = seq == record.Count && LocalToMove || seq == record.Count - 1 && LocalMoved(seq);
        if (!fits)
            Guard.Fault();
        int left = seq == record.Count && LocalToMove ? (int)Math.Max(0, ClockMs(LocalWhite)) : 0;
        Send(new OnlineMessage { Kind = MessageKind.ClaimNo, Game = Game, Seq = seq, Ms = Math.Min(left, OnlineMessage.MaxMs) });
    }

    private void PauseFor(string reason)
    {
        Guard.Fault();
        if (State != OnlineState.Playing)
            return;
        StartPause();
        Status = reason switch
        {
            "illegal" => "The opponent's turn breaks the rules; the match is paused.",
            "hash" => "The two computers disagree about the position after the opponent's turn; the match is paused.",
            "replay" => "The opponent sent a message again that was already played; the match is paused.",
            "clock" => "The two clocks disagree about the opponent's time; the match is paused.",
            _ => "The opponent sent a turn out of order; the match is paused.",
        };
        notices.Add(Status);
        Send(new OnlineMessage { Kind = MessageKind.Pause, Game = Game, Seq = record.Count, Text = reason });
    }

    private void StartPause()
    {
        State = OnlineState.Paused;
        pausedAt = clock();
        resumeAsked = ResumeOffered = PausedByPeer = CannotAgree = false;
        peerResume = null;
    }

    /// <summary>The pause is over; the clock of the side to move ran through it.</summary>
    private void EndPause()
    {
        resumeAsked = ResumeOffered = PausedByPeer = false;
        peerResume = null;
    }

    /// <summary>
    /// Both are ready to go on: the two records become one as on a rejoin (the longer, when the shorter
    /// is its start and what it adds is its holder's own turn), or the match cannot go on. Both ends
    /// decide on the same two records, so both come to the same one.
    /// </summary>
    private void GoOnWith(List<TimedTurn> theirs)
    {
        if (AgreedRecord(Settings.Width, record, LocalWhite, theirs) is not { } agreed)
        {
            EndPause();
            CannotAgree = true;
            Status = "The two computers hold different records of this match, so it cannot go on; you can only leave it.";
            notices.Add(Status);
            return;
        }
        if (agreed.Count > record.Count)
        {
            // The opponent's turn this end refused: charged as if taken when it came, and this side's turn runs from then.
            double came = claimedLateTurn ? lateTurnAt : pausedAt;
            var t = agreed[^1];
            bool peerWhite = !LocalWhite;
            int ms = AppliedMs(t.Ms, peerWhite, record.Count, came);
            position.Make(new Turn(t.Turn.From, t.Turn.To, t.Turn.Arrow));
            carried[Side(peerWhite)] = 0;
            // As any turn of the opponent's, it ends a question to take back either way.
            takebackAsked = TakebackOffered = false;
            takebackAskedAt = -1;
            granted = null;
            record.Add(t with { Ms = ms });
            turnStartedAt = came;
            RecordChanged?.Invoke();
            if (ms > t.Ms)
                Send(new OnlineMessage { Kind = MessageKind.Charged, Game = Game, Seq = record.Count - 1, Ms = ms });
        }
        GoOn();
        if (position.IsOver)
            Finish(OnlineEnd.None, null);
    }

    private void GoOn()
    {
        EndPause();
        State = OnlineState.Playing;
        Status = "";
        claimedAt = -1;
        claimedLateTurn = false;
        notices.Add("Both agreed: the match goes on.");
    }

    private static string Describe(string reason) => reason switch
    {
        "illegal" => "it breaks the rules there",
        "hash" => "the positions differ",
        "replay" => "a message came twice",
        "clock" => "the clocks differ",
        _ => "out of order",
    };

    private void Finish(OnlineEnd end, string? notice)
    {
        End = end;
        if (State != OnlineState.Lost)
            State = OnlineState.Over;
        takebackAsked = TakebackOffered = false;
        notices.Add(notice ?? ResultLine);
        RecordChanged?.Invoke();
    }

    private void Truncate(int count)
    {
        while (record.Count > count)
        {
            record.RemoveAt(record.Count - 1);
            position.Unmake();
        }
    }

    /// <summary>Takes back the asker's last turn (and the reply after it); both clocks stay as they were.</summary>
    private void TakeBack(bool asker) => TakeBack(asker, clock());

    /// <summary>As taken back at the given moment (now or before): the side to move after it runs from then.</summary>
    private void TakeBack(bool asker, double at)
    {
        int last = LastTurnOf(asker);
        if (last < 0)
            return;
        double whiteBefore = LeftMs(true, at), blackBefore = LeftMs(false, at);
        Truncate(last);
        carried[0] += ClockMsAtTurnStart(true) - whiteBefore;
        carried[1] += ClockMsAtTurnStart(false) - blackBefore;
        turnStartedAt = at;
        claimedAt = -1;
        claimedLateTurn = false;
        RecordChanged?.Invoke();
    }

    private void StartRematch()
    {
        Game++;
        record.Clear();
        End = OnlineEnd.None;
        position = Position.Starting(Settings.Width);
        carried[0] = carried[1] = 0;
        rematchAsked = RematchOffered = false;
        State = OnlineState.Playing;
        turnStartedAt = clock();
        claimedAt = -1;
        claimedLateTurn = false;
        notices.Add(LocalWhite ? "Rematch: you play white." : "Rematch: you play black.");
        RecordChanged?.Invoke();
    }

    private void Send(OnlineMessage m) => link?.Send(m.Encode());

    // ---- the local player's actions ----

    /// <summary>Plays the local side's turn; the error says why it cannot be played.</summary>
    public bool Play(RecordedTurn turn, out string error)
    {
        error = "";
        if (State != OnlineState.Playing || IsOver)
            error = State == OnlineState.Lost ? "the connection is lost" : "the match is not being played";
        else if (!LocalToMove)
            error = "it is the opponent's turn";
        else if (takebackAsked)
            error = "your request to take back waits for an answer";
        else if (ClockRule && ClockMs(LocalWhite) <= 0)
            error = "your time is up";
        if (error.Length > 0)
            return false;
        var t = new Turn(turn.From, turn.To, turn.Arrow);
        if (position.WhyIllegal(t) is { } why)
        {
            error = why;
            return false;
        }
        position.Make(t);
        int side = Side(LocalWhite);
        // White's first turn is free, as in every match; time a takeback left owed is still charged.
        int ms = (int)Math.Clamp(Math.Round((record.Count == 0 ? 0 : (clock() - turnStartedAt) * 1000) + carried[side]), 0, OnlineMessage.MaxMs);
        carried[side] = 0;
        int seq = record.Count;
        record.Add(new TimedTurn(turn, ms));
        turnStartedAt = clock();
        playedAt = clock();
        deliveredAt = null;
        playedFigure = ms;
        TakebackOffered = false;
        // Saved before it is sent, so a crash never leaves the peer ahead by a turn of ours we lost.
        RecordChanged?.Invoke();
        Send(new OnlineMessage { Kind = MessageKind.Turn, Game = Game, Seq = seq, Turn = turn, Hash = PositionHash.Of(position), Ms = ms });
        if (position.IsOver)
            Finish(OnlineEnd.None, null);
        return true;
    }

    public bool AskTakeback()
    {
        if (State != OnlineState.Playing || IsOver || takebackAsked || LastTurnOf(LocalWhite) < 0)
            return false;
        takebackAsked = true;
        takebackAskedAt = record.Count;
        takebackAskedTime = clock();
        // Saved with the question, so a grant that comes while this end's game is closed is still taken.
        RecordChanged?.Invoke();
        Send(OnlineMessage.Of(MessageKind.TakebackAsk, Game, record.Count));
        return true;
    }

    public void AnswerTakeback(bool accept)
    {
        if (!TakebackOffered)
            return;
        TakebackOffered = false;
        Send(OnlineMessage.Of(accept ? MessageKind.TakebackYes : MessageKind.TakebackNo, Game, record.Count));
        if (accept)
        {
            // Kept until the asker's next turn shows it heard the answer, or a greeting settles it.
            granted = new Granted(record.Count, record.ToList(), clock());
            TakeBack(!LocalWhite);
        }
    }

    public bool Resign()
    {
        if (State is not (OnlineState.Playing or OnlineState.Paused) || IsOver)
            return false;
        EndPause();
        Send(OnlineMessage.Of(MessageKind.Resign, Game, record.Count));
        Finish(LocalWhite ? OnlineEnd.WhiteResigned : OnlineEnd.BlackResigned, "You resigned.");
        return true;
    }

    /// <summary>After a pause: this side is ready to go on; the match goes on once the opponent is too.</summary>
    public bool AskResume()
    {
        if (State != OnlineState.Paused || resumeAsked || CannotAgree || link == null)
            return false;
        // The word to go on carries this end's record: the one that refused a turn may not have it.
        Send(new OnlineMessage { Kind = MessageKind.Resume, Game = Game, Seq = record.Count, Record = record.ToList() });
        if (ResumeOffered && peerResume != null)
            GoOnWith(peerResume);
        else
            resumeAsked = true;
        return true;
    }

    public bool CanAskRematch => State == OnlineState.Over && IsOver && !rematchAsked && link != null;

    public bool AskRematch()
    {
        if (State != OnlineState.Over || !IsOver || rematchAsked)
            return false;
        if (RematchOffered)
        {
            AnswerRematch(true);
            return true;
        }
        rematchAsked = true;
        Send(new OnlineMessage { Kind = MessageKind.RematchAsk, Game = Game });
        return true;
    }

    public void AnswerRematch(bool accept)
    {
        if (!RematchOffered)
            return;
        RematchOffered = false;
        Send(new OnlineMessage { Kind = accept ? MessageKind.RematchYes : MessageKind.RematchNo, Game = Game });
        if (accept)
            StartRematch();
    }

    /// <summary>Sends a chat line; control characters are taken out and the length is cut to the limit.</summary>
    public bool SendChat(string text)
    {
        var clean = new string(text.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        if (clean.Length == 0 || link == null)
            return false;
        if (clean.Length > OnlineMessage.MaxChat)
            clean = clean[..OnlineMessage.MaxChat];
        Send(new OnlineMessage { Kind = MessageKind.Chat, Text = clean });
        Say(true, clean);
        return true;
    }

    /// <summary>Chat lines either way since the session began, so a screen can tell which are new.</summary>
    public int ChatLines { get; private set; }

    private void Say(bool mine, string text)
    {
        ChatLines++;
        Conversation.Add((mine, text));
        if (Conversation.Count > 50)
            Conversation.RemoveAt(0);
    }

    // ---- clocks ----

    /// <summary>A side's clock in milliseconds: time left (countdown, never below 0) or time used.</summary>
    public double ClockMs(bool white)
    {
        // A side that lost on time shows no time left, however the match stood when it was decided.
        if (Settings.Countdown && End == (white ? OnlineEnd.WhiteOutOfTime : OnlineEnd.BlackOutOfTime))
            return 0;
        double left = LeftMs(white);
        return Settings.Countdown ? Math.Max(0, left) : -left;
    }

    private double LeftMs(bool white) => LeftMs(white, clock());

    private double LeftMs(bool white, double at)
    {
        double left = ClockMsAtTurnStart(white);
        if (ClockRunning && position.WhiteToMove == white)
            left -= RunningMs(white == LocalWhite, at);
        return left;
    }

    /// <summary>
    /// Clocks run from the end of white's first turn until the match ends, while the link is down and
    /// in a pause too: each end charges the side to move by its own record, so a pause buys no time.
    /// </summary>
    public bool ClockRunning => State is OnlineState.Playing or OnlineState.Lost or OnlineState.Paused && record.Count > 0 && !IsOver;

    private double RunningMs(bool local) => RunningMs(local, clock());

    private double RunningMs(bool local, double at)
    {
        double elapsed = (at - turnStartedAt) * 1000;
        // The peer's turn began when ours reached it: half a round trip after it left.
        return local ? elapsed : Math.Max(0, elapsed - RoundTrip * 500);
    }

    /// <summary>
    /// Once a frame (or so): a connection that has not greeted in time is dropped; the waiting side
    /// claims a loss on time once the mover's clock is out; while the link is down or the match is
    /// paused, a side whose time ran out loses after the forfeit wait.
    /// </summary>
    public void Tick()
    {
        NoteDelivery();
        if (Role == OnlineRole.Host && link != null && !greeted && clock() - linkedAt > GreetingSeconds)
        {
            // Silent: the seat goes to the next connection.
            var l = link;
            link = null;
            l.Drop();
        }
        else if (Role == OnlineRole.Join && link != null && !greeted && clock() - linkedAt > WelcomeSeconds)
        {
            // A host that does not answer the greeting in the same time is left, and tried again; told once.
            if (!silentHostTold)
                notices.Add("The host did not answer the greeting; trying again…");
            silentHostTold = true;
            DropLink();
        }
        if (State is OnlineState.Lost or OnlineState.Paused)
        {
            string when = State == OnlineState.Lost ? "while the link was down" : "during the pause";
            if (ForfeitSecondsLeft() is <= 0)
                Finish(position.WhiteToMove ? OnlineEnd.WhiteOutOfTime : OnlineEnd.BlackOutOfTime,
                    LocalToMove ? $"Your time ran out {when}: you lose on time." : $"The opponent's time ran out {when}: you win on time.");
            return;
        }
        if (!ClockRunning || LocalToMove || !ClockRule || claimedAt == record.Count || clock() < claimAgainAt || link == null)
            return;
        // Counted from when our turn left, so the mover is given the whole round trip.
        if ((clock() - turnStartedAt) * 1000 < ClockMsAtTurnStart(!LocalWhite) + (RoundTrip + ClaimGraceSeconds) * 1000)
            return;
        claimedAt = record.Count;
        Send(OnlineMessage.Of(MessageKind.Claim, Game, record.Count));
    }

    /// <summary>While the link is down or the match paused and the mover's time is out: the seconds until it loses; none otherwise.</summary>
    public double? ForfeitSecondsLeft()
    {
        if (State is not (OnlineState.Lost or OnlineState.Paused) || !ClockRule || record.Count == 0 || IsOver)
            return null;
        double outAt = turnStartedAt + ClockMsAtTurnStart(position.WhiteToMove) / 1000;
        if (clock() < outAt)
            return null;
        return Settings.ForfeitMs / 1000.0 - (clock() - Math.Max(State == OnlineState.Lost ? LostSince : pausedAt, outAt));
    }

    /// <summary>A side's clock before the running turn: time left in countdown, less the time used otherwise.</summary>
    private double ClockMsAtTurnStart(bool white)
    {
        double used = carried[Side(white)];
        int turns = 0;
        for (int i = 0; i < record.Count; i++)
        {
            if (i % 2 == 0 != white)
                continue;
            used += record[i].Ms;
            turns++;
        }
        return Settings.Countdown ? Settings.StartMs + (double)Settings.IncrementMs * turns - used : -used;
    }
}
