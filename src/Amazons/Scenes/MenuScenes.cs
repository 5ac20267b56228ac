using Amazons.AI;
using Amazons.Analysis;
using Amazons.Library;
using Amazons.Menus;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;
using static Amazons.Scenes.MenuBuilder;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The home screen and the settings screens.</summary>
internal static class MenuScenes
{
    public static void Home(Scene scene)
    {
        var home = scene.CreateObject("Home").AddComponent<HomePage>();
        scene.CreateObject("Banner").AddComponent<Amazons.Ads.BannerAd>();
        Title(scene, "Amazons", "Move a queen, shoot an arrow, take the space");
        Image(scene, "White queen art", null, new Vec2(-110, 560), new Vec2(200, 200), Picture.WhiteQueen);
        Image(scene, "Black queen art", null, new Vec2(110, 560), new Vec2(200, 200), Picture.BlackQueen);
        Image(scene, "Arrow art", null, new Vec2(0, 440), new Vec2(90, 90), Picture.Arrow);
        ServerScenes.HomeMatches(scene);

        home.resume_button = Primary(scene, "Resume button", 320, "Resume match", home.ResumeMatch);
        Secondary(scene, "Two players button", 195, "Two players", home.NewGame);
        Secondary(scene, "Computer button", 75, "Against the computer", home.VsAi);
        Secondary(scene, "Online button", -45, "Play online", home.PlayOnline);
        Secondary(scene, "Tutorial button", -165, "How to play", home.HelpPage);
        Secondary(scene, "Settings button", -285, "Settings", home.Settings);
        TextButton(scene, "Puzzles button", null, new Vec2(-375, -400), new Vec2(230, 96), "Puzzles", () => scene.Host.LoadScene(PuzzleScene.Name), Theme.PanelFill, 36)
            .Tooltip = "Endgame puzzles: white to play and win";
        TextButton(scene, "Editor button", null, new Vec2(-125, -400), new Vec2(230, 96), "Set up", () => scene.Host.LoadScene(PositionScene.Name), Theme.PanelFill, 36)
            .Tooltip = "Set up a position, then play it, solve it or save it";
        TextButton(scene, "Rules article button", null, new Vec2(125, -400), new Vec2(230, 96), "About the game", home.Info, Theme.PanelFill, 36);
        TextButton(scene, "Videos button", null, new Vec2(375, -400), new Vec2(230, 96), "Watch matches", home.OpenVideoChannel, Theme.PanelFill, 36);
        OpenRecordPanel? opener = null;
        TextButton(scene, "Open record button", null, new Vec2(-375, -540), new Vec2(230, 96), "Open record", () => opener?.Show(), Theme.PanelFill, 36);
        TextButton(scene, "Library button", null, new Vec2(-125, -540), new Vec2(230, 96), "Library", () => scene.Host.LoadScene(LibraryScene.Name), Theme.PanelFill, 36);
        TextButton(scene, "Statistics button", null, new Vec2(125, -540), new Vec2(230, 96), "Statistics", () => scene.Host.LoadScene(StatisticsScene), Theme.PanelFill, 36);
        TextButton(scene, "Quit button", null, new Vec2(375, -540), new Vec2(230, 96), "Quit", home.Exit, Theme.PanelFill, 36);

        var help = Panel(scene, "Help suggestion", null, new Vec2(0, -760), new Vec2(980, 230), Theme.PanelRaised, 36);
        Border(help, Theme.Accent, 5);
        Label(scene, "Help suggestion text", help, new Vec2(0, 55), new Vec2(900, 60), "New here? A short tutorial teaches the rules on a real board.", 36);
        TextButton(scene, "Help suggestion yes", help, new Vec2(-170, -45), new Vec2(300, 90), "Show me", home.HelpPage, Theme.Accent.WithAlpha(0.92f), 40);
        TextButton(scene, "Help suggestion no", help, new Vec2(170, -45), new Vec2(300, 90), "Not now", home.TurnOffHelpSuggestion, Theme.ButtonFill, 40).Cancels = true;
        help.SetActive(false);
        home.help_suggestion = help;

        // The two rows of small buttons read at one size, however long each caption is.
        foreach (var name in new[] { "Puzzles button", "Editor button", "Rules article button", "Videos button", "Open record button", "Library button", "Statistics button", "Quit button" })
            if (scene.Find(name + " text")?.GetComponent<Amazons.Platform.Ui.Label>() is { } caption)
                caption.SizeGroup = "Home small buttons";

        // Over the tutorial suggestion, covering it whole while it shows.
        // It stays until closed (its button or Escape), and its address can be copied.
        var link = Panel(scene, "Link message", null, new Vec2(0, -770), new Vec2(980, 250), Theme.PanelRaised, 36);
        Border(link, Theme.Warning, 4);
        Label(scene, "Link message text", link, new Vec2(0, 78), new Vec2(920, 50), "No browser could open the link. Its address:", 36, Theme.Text);
        home.link_message_address = Label(scene, "Link message address", link, new Vec2(0, 25), new Vec2(920, 50), "", 36, Theme.Accent);
        TextButton(scene, "Copy address button", link, new Vec2(-170, -68), new Vec2(300, 76), "Copy address", home.CopyLinkAddress, Theme.Accent.WithAlpha(0.92f), 38);
        TextButton(scene, "Link message close button", link, new Vec2(170, -68), new Vec2(300, 76), "Close", home.HideLinkMessage, Theme.ButtonFill, 38).Cancels = true;
        link.SetActive(false);
        home.link_message = link;
        // On a landscape window the notices grow into the room beside the buttons, each top just below the Quit row.
        var sizes = scene.CreateObject("Notice size").AddComponent<NoticeSize>();
        sizes.panels.Add((help, -600));
        sizes.panels.Add((link, -600));
        // Built last, so it is drawn over everything else of the home screen.
        opener = OpenRecord(scene);
        var columns = Columns(scene, "Puzzles button", "Editor button", "Rules article button", "Videos button", "Open record button", "Library button",
            "Statistics button", "Quit button", "Help suggestion", "Link message").Keep("Open record panel", 1300).Keep("Open record shade", 0);
        sizes.columns = columns;
        // Over the title, below the banner, clear of the buttons and of the tutorial suggestion at the bottom.
        scene.CreateObject("Save status").AddComponent(new SaveNotice { y = 795, columns = columns });
    }

