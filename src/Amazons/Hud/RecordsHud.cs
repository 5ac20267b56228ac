using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Hud;

/// <summary>
/// The match screen's parts for records and review: the move list (a column beside the board on a
/// landscape window, a panel opened by "Moves" on a portrait one), "Copy record" and "Save record",
/// the review banner, resigning with its confirmation, and a short message line.
/// </summary>
public sealed class RecordsHud : Component
{
    public GameObject move_list = null!;
    public GameObject moves_button = null!;
    /// <summary>The portrait panel's own close button, at its foot.</summary>
    public GameObject? list_close;
    /// <summary>Reference units the close button takes at the foot of the portrait panel.</summary>
    public float list_close_room = 4;
    public GameObject review_banner = null!;
    public Label review_caption = null!;
    public GameObject resign_button = null!;
    public GameObject message = null!;
    public Label message_text = null!;
    public Label? end_hint;
    /// <summary>Seconds a message stays.</summary>
    public float message_seconds = 6;
    /// <summary>Reference-unit places on a portrait window; a landscape one takes them from the column's layout.</summary>
    public Vec2 list_portrait_pos, list_portrait_size;
    public Vec2 banner_portrait_pos, banner_portrait_size;
    public Vec2 message_portrait_pos, resign_portrait_pos;
    /// <summary>False where the screen offers no records or resigning (the tutorial's practice match).</summary>
    public bool offered = true;
    private float _messageLeft;
    private bool _legendShown;
    private bool _listOpen;
    private bool? _landscape;
    private Scenes.MatchLayout? _placedFor;

    /// <summary>The window's shape as the match screen's layout decided it.</summary>
    public bool Landscape => hud_layout?.Layout?.Landscape ?? Host.ScreenWidth > Host.ScreenHeight;

    protected internal override void Tick()
    {
        var gm = Match;
        if (gm == null)
            return;
        bool landscape = Landscape;
        var layout = hud_layout?.Layout;
        if (landscape && Rect(Scenes.HudBuilder.MoveListArea) is { } area)
            PlaceInColumn(area);
        else if (_landscape != false || layout != _placedFor)
            PlaceForPortrait(layout);
        _placedFor = layout;
        _landscape = landscape;
        move_list.SetActive(offered && (landscape || _listOpen));
        moves_button.SetActive(offered && !landscape);
        list_close?.SetActive(!landscape);
        if (move_list.GetComponent<MoveListPanel>() is { } rows)
            rows.footer = landscape ? 4 : list_close_room;
        // The result box takes the round row once the match is over; there is nothing left to resign.
        resign_button.SetActive(offered && !(gm.game_ended && ui_manager is { EndScreenShown: true }) && gm.online is not { Spectating: true });
        review_banner.SetActive(gm.Reviewing);
        // Over a marked turn the message strip names the board's two colours, unless a message is due.
        var verdict = View.ReviewBoard.MarkedTurnFrom(gm, analyser);
        // A marked turn is shown from the position before it: the banner names the turn, not the one that led there.
        if (gm.Reviewing)
            review_caption.Text = gm.review_variation is { } line
                ? $"Reviewing a variation of {MoveList.PositionName(gm, line.At + 1)}"
                : $"Reviewing {MoveList.PositionName(gm, verdict != null ? gm.review_turn + 1 : gm.review_turn)}";
        if (verdict is { } v && _messageLeft <= 0)
        {
            message_text.Text = View.ReviewBoard.Legend(v);
            message.SetActive(true);
            _legendShown = true;
        }
        else if (verdict == null && _legendShown)
        {
            _legendShown = false;
            if (_messageLeft <= 0)
                message.SetActive(false);
        }
        if (resign_button.GetComponent<Button>() is { } resign)
            resign.Interactable = !gm.game_ended && gm.pieces.Count > 0;
        if (end_hint != null)
            end_hint.Text = gm.EndedOffTheBoard ? "Save or copy the record to keep it" : "Undo takes the last arrow back";
        ShowVariation(gm, verdict == null);
        if (_messageLeft > 0)
        {
            _messageLeft -= Host.Time.DeltaTime;
            if (_messageLeft <= 0)
                message.SetActive(false);
        }
    }

    private UiRect? Rect(string name) => Scene.Find(name)?.GetComponent<UiRect>();

    private Records.RecordVariation? _variation;

    public const string StepThrough = "Step through it", BackToMainLine = "Back to the main line";

