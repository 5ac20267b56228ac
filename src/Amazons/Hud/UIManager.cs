using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Hud;

/// <summary>The match screen around the board: side panels, clocks, space counters, turn counter, end screen.</summary>
public sealed class UIManager : Component
{
    public GameObject white = null!;
    public GameObject black = null!;
    public Vec2 white_original_pos;
    public Vec2 black_original_pos;
    public Label white_clock = null!;
    public Label black_clock = null!;
    public Label white_space = null!;
    public Label black_space = null!;
    public GameObject end_screen = null!;
    public Label result_text = null!;
    /// <summary>Why the match ended, under the result.</summary>
    public Label? result_reason;
    public Label round_counter = null!;
    public Picture play_icon = Picture.IconPlay;
    public Picture pause_icon = Picture.IconPause;
    public UiImage pause_renderer = null!;
    /// <summary>False in a scene that shows the result its own way (the tutorial's last panel).</summary>
    public bool shows_end_screen = true;
    public Rgba clock_color = Rgba.White;
    public Rgba warning_color = Rgba.Hex(0xE5534B);
    /// <summary>A countdown clock below this many seconds is drawn in the warning colour.</summary>
    public float warning_seconds = 20;
    public Rgba turn_border = Rgba.Hex(0xE8B44C);
    /// <summary>Shown in the panel of the side whose turn the computer is working out.</summary>
    public Label? white_prompt;
    public Label? black_prompt;
    /// <summary>Over each clock: whether it shows the time left or the time used.</summary>
    public Label? white_clock_caption;
    public Label? black_clock_caption;
    public Label? pause_caption;
    /// <summary>The translucent card over the board while the clocks are paused.</summary>
    public GameObject? paused_card;

    /// <summary>Whether the result is up; it stays out of the way while an earlier position is reviewed.</summary>
    private bool _endShown;

    public const string MoveQueenPrompt = "Move a queen", ShootPrompt = "Shoot an arrow", ThinkingPrompt = "Thinking…", PausedPrompt = "Paused",
        HintPrompt = "Looking for a hint…", WonPrompt = "Won!", TimeUpCaption = "Time is up";

    // The panel of the side to move wears a border, so a glance tells whose turn it is.
    /// <summary>The controller of this component's scene, set by the scene builder.</summary>
    public Match.GameManager? game_manager;

    protected internal override void Tick()
    {
        var game = game_manager;
        if (game == null)
            return;
        SetBorder(white, !game.game_ended && game.whites_turn);
        SetBorder(black, !game.game_ended && !game.whites_turn);
        string prompt = Prompt(game);
        // Once the match is over the winner's panel says so, also where the end box is away (a resumed
        // or opened finished match, a review).
        bool whitePanel = game.game_ended ? game.end_result == EndResult.WhiteWon : game.whites_turn;
        if (game.game_ended)
            prompt = game.end_result is EndResult.WhiteWon or EndResult.BlackWon ? WonPrompt : "";
        if (white_prompt != null)
            white_prompt.Text = whitePanel ? prompt : "";
        if (black_prompt != null)
            black_prompt.Text = whitePanel ? "" : prompt;
        paused_card?.SetActive(Paused(game));
        end_screen.SetActive(_endShown && game.game_ended && !game.Reviewing);
        // Nothing to pause or hint once the match is over; a resignation or a loss on time is not taken back.
        SetInteractable("Pause button", !game.game_ended && game.turns >= 1 && game.clocks_on);
        // A match without clocks (a record opened for review has no times) shows none.
        if (!game.clocks_on && (white_clock.gameObject.ActiveSelf || black_clock.gameObject.ActiveSelf))
            HideClocks();
        SetInteractable("Hint button", !game.game_ended);
        // Online, a rematch is asked only once the match is over.
        if (game.online is { } online)
            SetInteractable("Rematch button", online.CanAskRematch);
        // Undo and Redo look usable only with something to take back or replay.
        SetInteractable("Undo button", game.CanUndo);
        SetInteractable("Redo button", game.CanRedo);
        if (pause_caption != null)
            pause_caption.Text = PauseShown(game) ? "Resume" : "Pause";
        // A count-up clock at 00:00 is no time used yet, not a clock run out.
        string caption = !game.clocks_on ? "" : game.clocks_descending ? "Time left" : "Time used";
        // A countdown at zero in a match that goes on says so in words, not only by its red 00:00.
        string Caption(float seconds) => game.clocks_on && game.clocks_descending && seconds <= 0 ? TimeUpCaption : caption;
        if (white_clock_caption != null)
            white_clock_caption.Text = white_clock.gameObject.ActiveSelf ? Caption(game.whites_time) : "";
        if (black_clock_caption != null)
            black_clock_caption.Text = black_clock.gameObject.ActiveSelf ? Caption(game.blacks_time) : "";
        // The first turn lifts a pause on its own, so the icon follows the clocks, not the last press.
        if (PauseShown(game))
            ChangeToPlayIcon();
        else
            ChangeToPauseIcon();
    }