    /// <summary>A second copy of the game: it says so, with the running copy's folders, and offers only Quit.</summary>
    public static void AlreadyRunning(Scene scene)
    {
        var page = scene.CreateObject("Already running").AddComponent<AlreadyRunningPage>();
        Title(scene, "Amazons", "The game is already running");
        page.message = Label(scene, "Already running text", null, new Vec2(0, 120), new Vec2(980, 400), "", 38);
        page.quit_button = TextButton(scene, "Quit button", null, new Vec2(0, -260), new Vec2(420, 110), "Quit", page.Quit, Theme.Accent.WithAlpha(0.92f), 44);
    }

    /// <summary>The home screen's record picker, hidden until "Open record".</summary>
    private static OpenRecordPanel OpenRecord(Scene scene)
    {
        var opener = scene.CreateObject("Open record").AddComponent<OpenRecordPanel>();
        opener.shade = Panel(scene, "Open record shade", null, new Vec2(0, 0), new Vec2(6000, 6000), Confirmation.BackdropColor, 0);
        opener.shade.SetActive(false);
        var panel = Panel(scene, "Open record panel", null, new Vec2(0, -20), new Vec2(980, 1260), Theme.PanelRaised, 40);
        Border(panel, Theme.Accent, 5);
        // Takes every click outside the panel's own buttons, so the home buttons beneath and beside it stay untouched;
        // the panel keeps the keys (its focus scope), so Escape and Tab reach its own buttons.
        var blocker = Rect(scene, "Open record blocker", panel, new Vec2(0, 0), new Vec2(6000, 6000));
        blocker.AddComponent(new Amazons.Platform.Ui.Button { Focusable = false });
        Label(scene, "Open record title", panel, new Vec2(0, 560), new Vec2(900, 80), "Open a game record", 54, Theme.Accent);
        opener.folder_label = Cut(Label(scene, "Open record folder", panel, new Vec2(0, 490), new Vec2(920, 44), "", 28, Theme.TextDim));
        for (int i = 0; i < 8; i++)
        {
            int index = i;
            var file = TextButton(scene, $"Record file {i + 1}", panel, new Vec2(0, 420 - i * 92), new Vec2(820, 84), "", () => opener.OpenFile(index), Theme.ButtonFill, 32);
            // The name above, and the record's players, result, length and date below it.
            if (scene.Find($"Record file {i + 1} text")?.GetComponent<Amazons.Platform.Ui.UiRect>() is { } nameRect)
            {
                nameRect.Position = new Vec2(0, 17);
                nameRect.Size = new Vec2(800, 40);
            }
            // A file's name and what is wrong with it come from outside: cut rather than run out of the panel.
            if (file.gameObject.GetComponentInChildren<Amazons.Platform.Ui.Label>() is { } name)
                name.Cut = true;
            opener.file_details.Add(Cut(Label(scene, $"Record file {i + 1} details", file.gameObject, new Vec2(0, -20), new Vec2(800, 34), "", 26, Theme.TextDim)));
            opener.file_buttons.Add(file);
        }
        opener.newer_button = TextButton(scene, "Newer records button", panel, new Vec2(-210, -335), new Vec2(400, 76), "Newer", opener.Newer, Theme.ButtonFill, 34);
        opener.older_button = TextButton(scene, "Older records button", panel, new Vec2(210, -335), new Vec2(400, 76), "Older", opener.Older, Theme.ButtonFill, 34);
        TextButton(scene, "Open clipboard button", panel, new Vec2(-210, -440), new Vec2(400, 100), "From the clipboard", opener.OpenClipboard, Theme.Accent.WithAlpha(0.92f), 40);
        var close = TextButton(scene, "Open record close button", panel, new Vec2(210, -440), new Vec2(400, 100), "Close", opener.Close, Theme.ButtonFill, 40);
        close.Cancels = true;
        close.Tooltip = "Close (Escape)";
        // The keyboard focus stays among the picker's controls while it is open.
        panel.AddComponent<Amazons.Platform.Ui.FocusScope>();
        opener.message = Label(scene, "Open record message", panel, new Vec2(0, -545), new Vec2(920, 90), "", 30, Theme.Warning);
        panel.SetActive(false);
        opener.panel = panel;
        return opener;
    }

