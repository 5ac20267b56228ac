using Amazons.Hud;
using Amazons.Match;
using Amazons.Online;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.ServerPlay;

/// <summary>
/// The match screen's side of a match through a server: the player moves only their own side, each
/// finished turn goes to the server and counts once it confirms (a refused one is taken off the
/// board, with the server's reason); the other player's turns come from the server's views. The
/// clocks are the server's. A spectator's board takes no press.
/// </summary>
public sealed class ServerMatch : Component, IFrameDemand, IRemoteMatch, IMatchChat
{
    /// <summary>How often a resting window redraws the clocks; the server's news wakes it at once.</summary>
    public const double PollSeconds = 0.25;
    public const string RefusedPrefix = "The server refused the turn: ";
    public const string WatchingNotice = "Watching: you cannot move here";
    public const string RematchWatched = "The players began a rematch: you are watching it";
    /// <summary>How long an answer or a refusal stays over the board.</summary>
    public const double SaidSeconds = 6;

    public GameManager? game_manager;
    public UIManager? ui_manager;
    public Scenes.HudLayout? hud_layout;
    /// <summary>Its message strip takes the notices that last, away from the board.</summary>
    public RecordsHud? records_hud;
    public Label? status;
    public Panel? dot;
    public GameObject? question;
    public Label? question_text;

    private GameManager gm = null!;
    private UIManager? ui;
    private ServerLink link = null!;
    private long id;
    private int synced;
    private bool pending;
    private bool left;
    private bool following;
    private string said = "";
    private string saidShown = "";
    private double saidAt;
    private string notice = "";
    private ServedMatch? shown;
    private double shownAt;

    /// <summary>A match through a server is on show: the link knows the match the screen opens on.</summary>
    public static bool Showing(Host host) => host.Services.Server is { Showing: not 0 } s && s.Matches.ContainsKey(s.Showing);

    /// <summary>Sets the controller up for the match on show: its board, no clocks of its own, nothing saved on this computer.</summary>
    public static bool SetUpFor(Host host, GameManager gm)
    {
        if (!Showing(host))
            return false;
        var link = host.Services.Server!;
        int width = link.Matches[link.Showing].Width;
        gm.ai_white = gm.ai_black = false;
        gm.width = width;
        gm.dimensions = new GridPos(width, width);
        gm.clocks_on = false;
        gm.clock_zero_loses = false;
        gm.time_increment = 0;
        gm.clocks_descending = true;
        return true;
    }

    public ServedMatch View => link.Matches[id];
    public bool Watching => Watches(link, View);
    public bool Spectating => Watching;

    /// <summary>This computer only watches the match: asked to, or not one of its players.</summary>
    public static bool Watches(ServerLink link, ServedMatch v) => link.Watching || v.WhiteId != link.PlayerId && v.BlackId != link.PlayerId;

    /// <summary>The controls that act for a player, which a spectator is not offered.</summary>
    public static readonly string[] PlayersButtons = { "Chat button", "Rematch button", "Undo button", "End rematch button" };
    /// <summary>The side at the bottom: the player's, or white for a spectator.</summary>
    public bool LocalWhite => View.BlackId != link.PlayerId || link.Watching;

    public double SecondsToNextFrame() => left ? double.PositiveInfinity : PollSeconds;

    protected internal override void Awake()
    {
        gm = game_manager ?? throw new InvalidOperationException("a match through a server is shown on a match screen");
        ui = ui_manager;
        link = Host.Services.Server!;
        id = link.Showing;
        gm.online = this;
    }