    /// <summary>A pause the button can lift: the clocks start with the first turn, so none before it.</summary>
    private static bool PauseShown(Match.GameManager game) => game.clock_pause && game.turns >= 1;

    /// <summary>A pause the player can see: clocks that have started, in a match still going.</summary>
    public static bool Paused(Match.GameManager game) => game.clock_pause && game.clocks_on && game.turns >= 1 && !game.game_ended;

    /// <summary>The hint on show, in the move list's notation.</summary>
    public static string HintText(GridPos queen, GridPos target, GridPos arrow) => "Hint: " + Notation.Turn(queen, target, arrow);

    /// <summary>What the side to move is to do now; nothing once the match is over (the winner's panel then says so).</summary>
    public static string Prompt(Match.GameManager game)
    {
        if (game.game_ended)
            return "";
        if (game.online is { } online)
            return online.Prompt;
        if (Paused(game))
            return PausedPrompt;
        if (game.ComputerThinking)
            return ThinkingPrompt;
        if (game.HintThinking)
            return HintPrompt;
        if (game.refusal is { } why)
            return why;
        if (game.HintShown is { } hint)
            return HintText(hint.queen, hint.target, hint.arrow);
        return game.moved_an_amazon ? ShootPrompt : MoveQueenPrompt;
    }

    private readonly Dictionary<string, Button?> _buttons = new();

    private void SetInteractable(string name, bool on)
    {
        if (!_buttons.TryGetValue(name, out var button) || button is { HasGameObject: false })
            _buttons[name] = button = Scene.Find(name)?.GetComponent<Button>();
        if (button != null)
            button.Interactable = on;
    }

    private void SetBorder(GameObject panel, bool on)
    {
        if (panel.GetComponent<Panel>() is { } p)
        {
            p.BorderColor = on ? turn_border : Rgba.Clear;
            p.BorderWidth = on ? 6 : 0;
        }
    }

    public void FlipUI(bool flipped)
    {
        Place(white, flipped ? black_original_pos : white_original_pos);
        Place(black, flipped ? white_original_pos : black_original_pos);
    }

    private static void Place(GameObject panel, Vec2 pos)
    {
        var rect = panel.GetComponent<UiRect>();
        if (rect != null)
            rect.Position = pos;
    }

    public void ShowEndScreen(string result)
    {
        if (!shows_end_screen)
            return;
        _endShown = true;
        end_screen.SetActive(true);
        var shown = game_manager is { } gm ? Records.MatchResult.Of(gm) : null;
        result_text.Text = shown?.title ?? result;
        if (result_reason != null)
            result_reason.Text = shown?.reason ?? "";
    }

    /// <summary>Whether the result box is up now.</summary>
    public bool EndScreenShown => end_screen.ActiveSelf;

    public void HideEndScreen()
    {
        _endShown = false;
        end_screen.SetActive(false);
    }

    public void HideClocks()
    {
        white_clock.gameObject.SetActive(false);
        black_clock.gameObject.SetActive(false);
    }