    private static readonly (string text, float seconds)[] StartingTimes =
    {
        ("None", Prefs.NoClocks), ("1 min", 60), ("3 min", 180), ("5 min", 300), ("10 min", 600), ("30 min", 1800),
    };

    private static readonly (string text, float seconds)[] Increments = { ("None", 0), ("+2 s", 2), ("+5 s", 5), ("+10 s", 10) };

    private static readonly string[] Modes = { "Two players on this device" };

    private static readonly float[] BoardSides = { 6, 8, 10, 12 };

    private static readonly (string text, ChangeBoardAfterMove value)[] AfterTurn =
    {
        ("Turn the board", ChangeBoardAfterMove.FlipBoard), ("Turn the queens", ChangeBoardAfterMove.FlipPiecesRotation), ("Keep as is", ChangeBoardAfterMove.None),
    };

    public static void TwoPlayer(Scene scene)
    {
        // A new-match screen starts from its handler's defaults every time; it never reads the stored keys back.
        var h = scene.CreateObject("Two-player settings").AddComponent<SettingsHandler>();
        Title(scene, "Two players", "One device, passed across the table");
        h.starting_time_holder = OptionRow<FloatOption>(scene, "Starting time", 560, "Clock for each side",
            StartingTimes.Select(t => (t.text, (Action<FloatOption>)(o => { o.value = t.seconds; o.type = FloatOption.Type.StartingTime; }), t.seconds == h.start_time)).ToArray());
        h.increment_time_holder = OptionRow<FloatOption>(scene, "Increment", 400, "Time added after each move",
            Increments.Select(t => (t.text, (Action<FloatOption>)(o => { o.value = t.seconds; o.type = FloatOption.Type.TimeIncrement; }), t.seconds == h.time_inc)).ToArray());
        h.clock_zero_holder = OptionRow<ClockZeroOption>(scene, "Clock at zero", 240, ClockZeroCaption,
            ClockZero.Select(c => (c.text, (Action<ClockZeroOption>)(o => o.loses = c.loses), c.loses == h.clock_zero_loses)).ToArray());
        h.map_size_holder = OptionRow<FloatOption>(scene, "Board size", 80, "Board",
            BoardSides.Select(n => ($"{n} × {n}", (Action<FloatOption>)(o => { o.value = n; o.type = FloatOption.Type.MapSize; }), n == h.map_size)).ToArray());
        h.board_holder = OptionRow<BoardOption>(scene, "After each turn", -80, "After each turn",
            AfterTurn.Select(a => (a.text, (Action<BoardOption>)(o => o.value = a.value), a.value == h.board_after_move)).ToArray());
        h.highlighter_size_holder = OptionRow<BoolOption>(scene, "Marker", -240, "Square under the pointer",
            new[] { ("Small marker", (Action<BoolOption>)(o => o.big = false), !h.size_big), ("Big marker", o => o.big = true, h.size_big) });
        h.volume_slider = VolumeSlider(scene, -400, h.ChangeVolume);
        var names = scene.CreateObject("Player names").AddComponent<PlayerNames>();
        Amazons.Platform.Ui.TextField NameField(string side, float x)
        {
            var box = Panel(scene, $"{side} name field", null, new Vec2(x, -505), new Vec2(480, 76), Theme.Background, 16);
            Border(box, Theme.TextDim, 3);
            var field = box.AddComponent(new Amazons.Platform.Ui.TextField { MaxLength = 40, TextColor = Theme.Text, Placeholder = $"{side}'s name (optional)" });
            field.label = Label(scene, $"{side} name field text", box, default, new Vec2(450, 66), "", 32, Theme.Text, Amazons.Platform.Ui.TextAlign.Left);
            return field;
        }
        names.white = NameField("White", -250);
        names.black = NameField("Black", 250);
        Primary(scene, "Start button", -620, "Start match", h.NextStage);
        Secondary(scene, "Back button", -780, "Back", h.GoBack).Tooltip = "Back (Escape)";
        Columns(scene, "Volume*", "White name field", "Black name field", "Start button", "Back button");
    }

