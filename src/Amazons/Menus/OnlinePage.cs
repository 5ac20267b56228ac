using Amazons.Online;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>
/// "Play online": host a match (the two-player settings, then the addresses, port and join code to
/// tell the friend while waiting) or join one by address and code. Nothing is discovered or
/// broadcast: a join goes to the address typed. Once the greeting is exchanged the match scene opens.
/// </summary>
public sealed class OnlinePage : Component, IFrameDemand
{
    public double SecondsToNextFrame() => Host.Services.Online is not { } c ? double.PositiveInfinity
        : c == woken ? OnlineMatch.WokenPollSeconds : OnlineMatch.PollSeconds;

    // The connection whose transport wakes the window as each event arrives, so the page need not poll often.
    private OnlineConnection? woken;

    public const int RecentKept = 3;
    public const int PortsTried = 5;

    public GameObject? choice, host_setup, host_waiting, join_setup;
    public Label? board_text, clock_text, increment_text, white_text, zero_text, forfeit_text;
    public Label? addresses_text, code_text, waiting_text, join_message;
    public TextField? address_field, code_field;
    public List<Button> recent_buttons = new();
    /// <summary>The heading over the recent addresses, shown only when there is one.</summary>
    public Label? recent_caption;

    public static readonly int[] Boards = { 6, 8, 10, 12 };
    public static readonly int[] Clocks = { -1, 60, 180, 300, 600, 1800 };
    public static readonly int[] Increments = { 0, 2, 5, 10 };
    public static readonly string[] WhiteChoices = { "you", "your friend", "random" };
    /// <summary>Minutes a side whose clock ran out while the link was down has to come back.</summary>
    public static readonly int[] ForfeitWaits = { 1, 2, 5, 10 };

    public int board = 2, clock, increment, white, forfeit = 1;
    public bool zero_loses;
    private readonly System.Diagnostics.Stopwatch connecting = new();
    private string joining = "";

    protected internal override void Start()
    {
        RecallChoices();
        // A connection made on the home screen's Resume arrives here to wait for the greeting.
        if (Host.Services.Online is { } c)
        {
            Show(c.Session.Role == OnlineRole.Host ? host_waiting : join_setup);
            connecting.Restart();
        }
        else
            Show(choice);
        Refresh();
    }

    private void Show(GameObject? group)
    {
        foreach (var g in new[] { choice, host_setup, host_waiting, join_setup })
            g?.SetActive(g == group);
    }

    public void ChooseHost() => Show(host_setup);

    public void ChooseJoin()
    {
        Show(join_setup);
        address_field?.Focus();
    }

    public void Back()
    {
        Cancel();
        if (choice?.ActiveSelf == true)
            Host.LoadScene("Home");
        else
            Show(choice);
    }

    public void NextBoard() => board = (board + 1) % Boards.Length;

    public void NextClock() => clock = (clock + 1) % Clocks.Length;

    public void NextIncrement() => increment = (increment + 1) % Increments.Length;

    public void NextWhite() => white = (white + 1) % WhiteChoices.Length;

    public void ToggleZero() => zero_loses = !zero_loses;

    public void NextForfeit() => forfeit = (forfeit + 1) % ForfeitWaits.Length;

    public OnlineSettings Settings
    {
        get
        {
            bool countdown = Clocks[clock] > 0;
            return new OnlineSettings
            {
                Width = Boards[board],
                StartMs = countdown ? Clocks[clock] * 1000 : -1,
                IncrementMs = countdown ? Increments[increment] * 1000 : 0,
                HostWhite = white switch { 0 => true, 1 => false, _ => Host.Random.Range(0, 2) == 0 },
                ZeroLoses = countdown && zero_loses,
                ForfeitMs = ForfeitWaits[forfeit] * 60_000,
            };
        }
    }

    /// <summary>Opens the match on the chosen port, or the next free one of a few; asks first where a saved match would be lost.</summary>
    public void OpenMatch() => NewMatch.AskBeforeLosing(this, NewMatch.Question, "Open the match", OpenMatchNow);