    protected internal override void Start()
    {
        var v = View;
        gm.change_in_board_after_move = ChangeBoardAfterMove.None;
        gm.FlipBoard(!LocalWhite);
        foreach (var t in v.Turns)
        {
            if (Parse(t) is not { } turn || !gm.PlayWholeTurn(turn))
                break;
            synced++;
        }
        Name("White name", v.White, v.WhiteId);
        Name("Black name", v.Black, v.BlackId);
        foreach (var name in OnlineMatch.HiddenButtons)
            Scene.Find(name)?.SetActive(false);
        // A turn is taken back only when the opponent agrees, as in a match by address.
        if (Scene.Find("Undo button caption")?.GetComponent<Label>() is { } undo)
            undo.Text = "Take back";
        if (Scene.Find("Undo button")?.GetComponent<Button>() is { } undoButton)
            undoButton.Tooltip = "Ask your opponent to take back your last turn (Ctrl+Z)";
        said = link.Carried;
        link.Carried = "";
        EndFromServer();
    }

    private void Name(string label, string name, long player)
    {
        if (Scene.Find(label)?.GetComponent<Label>() is { } l)
            l.Text = player == link.PlayerId && !link.Watching ? $"{name} (you)" : name;
    }

    private static RecordedTurn? Parse(string text) =>
        Notation.TryParseTurn(text, out var from, out var to, out var arrow, out _) ? new RecordedTurn(from, to, arrow) : null;

    protected internal override void Tick()
    {
        if (left)
            return;
        link.Poll();
        // A reply just polled may have sent the screen to be built again.
        if (left || link.Showing != id || !link.Matches.ContainsKey(id))
            return;
        if (link.Answers.Remove(id, out var answer))
            said = answer;
        // The rematch began: the screen goes on to it, colours exchanged.
        if (!Watching && link.RematchOf.TryGetValue(id, out long next) && link.Matches.ContainsKey(next))
        {
            link.Showing = next;
            Rebuild("the rematch began");
            return;
        }
        // A spectator goes on to watch the players' rematch.
        if (Watching && !following && link.RematchOf.TryGetValue(id, out long rematch))
        {
            following = true;
            link.Call(s => s.LeaveAsync(id), () => { }, _ => { });
            link.Carried = RematchWatched;
            link.OpenMatch(Host, rematch, true, why => said = "Cannot watch the rematch: " + Printable.Escape(why));
        }
        var v = View;
        if (!ReferenceEquals(v, shown))
        {
            shown = v;
            shownAt = Host.Time.Now;
        }
        if (!pending)
        {
            if (gm.turns == synced + 1 && v.Turns.Count == synced && !Watching && gm.PlayedTurn(synced) is { } mine)
                Send(mine);
            else if (gm.turns == synced && v.Turns.Count > synced && !gm.moved_an_amazon)
            {
                while (synced < v.Turns.Count && Parse(v.Turns[synced]) is { } turn && gm.PlayWholeTurn(turn))
                    synced++;
                if (synced != v.Turns.Count)
                {
                    Rebuild("a turn from the server does not play here");
                    return;
                }
            }
            else if (v.Turns.Count != synced || gm.turns < synced)
            {
                // The server's record and the board part ways (a half-turn undone is the player's own).
                if (!(gm.turns == synced && gm.moved_an_amazon))
                {
                    Rebuild("the server's record and the board part ways");
                    return;
                }
            }
        }
        EndFromServer();
        DrawClocks();
        Show();
    }

    private void Send(RecordedTurn turn)
    {
        pending = true;
        int seq = synced;
        string text = turn.ToString();
        link.Call(s => s.TurnAsync(id, seq, text), v =>
        {
            pending = false;
            link.Replied(v);
            if (v.Turns.Count > seq && v.Turns[seq] == text)
            {
                synced = seq + 1;
                said = "";
            }
            else
                Rebuild("the server kept another turn");
        }, why =>
        {
            pending = false;
            link.Carried = RefusedPrefix + why;
            Rebuild(Printable.Escape(why));
        });
    }

    /// <summary>The screen starts again from the server's record, as it was confirmed.</summary>
    private void Rebuild(string why)
    {
        if (left)
            return;
        Host.App.Log($"the match through the server is shown again from its record ({why}; {synced} turns confirmed, {gm.turns} on the board, {View.Turns.Count} on the server)");
        left = true;
        Host.LoadScene(Scenes.GameSceneBuilder.Name);
    }