    private const string ClockZeroCaption = "A clock at zero";

    private static readonly (string text, bool loses)[] ClockZero = { ("The match goes on", false), ("That side loses", true) };

    public static void VsComputer(Scene scene)
    {
        var h = scene.CreateObject("Computer settings").AddComponent<VsComputerSettings>();
        Title(scene, "Against the computer", "Choose the strength, your side and the clocks");
        h.computer_options = OptionRow<AiFloatOption>(scene, "Strength", 560, "Strength",
            Strength.Offered.Select(s => (s.name, (Action<AiFloatOption>)(o => { o.value = s.level; o.type = AiFloatOption.Type.ComputerDifficulty; }), s.level == h.computer_difficulty)).ToArray(), lines: 2);
        // The chosen strength's words stand on the caption's line, right of "Strength".
        Label(scene, "Strength help", null, new Vec2(150, 670), new Vec2(680, 40), Strength.Offered.First(s => s.level == (int)h.computer_difficulty).caption, 32, Theme.TextDim, Amazons.Platform.Ui.TextAlign.Right);
        scene.CreateObject("Strength help writer").AddComponent(new StrengthCaption { handler = h });
        h.side_holder = OptionRow<AiSideOption>(scene, "You play", 360, "You play",
            new[] { ("White, moving first", (Action<AiSideOption>)(o => o.player_white = true), h.player_white), ("Black", o => o.player_white = false, !h.player_white) });
        h.starting_time_holder = OptionRow<AiFloatOption>(scene, "Starting time", 200, "Clock for each side",
            StartingTimes.Select(t => (t.text, (Action<AiFloatOption>)(o => { o.value = t.seconds; o.type = AiFloatOption.Type.StartingTime; }), t.seconds == h.start_time)).ToArray());
        h.increment_time_holder = OptionRow<AiFloatOption>(scene, "Increment", 40, "Time added after each move",
            Increments.Select(t => (t.text, (Action<AiFloatOption>)(o => { o.value = t.seconds; o.type = AiFloatOption.Type.TimeIncrement; }), t.seconds == h.time_inc)).ToArray());
        h.clock_zero_holder = OptionRow<AiClockZeroOption>(scene, "Clock at zero", -120, ClockZeroCaption,
            ClockZero.Select(c => (c.text, (Action<AiClockZeroOption>)(o => o.loses = c.loses), c.loses == h.clock_zero_loses)).ToArray());
        h.map_size_holder = OptionRow<AiFloatOption>(scene, "Board size", -280, "Board",
            BoardSides.Select(n => ($"{n} × {n}", (Action<AiFloatOption>)(o => { o.value = n; o.type = AiFloatOption.Type.MapSize; }), n == h.map_size)).ToArray());
        h.highlighter_size_holder = OptionRow<AiBoolOption>(scene, "Marker", -440, "Square under the pointer",
            new[] { ("Small marker", (Action<AiBoolOption>)(o => o.big = false), !h.size_big), ("Big marker", o => o.big = true, h.size_big) });
        h.volume_slider = VolumeSlider(scene, -585, h.ChangeVolume);
        Primary(scene, "Start button", -720, "Start match", h.NextStage);
        Secondary(scene, "Back button", -850, "Back", h.GoBack).Tooltip = "Back (Escape)";
        Columns(scene, "Board size*", "Marker*", "Volume*", "Start button", "Back button");
    }

