/*
 * Shows the lobby's pages from a ServerLink and turns button presses into calls on that link.
 * Start gets the link, or shows the settings page when there is none; after that Tick polls it,
 * takes its pending message and accepted match, and redraws when its change counter has moved.
 * Draw keeps the lists exactly as shown, and the row presses index into those, so a press acts on
 * the row the player saw. Replies to calls arrive in callbacks, which set the message, the waiting
 * challenge or the match to open. SaveSettings swaps the link for a new one.
 */
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.ServerPlay;

/// <summary>
/// "Through a server": the server's open challenges, a new challenge (public, or private by its
/// code), a code to accept, "Your matches" with whose turn, matches to watch, and the server's
/// address and the player's name. The lists follow the server's news; they are asked for again on
/// entering, on a change of page, after the link comes back and at most every half minute.
/// </summary>
public sealed class ServerLobby : Component, IFrameDemand
{
    /// <summary>
    /// Draw cuts each list to this many entries, and Rows fills only the buttons it is given, so a
    /// larger number needs more row buttons too.
    /// </summary>
    public const int RowsShown = 6;
    public const double RefreshSeconds = 30;

    public enum Page { Challenges, NewChallenge, Mine, Watch, Settings }

    public readonly Dictionary<Page, GameObject> pages = new();
    /// <summary>The page buttons; the one of the page on show stands out.</summary>
    public readonly Dictionary<Page, Panel> tabs = new();
    public readonly List<Button> challenge_rows = new(), mine_rows = new(), watch_rows = new();
    public Label? status_text, message_text, board_text, time_text, colour_text, private_text, code_text, waiting_text;
    public GameObject? challenge_form, waiting_card;
    public TextField? code_field, address_field, name_field;

    public static readonly int[] Boards = { 6, 8, 10, 12 };
    /// <summary>The time choices: a clock (minutes and an increment) or days a turn.</summary>
    public static readonly (bool days, int seconds, int increment, int perTurn)[] Times =
    {
        (false, 300, 0, 0), (false, 600, 5, 0), (false, 1800, 10, 0), (true, 0, 0, 1), (true, 0, 0, 3), (true, 0, 0, 7),
    };
    /// <summary>
    /// The value goes into the request and the text onto the button. ChallengeText matches the same
    /// "white" and "black" strings on challenges that come back.
    /// </summary>
    public static readonly (string value, string text)[] Colours = { ("random", "Colours at random"), ("white", "You play white"), ("black", "You play black") };

    /// <summary>
    /// Indexes into Boards, Times and Colours, kept in range by the Next methods, which wrap to 0.
    /// The starting values mean 10×10, 10 min + 5 s, colours at random.
    /// </summary>
    public int board = 2, time = 1, colour;
    public bool is_private;
    public Page page = Page.Challenges;

    private ServerLink? link;
    /// <summary>
    /// The link's Changes value at the last Draw; -1 means the next Tick must draw whatever the
    /// counter says.
    /// </summary>
    private int drawn = -1;
    private double refreshedAt;
    private string message = "";
    /// <summary>
    /// The player's own open challenge, set only when the server has replied to OpenChallenge.
    /// While it is not null the waiting card replaces the form, and leaving the lobby cancels it.
    /// </summary>
    private LobbyChallenge? waiting;
    /// <summary>
    /// The entries behind the visible rows, in row order; replaced only by Draw.
    /// </summary>
    private List<LobbyChallenge> challengesShown = new();
    private List<MatchLine> mineShown = new(), watchShown = new();

    public string Message => message;
    public LobbyChallenge? Waiting => waiting;

    /// <summary>
    /// Asks for a frame when the next refresh is due: refreshed at 100 and now at 112 gives 18
    /// seconds. An overdue refresh gives 0, and without a link no frame is asked for.
    /// </summary>
    public double SecondsToNextFrame() => link == null ? double.PositiveInfinity : Math.Max(0, refreshedAt + RefreshSeconds - Host.Time.Now);