    private void EndFromServer()
    {
        var v = View;
        if (!v.Over || gm.game_ended || v.Reason == "no-move")
            return;
        bool whiteWon = v.Winner == "white";
        var result = whiteWon ? EndResult.WhiteWon : EndResult.BlackWon;
        if (v.Reason == "resignation")
            gm.EndBy(result, EndReason.Resignation, whiteWon ? GameManager.BlackResignedText : GameManager.WhiteResignedText);
        else
            gm.EndBy(result, EndReason.Time, whiteWon ? GameManager.BlackOutOfTimeText : GameManager.WhiteOutOfTimeText);
    }

    private void DrawClocks()
    {
        if (ui == null)
            return;
        var v = View;
        long now = v.NowMs + (long)((Host.Time.Now - shownAt) * 1000);
        gm.whites_time = v.LeftMs(true, now) / 1000f;
        gm.blacks_time = v.LeftMs(false, now) / 1000f;
        ui.ShowClocks(gm.whites_time, gm.blacks_time, true);
        // A match by days (or a long clock) runs past the hour the match screen's clocks show.
        if (gm.whites_time >= 3600 && ui.white_clock is { } w)
            w.Text = LongClock(gm.whites_time);
        if (gm.blacks_time >= 3600 && ui.black_clock is { } b)
            b.Text = LongClock(gm.blacks_time);
    }