    public static void DuringGame(Scene scene)
    {
        var h = scene.CreateObject("Match settings").AddComponent<DuringGameSettingsHandler>();
        Title(scene, "Match settings", "Changes apply when you go back to the match");
        var (computer, clocks, countdown) = SavedMatchKind(scene.Host);
        // Only what the match can use: an increment needs countdown clocks, and against the computer
        // the board keeps the player's side towards the player.
        float y = 560;
        if (countdown)
        {
            // The same increments as a new match offers, so a match set up with any of them can keep it.
            h.increment_time_holder = OptionRow<DurFloatOption>(scene, "Increment", y, "Time added after each move",
                Increments.Select(t => (t.text, (Action<DurFloatOption>)(o => o.value = t.seconds), false)).ToArray());
            y -= 180;
        }
        h.highlighter_size_holder = OptionRow<DurBoolOption>(scene, "Marker", y, "Square under the pointer",
            new[] { ("Small marker", (Action<DurBoolOption>)(o => o.big = false), false), ("Big marker", o => o.big = true, false) });
        y -= 180;
        if (!computer)
        {
            h.board_holder = OptionRow<DurBoardOption>(scene, "After each turn", y, "After each turn",
                AfterTurn.Select(a => (a.text, (Action<DurBoardOption>)(o => o.value = a.value), false)).ToArray());
            y -= 180;
        }
        h.volume_slider = VolumeSlider(scene, y, h.ChangeVolume);
        y -= 180;
        if (clocks)
        {
            var restart = TextButton(scene, "Restart clocks button", null, new Vec2(0, y), new Vec2(760, 100), DuringGameSettingsHandler.RestartCaption, h.AskRestartTime, Theme.PanelFill, 42);
            restart.Tooltip = "Both clocks start again from the match's starting time";
            h.restart_button = restart;
            y -= 140;
        }
        // The board's colours, the interface size and the rest, without leaving the match for home.
        Secondary(scene, "All settings button", y, "Board, size and more", h.AllSettings).Tooltip = "Board colours, interface size, sound and the rest";
        Primary(scene, "Resume button", -620, "Back to the match", h.Resume).Tooltip = "Back to the match (Escape)";
        Secondary(scene, "Home button", -780, "Home", h.GoBack);
        Columns(scene, "Volume*", "Restart clocks button", "All settings button", "Resume button", "Home button");
    }