    protected internal override void Start()
    {
        if (address_field != null)
            address_field.Text = Prefs.ServerAddress.Get(Host.Preferences);
        if (name_field != null)
            name_field.Text = Prefs.PlayerName.Get(Host.Preferences);
        link = ServerLink.Of(Host);
        if (link == null)
            Show(Page.Settings);
        else
        {
            link.Refresh();
            // Set before Show, whose two-second check would otherwise ask for the lists a second
            // time.
            refreshedAt = Host.Time.Now;
            Show(page);
        }
        DrawChoices();
    }

    public void Show(Page p)
    {
        page = p;
        foreach (var (k, g) in pages)
            g.SetActive(k == p);
        foreach (var (k, t) in tabs)
            t.Color = k == p ? Scenes.Theme.ButtonFill : Scenes.Theme.PanelFill;
        // Changing page asks for the lists again only if the last request is over two seconds old,
        // so flicking between tabs does not send one each time.
        if (p == Page.Settings)
            address_field?.Focus();
        else if (link != null && Host.Time.Now - refreshedAt > 2)
        {
            link.Refresh();
            refreshedAt = Host.Time.Now;
        }
        drawn = -1;
    }

    public void ShowChallenges() => Show(Page.Challenges);
    public void ShowNewChallenge() => Show(Page.NewChallenge);
    public void ShowMine() => Show(Page.Mine);
    public void ShowWatch() => Show(Page.Watch);
    public void ShowSettings() => Show(Page.Settings);

    protected internal override void Tick()
    {
        if (link == null)
            return;
        link.Poll();
        if (link.Said.Length > 0)
        {
            // Said is emptied once taken, so that the same message is not put up again on the next
            // Tick and does not overwrite a newer one.
            message = link.Said;
            link.Said = "";
            drawn = -1;
        }
        if (link.Accepted is { } started)
        {
            // Both are cleared before the match opens: Accepted so it is acted on once, waiting so
            // that OnDestroy does not try to cancel a challenge that has become a match.
            link.Accepted = null;
            waiting = null;
            Play(started.Id, watching: false);
            return;
        }
        if (Host.Time.Now - refreshedAt >= RefreshSeconds)
        {
            link.Refresh();
            refreshedAt = Host.Time.Now;
        }
        if (drawn != link.Changes)
            Draw();
    }

    private void Draw()
    {
        drawn = link!.Changes;
        if (status_text != null)
            status_text.Text = link.Trouble.Length > 0 ? link.Trouble : $"{link.Address} as {link.Name}";
        challengesShown = link.Open.Take(RowsShown).ToList();
        Rows(challenge_rows, challengesShown.Select(ChallengeText).ToList(), "No open challenges: make one, or enter a code below");
        // False sorts before true, so running matches come first and finished ones last; within
        // each group those where the player is to move lead. The sort is stable, so ties keep the
        // link's order.
        mineShown = link.Mine.OrderBy(l => l.Over).ThenByDescending(l => l.ToMove == link.PlayerId).Take(RowsShown).ToList();
        Rows(mine_rows, mineShown.Select(l => MineText(l, link.PlayerId)).ToList(), "No matches yet");
        // The player's own matches are left out, as they are listed under Mine.
        watchShown = link.Live.Where(l => l.WhiteId != link.PlayerId && l.BlackId != link.PlayerId).Take(RowsShown).ToList();
        Rows(watch_rows, watchShown.Select(WatchText).ToList(), "No matches being played");
        if (message_text != null)
            message_text.Text = message;
    }