    /// <summary>The host's last choices come back, each checked against what the screen offers.</summary>
    private void RecallChoices()
    {
        var n = Prefs.OnlineHostChoices.Get(Host.Preferences).Split(' ');
        int At(int i, int count, int fallback) => i < n.Length && int.TryParse(n[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int v) && v < count ? v : fallback;
        board = At(0, Boards.Length, board);
        clock = At(1, Clocks.Length, clock);
        increment = At(2, Increments.Length, increment);
        white = At(3, WhiteChoices.Length, white);
        zero_loses = At(4, 2, zero_loses ? 1 : 0) == 1;
        forfeit = At(5, ForfeitWaits.Length, forfeit);
    }

    private void OpenMatchNow()
    {
        Cancel();
        Prefs.OnlineHostChoices.Set(Host.Preferences, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{board} {clock} {increment} {white} {(zero_loses ? 1 : 0)} {forfeit}"));
        Host.Preferences.Save();
        int first = Prefs.OnlinePort.Get(Host.Preferences);
        for (int port = first; port < first + PortsTried && port <= 65535; port++)
        {
            if (Host.Services.Network.Host(port) is not { } transport)
                continue;
            var session = new OnlineSession(OnlineRole.Host, JoinCode.New(), Settings, OnlineSession.StartClock());
            Host.Services.Online = new OnlineConnection(session, transport, port.ToString(System.Globalization.CultureInfo.InvariantCulture));
            var addresses = Host.Services.Network.LocalAddresses();
            if (addresses_text != null)
                addresses_text.Text = addresses.Count == 0
                    ? $"This computer shows no network address. Port {port}."
                    : $"Tell your friend: {string.Join("  or  ", addresses.Take(3))}   port {port}";
            if (code_text != null)
                code_text.Text = session.Code;
            Show(host_waiting);
            return;
        }
        if (addresses_text != null)
            addresses_text.Text = $"No port from {first} to {first + PortsTried - 1} could be opened.";
        Show(host_waiting);
    }

    public void Connect()
    {
        Cancel();
        string typed = address_field?.Text ?? "";
        if (!JoinAddress.TryParse(typed, out string host, out int port, out string why))
        {
            Say(char.ToUpperInvariant(why[0]) + why[1..] + ".");
            return;
        }
        if (JoinCode.Normalize(code_field?.Text) is not { } code)
        {
            Say($"The join code is {JoinCode.Length} letters and digits, as the host's screen shows it (never 0, 1, O, I or L).");
            return;
        }
        NewMatch.AskBeforeLosing(this, NewMatch.Question, "Connect", () =>
        {
            var session = new OnlineSession(OnlineRole.Join, code, new OnlineSettings(), OnlineSession.StartClock());
            Host.Services.Online = new OnlineConnection(session, Host.Services.Network.Join(host, port), typed.Trim());
            joining = typed.Trim();
            connecting.Restart();
        });
    }

    /// <summary>The join form's Cancel: stops a connection under way; with none, goes back to the choice.</summary>
    public void CancelJoin()
    {
        bool underWay = Host.Services.Online != null || joining.Length > 0;
        Cancel();
        if (!underWay)
            Show(choice);
    }

    /// <summary>Closes the connection being made; nothing of a saved match is touched.</summary>
    public void Cancel()
    {
        var c = Host.Services.Online;
        Host.Services.Online = null;
        c?.Dispose();
        joining = "";
        Say("");
    }

    public void UseRecent(int index)
    {
        var recent = Recent();
        if (index < recent.Count && address_field != null)
        {
            address_field.Text = recent[index];
            code_field?.Focus();
        }
    }

    private void Say(string text)
    {
        if (join_message != null)
            join_message.Text = text;
    }

    /// <summary>The remembered addresses, each checked again as it is read.</summary>
    public List<string> Recent() => Prefs.OnlineAddresses.Get(Host.Preferences)
        .Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Where(a => JoinAddress.TryParse(a, out _, out _, out _))
        .Distinct().Take(RecentKept).ToList();

    private void Remember(string address)
    {
        var list = Recent();
        list.Remove(address);
        list.Insert(0, address);
        Prefs.OnlineAddresses.Set(Host.Preferences, string.Join('\n', list.Take(RecentKept)));
        Host.Preferences.Save();
    }

    protected internal override void Tick()
    {
        Refresh();
        if (Host.Services.Online is not { } c)
            return;
        if (c != woken && c.Transport.WakeOnArrival(Host.WakeFromAnyThread))
            woken = c;
        c.Poll();
        var s = c.Session;
        if (s.State is OnlineState.Playing or OnlineState.Over)
        {
            if (s.Role == OnlineRole.Join && joining.Length > 0)
                Remember(joining);
            Host.LoadScene(Scenes.GameSceneBuilder.Name);
            return;
        }
        if (s.State == OnlineState.Closed)
        {
            string why = s.Status;
            Cancel();
            Say(why);
            if (waiting_text != null)
                waiting_text.Text = why;
            return;
        }
        if (s.Role == OnlineRole.Join)
            Say(s.State == OnlineState.Lost ? s.LostLine : $"Connecting to {Printable.Escape(c.Address)}… {(int)connecting.Elapsed.TotalSeconds} s");
    }

    private void Refresh()
    {
        if (board_text != null)
            board_text.Text = $"Board: {Boards[board]} × {Boards[board]}";
        bool countdown = Clocks[clock] > 0;
        if (clock_text != null)
            clock_text.Text = countdown ? $"Clock: {Clocks[clock] / 60} min each" : "Clock: none (time used is shown)";
        if (increment_text != null)
            increment_text.Text = countdown && Increments[increment] > 0 ? $"Increment: +{Increments[increment]} s" : "Increment: none";
        if (white_text != null)
            white_text.Text = $"White, moving first: {WhiteChoices[white]}";
        if (zero_text != null)
            zero_text.Text = countdown && zero_loses ? "A clock at zero: that side loses" : "A clock at zero: the match goes on";
        if (forfeit_text != null)
            forfeit_text.Text = countdown && zero_loses ? $"Wait for a side that is away: {ForfeitWaits[forfeit]} min" : "Wait for a side that is away: no need";
        var recent = Recent();
        recent_caption?.gameObject.SetActive(recent.Count > 0);
        for (int i = 0; i < recent_buttons.Count; i++)
        {
            recent_buttons[i].gameObject.SetActive(i < recent.Count);
            if (i < recent.Count && recent_buttons[i].gameObject.Scene.Find($"Recent address {i + 1} text")?.GetComponent<Label>() is { } l)
                l.Text = Printable.Escape(recent[i]);
        }
        if (waiting_text != null && Host.Services.Online?.Session is { Role: OnlineRole.Host } hs)
            waiting_text.Text = hs.State == OnlineState.Lost ? hs.LostLine : "Waiting for your opponent…";
    }
}