    public const string StatisticsScene = "Statistics";

    /// <summary>Wins and losses against each strength of the computer, with the totals.</summary>
    public static void Statistics(Scene scene)
    {
        var screen = scene.CreateObject("Statistics screen").AddComponent<StatisticsScreen>();
        Title(scene, "Statistics", "Your matches against the computer");
        float y = 560;
        void Row(string name, string strength, float at, float font, Rgba color, out Amazons.Platform.Ui.Label won, out Amazons.Platform.Ui.Label lost)
        {
            Label(scene, name + " strength", null, new Vec2(-230, at), new Vec2(520, 60), strength, font, color, Amazons.Platform.Ui.TextAlign.Left);
            won = Label(scene, name + " won", null, new Vec2(150, at), new Vec2(200, 60), "", font, color);
            lost = Label(scene, name + " lost", null, new Vec2(370, at), new Vec2(200, 60), "", font, color);
        }
        Row("Heading", "Strength", y, 40, Theme.TextDim, out var hw, out var hl);
        hw.Text = "Won";
        hl.Text = "Lost";
        for (int i = 0; i < Strength.Offered.Length; i++)
        {
            Row($"Strength {i + 1}", Strength.Offered[i].name, y - 90 * (i + 1), 44, Theme.Text, out var won, out var lost);
            screen.rows.Add((won, lost));
        }
        float totals = y - 90 * (Strength.Offered.Length + 1) - 10;
        Row("Total", "All strengths", totals, 44, Theme.Accent, out var totalWon, out var totalLost);
        (screen.total_won, screen.total_lost) = (totalWon, totalLost);
        screen.note = Label(scene, "Statistics note", null, new Vec2(0, totals - 100), new Vec2(Width, 48), "", 34, Theme.TextDim);
        Secondary(scene, "Clear statistics button", -560, "Forget these counts", screen.AskClear);
        Secondary(scene, "Back button", -720, "Back", screen.GoBack).Tooltip = "Back (Escape)";
        Columns(scene, "Clear statistics button", "Back button");
    }

    /// <summary>The general settings' rows: key, row name, caption, and each choice's text and value.</summary>
    private static readonly (string key, string name, string caption, (string text, float value)[] choices)[] GeneralRows =
    {
        (Persistence.Prefs.BoardColours.Key, "Board colours", "Board colours", new[] { ("Wood", 0f), ("Blue and sand", 1f), ("High contrast", 2f) }),
        (Persistence.Prefs.ShowCoordinates.Key, "Coordinates", "Letters and numbers round the board", new[] { ("Shown", 1f), ("Hidden", 0f) }),
        (Persistence.Prefs.ShowLegalSquares.Key, "Legal squares", "Squares a selected queen can reach", new[] { ("Marked", 1f), ("Not marked", 0f) }),
        (Persistence.Prefs.AnimateMoves.Key, "Movement", "Queens and arrows", new[] { ("Slide and fly", 1f), ("Appear at once", 0f) }),
        (Persistence.Prefs.InterfaceSize.Key, "Interface size", "Size of the match screen's panels and of all text", new[] { ("Small", 0.85f), ("Normal", 1f), ("Large", 1.2f), ("Largest", 1.4f) }),
        (Persistence.Prefs.FullScreen.Key, "Full screen", "Window", new[] { ("In a window", 0f), ("Full screen (F11)", 1f) }),
        (Persistence.Prefs.EngineView.Key, "Engine view", "Show the engine's view against the computer",
            EngineViews.Offered.Select(o => (o.text, (float)o.value)).ToArray()),
    };