    /// <summary>A time of an hour or more: days and hours past a day, hours, minutes and seconds below.</summary>
    public static string LongClock(float seconds)
    {
        var t = TimeSpan.FromSeconds(Math.Floor(seconds));
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        return t.TotalDays >= 1 ? string.Format(inv, "{0} d {1:00} h", (int)t.TotalDays, t.Hours)
            : string.Format(inv, "{0}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
    }

    private void Show()
    {
        if (dot != null)
            dot.Color = link.Connected ? OnlineMatch.Up : OnlineMatch.Down;
        // An answer or a refusal stands over the board for a few seconds; a lost link until it is back.
        if (said != saidShown)
            (saidShown, saidAt) = (said, Host.Time.Now);
        else if (said.Length > 0 && Host.Time.Now - saidAt >= SaidSeconds)
            said = saidShown = "";
        string line = link.Trouble.Length > 0 ? link.Trouble : said;
        var ask = link.Takebacks.GetValueOrDefault(id);
        var rematch = link.Rematches.GetValueOrDefault(id);
        bool mine = !Watching;
        // Notices that last go to the message strip once each, never over the board.
        string now = !mine ? WatchingNotice
            : ask?.AskerId == link.PlayerId ? "Asked to take back: waiting for the answer…"
            : rematch is { State: "offered" } && rematch.FromId == link.PlayerId ? "Asked for a rematch: waiting for the answer…"
            : rematch is { State: "declined" } && rematch.FromId == link.PlayerId ? "Your opponent declined the rematch."
            : "";
        if (now != notice)
        {
            notice = now;
            if (now.Length > 0)
                records_hud?.Say(now);
        }
        question_line = !mine ? ""
            : ask != null && ask.AskerId != link.PlayerId
                ? (ask.TakesBack == 2 ? "Your opponent asks to take back their last turn and your reply." : "Your opponent asks to take back their last turn.")
            : rematch is { State: "offered" } && rematch.FromId != link.PlayerId ? "Your opponent asks for a rematch, colours swapped."
            : "";
        if (question != null && question.ActiveSelf != (question_line.Length > 0))
            question.SetActive(question_line.Length > 0);
        if (question_text != null && question_text.Text != question_line)
            question_text.Text = question_line;
        if (status == null)
            return;
        status.Text = line;
        var banner = status.gameObject.Parent ?? status.gameObject;
        if (banner.ActiveSelf != (line.Length > 0))
            banner.SetActive(line.Length > 0);
        OnlineMatch.PlaceOverBoard(hud_layout, banner, status);
    }

    private string question_line = "";

    public bool HoldsBoard => left || Watching || pending || !link.Connected || View.Over || View.WhiteToMove != LocalWhite || link.Takebacks.ContainsKey(id);

    public string Prompt =>
        Watching ? (View.WhiteToMove ? "White to move" : "Black to move")
        : !link.Connected ? "Connection lost"
        : pending ? "Sending the turn…"
        : View.WhiteToMove != LocalWhite ? "Their turn"
        : gm.moved_an_amazon ? UIManager.ShootPrompt : UIManager.MoveQueenPrompt;

    /// <summary>The player has a turn of their own to take back, and no question waits.</summary>
    public bool CanAskTakeback => !Watching && link.Connected && !pending && !View.Over && !link.Takebacks.ContainsKey(id)
        && View.Turns.Count > (LocalWhite ? 0 : 1);

    public void AskTakeback()
    {
        if (!CanAskTakeback)
            return;
        // The question comes back to the asker as news, in order with its answer; the reply may come after the answer.
        link.Call(s => s.AskTakebackAsync(id, View.Turns.Count), _ => { }, why => said = "Not asked: " + why);
    }

    public void Resign()
    {
        if (Watching)
            return;
        link.Call(s => s.ResignAsync(id), link.Replied, why => said = "Not resigned: " + why);
    }

    /// <summary>After the match, while no rematch has begun and the player's own offer does not wait.</summary>
    public bool CanAskRematch
    {
        get
        {
            if (Watching || !link.Connected || !View.Over || link.RematchOf.ContainsKey(id))
                return false;
            // Asking again while the opponent's offer waits accepts it.
            return link.Rematches.GetValueOrDefault(id) is not { State: "offered" } offer || offer.FromId != link.PlayerId;
        }
    }

    public void AskRematch()
    {
        if (CanAskRematch)
            link.Call(s => s.OfferRematchAsync(id), Rematched, why => said = "No rematch: " + why);
    }

    private void Rematched(RematchNews n)
    {
        link.Rematches[id] = n;
        if (n.NewMatchId != 0)
            link.RematchOf[id] = n.NewMatchId;
    }

    public void Accept() => Answer(true);

    public void Decline() => Answer(false);

    private void Answer(bool yes)
    {
        if (link.Takebacks.GetValueOrDefault(id) is { } ask && ask.AskerId != link.PlayerId)
        {
            link.Takebacks.Remove(id);
            link.Call(s => s.AnswerTakebackAsync(id, yes), link.Seen, why => said = "Not answered: " + why);
        }
        else if (link.Rematches.GetValueOrDefault(id) is { State: "offered" } r && r.FromId != link.PlayerId)
        {
            link.Rematches.Remove(id);
            link.Call(s => s.AnswerRematchAsync(id, yes), Rematched, why => said = "Not answered: " + why);
        }
    }

    public void Leave()
    {
        if (left)
            return;
        left = true;
        if (Watching)
            link.Call(s => s.LeaveAsync(id), () => { }, _ => { });
        link.Showing = 0;
        link.Watching = false;
    }

    public int ChatLines => link.ChatCounts.GetValueOrDefault(id);

    /// <summary>The other player's name on the server.</summary>
    public string OpponentName => LocalWhite ? View.Black : View.White;

    public IReadOnlyList<(bool mine, string text)> Conversation =>
        link.ChatLines.Where(l => l.match == id).Select(l => (l.from == link.PlayerId, l.text)).ToList();

    public bool SendChat(string text)
    {
        string clean = new string(text.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        if (clean.Length == 0 || Watching || !link.Connected)
            return false;
        link.Call(s => s.ChatAsync(id, clean), () => { }, why => said = "Not sent: " + why);
        return true;
    }
}