    public void DisplayAvailableSpace(int whites_room_size, int black_room_size)
    {
        white_space.Text = whites_room_size.ToString(System.Globalization.CultureInfo.InvariantCulture);
        black_space.Text = black_room_size.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public void SetTurnCounter(int turns) => round_counter.Text = turns.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void ChangeToPlayIcon() => pause_renderer.Picture = play_icon;

    public void ChangeToPauseIcon() => pause_renderer.Picture = pause_icon;

    /// <summary>
    /// Runs one clock by one step (the frame's duration unless a step is given) and redraws it;
    /// returns that clock's new time. A zero step only redraws both labels and returns 1. The two
    /// point counts change nothing.
    /// </summary>
    public float ManageClocks(bool whites_turn, float whites_time, float blacks_time, int blacks_points, int whites_points, bool clocks_descending, float? time_step = null)
    {
        black_clock.gameObject.SetActive(true);
        white_clock.gameObject.SetActive(true);
        float step = time_step ?? Host.Time.DeltaTime;
        if (step == 0 || whites_turn)
        {
            float s = Match.GameManager.Charged(whites_time, step, clocks_descending);
            DrawClock(white_clock, s, clocks_descending);
            if (step != 0)
                return s;
        }
        float b = Match.GameManager.Charged(blacks_time, step, clocks_descending);
        DrawClock(black_clock, b, clocks_descending);
        return step == 0 ? 1f : b;
    }

    /// <summary>Both clock labels with the times the match holds, nothing run.</summary>
    public void ShowClocks(float whites_time, float blacks_time, bool clocks_descending) =>
        ManageClocks(false, whites_time, blacks_time, 0, 0, clocks_descending, 0);

    /// <summary>d to the given number of significant digits, halves to the even digit: 537 to 540, 125 to 120.</summary>
    internal static float Round(float d, int digits)
    {
        if (d == 0)
            return 0;
        float scale = (float)Math.Pow(10, Math.Floor(Math.Log10(Math.Abs(d))) + 1);
        float q = d / scale;
        return scale * (float)Math.Round((double)q, digits, MidpointRounding.ToEven);
    }

    private void DrawClock(Label label, float seconds, bool clocks_descending)
    {
        label.Text = ClockText(seconds, clocks_descending);
        label.Color = clocks_descending && seconds < warning_seconds ? warning_color : clock_color;
    }

    /// <summary>
    /// Seconds of running until a clock's text (or its warning colour) next changes: a whole second,
    /// except in a countdown's last seconds, which show hundredths and are redrawn twenty times a second.
    /// </summary>
    public const double LastSecondsRedraw = 0.05;

    public static double SecondsToNextClockChange(float seconds, bool clocks_descending)
    {
        const double late = 0.002;
        if (clocks_descending)
        {
            if (!(seconds > 0))
                return double.PositiveInfinity;
            // Hundredths change every frame; twenty redraws a second read as smoothly and cost a third.
            if (seconds < 15.5)
                return LastSecondsRedraw;
            return seconds - Math.Floor(seconds) + late;
        }
        return Math.Ceiling(seconds + late / 2) - seconds + late;
    }

    /// <summary>
    /// A clock's text: minutes and seconds; under 15 seconds of a countdown, seconds and hundredths
    /// after a dot, so 11.30 never reads as eleven minutes.
    /// </summary>
    public static string ClockText(float seconds, bool clocks_descending)
    {
        if (!(seconds > 0))
            return "00:00";
        long totalMs = (long)Math.Round((double)seconds * 1000, MidpointRounding.AwayFromZero);
        var span = TimeSpan.FromMilliseconds(totalMs);
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        if (span.TotalSeconds < 15.0 && clocks_descending)
            return string.Format(inv, "{0:00}.{1:00}", span.Seconds, span.Milliseconds / 10);
        return string.Format(inv, "{0:00}:{1:00}", span.Minutes, span.Seconds);
    }
}