    /// <summary>
    /// Reviewing a position a variation leaves: the message strip names its turns, with the buttons
    /// that step through it on the board and, between two players, make it the main line or drop it.
    /// While it is stepped through the strip names the turn shown and offers the main line back.
    /// </summary>
    private void ShowVariation(GameManager gm, bool free)
    {
        var stepping = gm.review_variation;
        var here = stepping != null ? new List<Records.RecordVariation> { stepping }
            : gm.Reviewing && free ? gm.VariationsAt(gm.review_turn).ToList() : new();
        _variation = here.FirstOrDefault();
        bool on = _variation != null && _messageLeft <= 0;
        foreach (var (name, shown) in new[] { ("Variation review button", on), ("Variation promote button", on && gm.CanChangeLines), ("Variation delete button", on && gm.CanChangeLines) })
            if (Scene.Find(name) is { } b && b.ActiveSelf != shown)
                b.SetActive(shown);
        if (on)
        {
            var turns = _variation!.Turns;
            if (Scene.Find("Variation review button text")?.GetComponent<Label>() is { } caption)
                caption.Text = stepping != null ? BackToMainLine : StepThrough;
            if (stepping != null)
            {
                int k = Math.Clamp(gm.review_turn - stepping.At, 1, turns.Count);
                message_text.Text = $"Variation turn {k} of {turns.Count}: {turns[k - 1]}";
            }
            else
                message_text.Text = $"Variation{(here.Count > 1 ? $" 1 of {here.Count}" : "")}: {string.Join(' ', turns.Take(3))}{(turns.Count > 3 ? " …" : "")}";
            message.SetActive(true);
            _variationShown = true;
            // The text keeps left of the buttons.
            float buttons = gm.CanChangeLines ? 640 : 240;
            if (message.GetComponent<UiRect>() is { } m && message_text.gameObject.GetComponent<UiRect>() is { } t)
            {
                t.Size = new Vec2(Math.Max(80, m.Size.x - buttons), t.Size.y);
                t.Position = new Vec2(-buttons / 2, 0);
            }
        }
        else if (_variationShown)
        {
            _variationShown = false;
            if (message_text.gameObject.GetComponent<UiRect>() is { } t && message.GetComponent<UiRect>() is { } m)
                (t.Position, t.Size) = (default, new Vec2(m.Size.x - 20, t.Size.y));
            if (_messageLeft <= 0 && !_legendShown)
                message.SetActive(false);
        }
    }

    /// <summary>Steps through the variation offered, or goes back to the main line where it leaves.</summary>
    public void ReviewVariation()
    {
        if (Match is not { } gm || _variation == null)
            return;
        if (gm.review_variation != null)
            gm.ReviewTurn(_variation.At);
        else
            gm.ReviewVariation(_variation);
    }

    private bool _variationShown;

    public void PromoteVariation()
    {
        if (Match is { } gm && _variation != null)
            gm.PromoteVariation(_variation);
    }

    public void DeleteVariation()
    {
        if (Match is { } gm && _variation != null)
            gm.DeleteVariation(_variation);
    }

    /// <summary>On a landscape window the list fills the column's move-list area, with the banner and messages over it.</summary>
    private void PlaceInColumn(UiRect area)
    {
        var p = area.Position;
        var size = area.Size;
        // A message takes the area's bottom strip, so the rows and the mark stay in view above it.
        float strip = message.ActiveSelf ? 64 : 0;
        Place(move_list, new Vec2(p.x, p.y + strip / 2), new Vec2(size.x, size.y - strip));
        Place(message, new Vec2(p.x, p.y - size.y / 2 + 34), new Vec2(size.x - 20, 60));
        Place(message_text.gameObject, default, new Vec2(size.x - 40, 56));
        if (Rect("Round panel") is { } round)
        {
            // Right of the round counter, kept inside a narrow column.
            float half = (resign_button.GetComponent<UiRect>()?.Size.x ?? 170) / 2;
            Place(resign_button, new Vec2(Math.Min(round.Position.x + round.Size.x / 2 + 110, p.x + size.x / 2 - half), round.Position.y), null);
            // While a review lasts its banner takes the round counter's row, leaving the whole list in view.
            Place(review_banner, new Vec2(p.x, round.Position.y), new Vec2(size.x, 96));
            FitReviewCaption(size.x);
        }
    }

    /// <summary>On a portrait window: the places kept for the normal size, moved with the board's edges for the layout's.</summary>
    private const float RoundHalfWidth = 140;

    private void PlaceForPortrait(Scenes.MatchLayout? l)
    {
        Vec2 At(Vec2 p) => l == null ? p : new Vec2(p.x, l.PortraitY(p.y) - l.CanvasHeight / 2);
        float W(float w) => l?.PortraitWidth(w) ?? w;
        var bannerSize = new Vec2(W(banner_portrait_size.x), banner_portrait_size.y);
        // The list stands where the review banner does, over the opponent's panel: the board stays in view beside it.
        Place(move_list, At(banner_portrait_pos), bannerSize);
        Place(review_banner, At(banner_portrait_pos), bannerSize);
        FitReviewCaption(bannerSize.x);
        Place(message, At(message_portrait_pos), new Vec2(W(1060), 60));
        Place(message_text.gameObject, default, new Vec2(W(1040), 56));
        // Between the round counter and the corner buttons, narrower on a narrower canvas.
        float inner = (l?.PortraitCornerX ?? 440) - 50;
        float x = Math.Min(resign_portrait_pos.x, (RoundHalfWidth + inner) / 2);
        var size = new Vec2(Math.Min(170, inner - RoundHalfWidth - 24), 76);
        Place(resign_button, At(new Vec2(x, resign_portrait_pos.y)), size);
        Place(moves_button, At(new Vec2(-x, resign_portrait_pos.y)), size);
        foreach (var b in new[] { resign_button, moves_button })
            if (Scene.Find(b.Name + " text") is { } text)
                Place(text, default, new Vec2(size.x - 8, size.y));
    }