    /// <summary>What the saved match is: against the computer, with clocks, with countdown clocks; the keys decide for a match not yet saved.</summary>
    private static (bool computer, bool clocks, bool countdown) SavedMatchKind(Host host)
    {
        var p = host.Preferences;
        var record = SavedMatchKeeper.Of(host).Read().record;
        bool computer = record?.computer_player?.on ?? Prefs.CompDifficulty.Get(p) >= -1;
        bool clocks = record?.clocks_on ?? Prefs.StartTime.Get(p) >= 0;
        bool countdown = clocks && (record?.clocks_descending ?? true);
        return (computer, clocks, countdown);
    }

    /// <summary>The settings opened from a match's settings: the way back leads to the match.</summary>
    public const string GeneralFromMatchScene = "SettingsFromMatch";

    public static void General(Scene scene) => General(scene, fromMatch: false);

    public static void GeneralFromMatch(Scene scene) => General(scene, fromMatch: true);

    private static void General(Scene scene, bool fromMatch)
    {
        var settings = scene.CreateObject("General settings").AddComponent<GeneralSettings>();
        if (fromMatch)
            settings.back_scene = GameSceneBuilder.Name;
        var modes = scene.CreateObject("Mode choice").AddComponent<NewGameModeHandler>();
        Title(scene, "Settings");
        settings.volume_slider = VolumeSlider(scene, 620, settings.ChangeVolume);
        float y = 460;
        foreach (var (key, name, caption, choices) in GeneralRows)
        {
            settings.holders[key] = OptionRow<SettingOption>(scene, name, y, caption,
                choices.Select(c => (c.text, (Action<SettingOption>)(o => { o.setting = key; o.value = c.value; }), false)).ToArray(), height: 80);
            y -= 150;
        }
        // A row of modes only when there is a mode to choose.
        if (Modes.Length > 1)
            modes.game_mode_holder = OptionRow<NewGameOption>(scene, "Mode", y, "Start over: forget the saved match",
                Modes.Select((m, i) => (m, (Action<NewGameOption>)(_ => { }), i == 0)).ToArray());
        else
            Label(scene, "Start over caption", null, new Vec2(0, y + 78), new Vec2(Width, 48), "Start over: forget the saved match", 38, Theme.TextDim, Amazons.Platform.Ui.TextAlign.Left);
        Secondary(scene, "Start over button", Modes.Length > 1 ? y - 150 : y - 10, "Set up a new match", modes.NextStage);
        Label(scene, "About", null, new Vec2(0, -700), new Vec2(Width, 44), "Your preferences and the saved match stay on this computer.", 32, Theme.TextDim);
        if (fromMatch)
            Primary(scene, "Back button", -820, "Back to the match", settings.Back).Tooltip = "Back to the match (Escape)";
        else
            Secondary(scene, "Back button", -820, "Back", settings.Back).Tooltip = "Back (Escape)";
        Columns(scene, "Interface size*", "Full screen*", "Engine view*", "Mode*", "Start over*", "About", "Back button");
    }
}

/// <summary>Tells the player what the selected strength means.</summary>
public sealed class StrengthCaption : Component
{
    public VsComputerSettings handler = null!;

    protected internal override void Tick()
    {
        var label = Scene.Find("Strength help")?.GetComponent<Amazons.Platform.Ui.Label>();
        var s = Strength.Offered.FirstOrDefault(o => o.level == (int)handler.computer_difficulty);
        if (label != null && s.caption != null)
            label.Text = s.caption;
    }
}
