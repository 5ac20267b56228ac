using Amazons.Hud;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Online;

/// <summary>
/// The match screen's side of an online match: the local player moves only their own side on the
/// controller, each finished turn goes to the session, and the opponent's turns come from it and are
/// played through the same steps. The panels say "You" and "Opponent", a dot shows the link, and a
/// line above the board says what the connection is doing.
/// </summary>
public sealed class OnlineMatch : Component, IFrameDemand, IRemoteMatch
{
    /// <summary>How often a resting window still looks at the network.</summary>
    public const double PollSeconds = 0.05;
    /// <summary>How often it looks when the network wakes it on every arrival: only the session's own timers need it.</summary>
    public const double WokenPollSeconds = 0.25;

    public Label? status;
    public Panel? dot;
    public GameObject? question;
    public Label? question_text;
    /// <summary>What an online match does not offer: the opponent must agree to a takeback, and the clocks run on.</summary>
    public static readonly string[] HiddenButtons = { "Redo button", "Pause button", "Hint button", "New match button", "End new match button" };
    public static readonly Rgba Up = Rgba.Hex(0x4caf50);
    public static readonly Rgba Down = Rgba.Hex(0xe53935);

    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public UIManager? ui_manager;
    public Scenes.HudLayout? hud_layout;
    public ButtonHandler? buttons;

    private GameManager gm = null!;
    private UIManager? ui;
    private OnlineConnection connection = null!;
    private int synced;
    private int game;
    private bool left;
    private bool wokenByNetwork;

    public OnlineSession Session => connection.Session;

    public double SecondsToNextFrame() => left ? double.PositiveInfinity : wokenByNetwork ? WokenPollSeconds : PollSeconds;

    protected internal override void Awake()
    {
        gm = game_manager ?? throw new InvalidOperationException("an online match is shown on a match screen");
        ui = ui_manager;
        connection = Host.Services.Online!;
        gm.online = this;
        var host = Host;
        wokenByNetwork = connection.Transport.WakeOnArrival(host.WakeFromAnyThread);
    }

    /// <summary>The board takes no press while it is the opponent's turn or the match is not being played.</summary>
    public bool HoldsBoard => left || Session.State != OnlineState.Playing || !Session.LocalToMove || Session.IsOver || Session.TakebackPending;

    protected internal override void Start()
    {
        var s = Session;
        game = s.Game;
        // The board faces this player's side for the whole match.
        gm.change_in_board_after_move = ChangeBoardAfterMove.None;
        gm.FlipBoard(!s.LocalWhite);
        foreach (var t in s.Record)
            gm.PlayWholeTurn(t.Turn);
        synced = s.Record.Count;
        Name(s.LocalWhite ? "White name" : "Black name", "You");
        Name(s.LocalWhite ? "Black name" : "White name", "Opponent");
        // Short, as the row's other captions, which share its size; the tooltip says who decides.
        if (Scene.Find("Undo button caption")?.GetComponent<Label>() is { } undo)
            undo.Text = "Take back";
        if (Scene.Find("Undo button")?.GetComponent<Button>() is { } undoButton)
            undoButton.Tooltip = "Ask your opponent to take back your last turn (Ctrl+Z)";
        foreach (var name in HiddenButtons)
            Scene.Find(name)?.SetActive(false);
        Mark();
        EndFromSession();
    }

    private void Name(string label, string text)
    {
        if (Scene.Find(label)?.GetComponent<Label>() is { } l)
            l.Text = text;
    }

    protected internal override void Tick()
    {
        if (left)
            return;
        connection.Poll();
        var s = Session;
        if (s.Game != game)
        {
            Rebuild();
            return;
        }
        if (gm.turns == synced + 1 && s.Record.Count == synced && gm.PlayedTurn(synced) is { } mine)
        {
            // The player's own turn, just finished on the board.
            if (!s.Play(mine, out _))
            {
                Rebuild();
                return;
            }
            synced++;
            // Saved again now that the turn's time is known: the controller saved it without.
            Mark();
            gm.SaveProgress();
        }
        else if (gm.turns == synced && s.Record.Count > synced && !gm.moved_an_amazon)
        {
            // Marked first, so the save at the end of each turn keeps its time.
            Mark();
            while (synced < s.Record.Count && gm.PlayWholeTurn(s.Record[synced].Turn))
                synced++;
            if (synced != s.Record.Count)
                Rebuild();
        }
        else if (s.Record.Count != synced || gm.turns < synced)
        {
            // A turn taken back, or the record agreed after the link came back.
            Rebuild();
            return;
        }
        EndFromSession();
        DrawClocks();
        Show();
    }

    /// <summary>The scene starts again from the session's record, as after a resume.</summary>
    private void Rebuild()
    {
        Mark();
        Host.LoadScene(Scenes.GameSceneBuilder.Name);
        left = true;
    }

    private void EndFromSession()
    {
        if (Session.Result is not { } r || gm.game_ended || r.reason == EndReason.Board)
            return;
        var result = r.whiteWon ? EndResult.WhiteWon : EndResult.BlackWon;
        string text = r.reason == EndReason.Resignation
            ? (r.whiteWon ? GameManager.BlackResignedText : GameManager.WhiteResignedText)
            : (r.whiteWon ? GameManager.BlackOutOfTimeText : GameManager.WhiteOutOfTimeText);
        gm.EndBy(result, r.reason, text);
        gm.SaveProgress();
    }