    /// <summary>The caption takes the banner's width left of "Back to the game", so a narrow column never puts the button over it.</summary>
    private void FitReviewCaption(float bannerWidth)
    {
        if (review_caption.gameObject.GetComponent<UiRect>() is not { } caption)
            return;
        float right = Rect("Back to the game button") is { } back ? back.Size.x + 15 : 325;
        float w = Math.Max(120, bannerWidth - right - 14 - 12);
        caption.Position = new Vec2(14 + w / 2, 0);
        caption.Size = new Vec2(w, caption.Size.y);
    }

    private static void Place(GameObject go, Vec2 pos, Vec2? size)
    {
        if (go.GetComponent<UiRect>() is { } r)
        {
            r.Anchor = new Vec2(0.5f, 0.5f);
            r.Position = pos;
            if (size is { } s)
                r.Size = s;
        }
    }

    public void ToggleMoveList() => _listOpen = !_listOpen;

    /// <summary>Closes the move list panel of a portrait window; false when it was not open.</summary>
    public bool CloseMoveList()
    {
        if (!_listOpen || Landscape)
            return false;
        _listOpen = false;
        return true;
    }

    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public Scenes.HudLayout? hud_layout;
    public UIManager? ui_manager;
    public Analysis.MatchAnalyser? analyser;

    private GameManager? Match => game_manager;

    public void BackToGame() => Match?.StopReview();

    /// <summary>The question names who resigns and who wins.</summary>
    public static string ResignQuestion(Match.GameManager gm)
    {
        if (gm.online != null)
            return "Resign this match? Your opponent wins.";
        if (gm.PlayerSide != null)
            return "Resign this match? The computer wins.";
        return gm.WhiteResigns ? "Resign for white? Black wins the match." : "Resign for black? White wins the match.";
    }

    public void AskResign()
    {
        if (Match is { game_ended: false } gm)
            Scenes.Confirmation.Ask(Scene, ResignQuestion(gm), "Resign", ConfirmResign, "Keep playing");
    }

    /// <summary>Resigns unless the match ended while the question was open.</summary>
    public void ConfirmResign() => Match?.Resign();

    private string? CurrentRecord()
    {
        var gm = Match;
        if (gm == null)
            return null;
        var record = MatchRecord.Dated(gm, Host.App.LocalNow);
        // The engine's notes go with it where the engine's view may show.
        if (analyser is { ViewShown: true, Analysis: { } analysis })
            analysis.Annotate(record);
        return Sgf.Write(record);
    }

    public void CopyRecord()
    {
        var sgf = CurrentRecord();
        if (sgf == null)
            return;
        Say(Host.App.SetClipboardText(sgf) ? "Record copied to the clipboard (SGF)" : "No clipboard here: the record was not copied");
    }

    /// <summary>The question that asks for the record's name, with its field; hidden until "Save record".</summary>
    public GameObject? save_panel;
    public TextField? save_name;

    /// <summary>Asks for the name to save the record under, the date and time offered.</summary>
    public void SaveRecord()
    {
        if (CurrentRecord() == null)
            return;
        if (save_panel == null || save_name == null)
            Scenes.RecordsHudBuilder.BuildSavePanel(Scene, this);
        if (save_panel == null || save_name == null)
            return;
        save_name.Text = RecordFiles.DefaultName(Host.App.LocalNow);
        // Offered selected: typing a name replaces it, Enter keeps it.
        save_name.Selected = true;
        save_panel.SetActive(true);
        // The field takes the typing; the keyboard focus starts on it, the question's first control.
        save_name.Focus();
    }

    /// <summary>Saves under the name in the field and closes the question.</summary>
    public void ConfirmSave()
    {
        if (save_panel is not { ActiveSelf: true })
            return;
        save_panel.SetActive(false);
        SaveRecordAs(save_name?.Text);
    }

    public void CancelSave() => save_panel?.SetActive(false);

    private void SaveRecordAs(string? name)
    {
        var sgf = CurrentRecord();
        if (sgf == null)
            return;
        try
        {
            string saved = RecordFiles.Save(Host.DataFolder, sgf, Host.App.LocalNow, name);
            Say($"Record saved: {RecordFiles.PathOf(Host.DataFolder, saved)}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Say($"The record could not be saved: {FileProblem.Describe(e)}");
            Host.App.Log($"could not save the record: {Printable.Escape(e.Message)}");
        }
    }

    /// <summary>Shows a line for a few seconds.</summary>
    public void Say(string text)
    {
        message_text.Text = text;
        message.SetActive(true);
        _messageLeft = message_seconds;
    }
}