    private static void Rows(List<Button> rows, List<string> texts, string none)
    {
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            bool has = i < texts.Count;
            // The first row stays visible on an empty list to carry the "none" text, but cannot be
            // pressed.
            row.gameObject.SetActive(has || i == 0);
            row.Interactable = has;
            // The label is looked up by name, the button's name plus " text"; a renamed object
            // leaves its row's text unchanged without an error.
            if (row.gameObject.Scene.Find(row.gameObject.Name + " text")?.GetComponent<Label>() is { } l)
                l.Text = has ? texts[i] : none;
        }
    }

    /// <summary>
    /// Whole minutes by integer division: 600 s with increment 5 gives "10 min + 5 s", and 300 s
    /// with none gives "5 min".
    /// </summary>
    public static string TimeText(bool byDays, int seconds, int increment, int days) =>
        byDays ? (days == 1 ? "1 day a turn" : $"{days} days a turn")
        : increment > 0 ? $"{seconds / 60} min + {increment} s" : $"{seconds / 60} min";

    public static string ChallengeText(LobbyChallenge c)
    {
        string colour = c.Colour switch { "white" => "plays white", "black" => "plays black", _ => "either colour" };
        return $"{c.Owner}, {colour} · {c.Width}×{c.Width} · {TimeText(c.ByDays, c.Seconds, c.IncrementSeconds, c.Days)}";
    }

    public static string MineText(MatchLine l, long me)
    {
        string whose = l.Over ? (l.Winner == "white" ? $"{l.White} won" : $"{l.Black} won")
            : l.ToMove == me ? "your turn" : "their turn";
        string other = l.WhiteId == me ? l.Black : l.White;
        return $"{other} · {l.Width}×{l.Width}{(l.ByDays ? " · by days" : "")} · {whose}";
    }

    /// <summary>
    /// Turns counts the finished ones, so a match with 0 shows "turn 1", the one being played.
    /// </summary>
    public static string WatchText(MatchLine l) => $"{l.White} – {l.Black} · {l.Width}×{l.Width} · turn {l.Turns + 1}";

    // The rows' buttons.
    public void PressChallenge(int i)
    {
        if (link == null || i >= challengesShown.Count)
            return;
        var c = challengesShown[i];
        // Pressing one's own waiting challenge takes it back instead of accepting it. With nothing
        // waiting the code comparison fails and the press goes on to Accept.
        if (c.Owner == link.Name && waiting?.Code == c.Code)
        {
            CancelChallenge();
            return;
        }
        Accept(c.Code);
    }

    public void PressMine(int i)
    {
        if (i < mineShown.Count)
            Play(mineShown[i].Id, watching: false);
    }

    public void PressWatch(int i)
    {
        if (i < watchShown.Count)
            Play(watchShown[i].Id, watching: true);
    }

    public void AcceptCode()
    {
        // Separators are dropped and case is ignored, so "ab1-2cd" becomes "AB12CD" and passes the
        // length check.
        string code = new string((code_field?.Text ?? "").Where(char.IsAsciiLetterOrDigit).ToArray()).ToUpperInvariant();
        if (code.Length != 6)
        {
            Say("A code is six letters and digits");
            return;
        }
        Accept(code);
    }

    private void Accept(string code)
    {
        if (link == null)
            return;
        Say("Accepting…");
        link.Call(s => s.AcceptAsync(code), v =>
        {
            // The link is given the match view before Play asks it to open that match.
            link.Seen(v);
            Play(v.Id, watching: false);
        }, why => Say("Not accepted: " + why));
    }

    /// <summary>Opens a match on the match screen: the server's view first, then the screen.</summary>
    public void Play(long id, bool watching)
    {
        link?.OpenMatch(Host, id, watching, why => Say("The match cannot be opened: " + why));
    }

    // The new challenge's choices.
    public void NextBoard() { board = (board + 1) % Boards.Length; DrawChoices(); }
    public void NextTime() { time = (time + 1) % Times.Length; DrawChoices(); }
    public void NextColour() { colour = (colour + 1) % Colours.Length; DrawChoices(); }
    public void TogglePrivate() { is_private = !is_private; DrawChoices(); }

    /// <summary>
    /// Tick and Draw do not call this, so code that changes a choice or the waiting challenge must
    /// call it for the form and card to follow.
    /// </summary>
    private void DrawChoices()
    {
        var t = Times[time];
        if (board_text != null)
            board_text.Text = $"Board: {Boards[board]}×{Boards[board]}";
        if (time_text != null)
            time_text.Text = "Time: " + TimeText(t.days, t.seconds, t.increment, t.perTurn);
        if (colour_text != null)
            colour_text.Text = Colours[colour].text;
        if (private_text != null)
            private_text.Text = is_private ? "Private: only with its code" : "Public: listed for anyone";
        challenge_form?.SetActive(waiting == null);
        waiting_card?.SetActive(waiting != null);
        if (waiting != null && code_text != null)
            code_text.Text = waiting.Private ? waiting.Code : "";
        if (waiting != null && waiting_text != null)
            waiting_text.Text = waiting.Private ? "Tell your opponent this code. Waiting for them…" : "Listed in the open challenges. Waiting for an opponent…";
    }

    public ChallengeRequest Request
    {
        get
        {
            var t = Times[time];
            // The days a turn fill two arguments in a row. The starting choices give (10, false,
            // 600, 5, 0, 0, "random", false).
            return new ChallengeRequest(Boards[board], t.days, t.seconds, t.increment, t.perTurn, t.perTurn, Colours[colour].value, is_private);
        }
    }

    public void OpenChallenge()
    {
        if (link == null)
            return;
        // Taken once before the call, so choices changed while it is under way do not alter what
        // is sent.
        var request = Request;
        Say("Opening the challenge…");
        link.Call(s => s.ChallengeAsync(request), c =>
        {
            waiting = c;
            Say("");
            DrawChoices();
            link.Refresh();
        }, why => Say("The challenge was refused: " + why));
    }

    public void CancelChallenge()
    {
        if (link == null || waiting is not { } c)
            return;
        // The pattern above has copied the challenge into c, so its code is still there for the
        // call. The form comes back at once, without waiting for the server's answer.
        waiting = null;
        DrawChoices();
        link.Call(s => s.CancelAsync(c.Code), () => link.Refresh(), why => Say("Not cancelled: " + why));
    }

    /// <summary>Keeps the server's address and the name, checked; the link is made again with them.</summary>
    public void SaveSettings()
    {
        // Each check that fails shows its reason and returns before anything is stored, so the old
        // settings and link stay in use.
        string typed = (address_field?.Text ?? "").Trim();
        string name = (name_field?.Text ?? "").Trim();
        if (Host.Services.MatchServers is not { } servers)
        {
            Say("This game cannot play through a server");
            return;
        }
        if (typed.Length == 0)
        {
            Say("Type the match server's address, as http://HOST:PORT");
            return;
        }
        if (!servers.TryParse(typed, out _, out string why))
        {
            Say(why);
            return;
        }
        // Letters of any alphabet pass: "Ann-2" is accepted, "a/b" is not.
        if (name.Length is 0 or > MaxName || !name.All(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.' or '\''))
        {
            Say($"A name is 1 to {MaxName} letters, digits, spaces or - _ . '");
            return;
        }
        // Stored before the link is made again, because ServerLink.Of is handed only the host and
        // can learn the new values only from there.
        Prefs.ServerAddress.Set(Host.Preferences, typed);
        Prefs.PlayerName.Set(Host.Preferences, name);
        Host.Preferences.Save();
        // This challenge belongs to the link being replaced; kept, its code would later be
        // cancelled over the new one.
        waiting = null;
        link = ServerLink.Of(Host);
        refreshedAt = Host.Time.Now;
        Say("");
        Show(Page.Challenges);
        DrawChoices();
    }

    public const int MaxName = 24;

    private void Say(string text)
    {
        // The escaped text is kept as well as shown, because Draw writes the field to the label
        // again at each redraw.
        message = Printable.Escape(text);
        if (message_text != null)
            message_text.Text = message;
    }

    public void Back()
    {
        // Without a link the challenges page has nothing to show, so going back leads straight
        // home.
        if (page != Page.Challenges && link != null)
            Show(Page.Challenges);
        else
            Host.LoadScene("Home");
    }

    /// <summary>A challenge still open when the player leaves the lobby is taken back (an accepted one is refused quietly).</summary>
    protected internal override void OnDestroy()
    {
        // Both callbacks do nothing, since the lobby is going away and has no message line left to
        // write to.
        if (link != null && waiting is { } c)
            link.Call(s => s.CancelAsync(c.Code), () => { }, _ => { });
    }
}