    private void DrawClocks()
    {
        if (ui == null)
            return;
        gm.whites_time = (float)(Session.ClockMs(true) / 1000);
        gm.blacks_time = (float)(Session.ClockMs(false) / 1000);
        ui.ShowClocks(gm.whites_time, gm.blacks_time, Session.Settings.Countdown);
    }

    private void Show()
    {
        var s = Session;
        if (dot != null)
            dot.Color = s.Connected && s.State != OnlineState.Lost ? Up : Down;
        string line = s.State switch
        {
            OnlineState.Lost => s.LostLine,
            OnlineState.Waiting => "Connecting…",
            OnlineState.Paused or OnlineState.Closed => s.Status,
            _ when s.TakebackPending => "Asked to take back: waiting for the answer…",
            _ when s.RematchPending => "Asked for a rematch: waiting for the answer…",
            _ => "",
        };
        foreach (var n in s.TakeNotices())
            Host.App.Log(Printable.Escape(n));
        if (status != null)
        {
            status.Text = line;
            var banner = status.gameObject.Parent ?? status.gameObject;
            if (banner.ActiveSelf != (line.Length > 0))
                banner.SetActive(line.Length > 0);
            PlaceOverBoard(hud_layout, banner, status);
        }
        // After a pause both must agree to go on; until then either may leave, the match saved to reconnect.
        bool paused = s.State == OnlineState.Paused;
        bool asking = s.TakebackOffered || s.RematchOffered || paused;
        if (question != null && question.ActiveSelf != asking)
            question.SetActive(asking);
        if (question_text != null && asking)
            question_text.Text = paused ? (s.CannotAgree ? "The match cannot go on." : s.ResumePending ? "Ready to go on: waiting for your opponent…" : s.ResumeOffered ? "Your opponent is ready to go on." : "The match is paused.")
                : s.TakebackOffered ? (s.TakebackTakesTwo ? "Your opponent asks to take back their last turn and your reply." : "Your opponent asks to take back their last turn.")
                : "Your opponent asks for a rematch, colours swapped.";
        Caption("Accept button text", paused ? "Resume the match" : "Accept");
        // Records that cannot be made one leave nothing to resume: only Leave.
        if (Scene.Find("Accept button") is { } accept && accept.ActiveSelf != !(paused && s.CannotAgree))
            accept.SetActive(!(paused && s.CannotAgree));
        Caption("Decline button text", paused ? "Leave" : "Decline");
    }

    private void Caption(string name, string text)
    {
        if (Scene.Find(name)?.GetComponent<Label>() is { } l && l.Text != text)
            l.Text = text;
    }

    /// <summary>The banner stands across the top of the board, whichever shape the window has.</summary>
    internal static void PlaceOverBoard(Scenes.HudLayout? layout, GameObject banner, Label label)
    {
        if (layout?.Layout is not { } l || banner.GetComponent<UiRect>() is not { } rect)
            return;
        float w = Math.Min(940, l.Board.W * 0.92f);
        var (x, y) = l.FromCentre(l.Board.CentreX, l.Board.Top - l.Board.H * 0.13f);
        rect.Position = new Vec2(x, y);
        rect.Size = new Vec2(w, 120);
        if (label.gameObject.GetComponent<UiRect>() is { } inner)
            inner.Size = new Vec2(w - 40, 100);
    }

    /// <summary>What the saved match keeps of the online side: updated with every turn.</summary>
    private void Mark() => gm.online_data = OnlineReconnect.Data(Session, connection.Address);

    /// <summary>The side panel's line for the side to move.</summary>
    public string Prompt => Session.State switch
    {
        OnlineState.Lost => "Connection lost",
        OnlineState.Paused => "Paused",
        OnlineState.Waiting => "Connecting…",
        OnlineState.Closed => "Match closed",
        _ when Session.IsOver => "",
        _ when !Session.LocalToMove => "Their turn",
        _ => gm.moved_an_amazon ? UIManager.ShootPrompt : UIManager.MoveQueenPrompt,
    };

    public bool CanAskTakeback => Session.State == OnlineState.Playing && !Session.IsOver && !Session.TakebackPending
        && Session.Record.Count > (Session.LocalWhite ? 0 : 1);

    public void AskTakeback()
    {
        // Saved with the question: an answer that comes while the game is closed is settled on the rejoin.
        if (!Session.AskTakeback())
            return;
        Mark();
        gm.SaveProgress();
    }

    public void Resign() => Session.Resign();

    public bool CanAskRematch => Session.CanAskRematch;

    public void AskRematch() => Session.AskRematch();

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool yes)
    {
        if (Session.State == OnlineState.Paused)
        {
            if (yes)
                Session.AskResume();
            else
                buttons?.GoHome();
        }
        else if (Session.TakebackOffered)
            Session.AnswerTakeback(yes);
        else if (Session.RematchOffered)
            Session.AnswerRematch(yes);
    }

    /// <summary>The player leaves: the link is closed, the saved match stays to reconnect or play on here.</summary>
    public void Leave()
    {
        if (left)
            return;
        left = true;
        Mark();
        gm.SaveProgress();
        Host.Services.Online = null;
        connection.Dispose();
    }
}
