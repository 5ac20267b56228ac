using Amazons.Analysis;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Hud;

/// <summary>
/// The evaluation bar beside the board: the share of the board each side is expected to keep, white's
/// part from white's side of the board, with the estimate's number while the pointer is over it. It
/// keeps the last estimate, dimmed, until the new position's arrives.
/// </summary>
public sealed class EvaluationBar : Component
{
    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public MatchAnalyser? analyser;

    private GameManager? Match => game_manager;

    public Panel white_part = null!;
    public Label value_label = null!;
    public GameObject value_box = null!;
    /// <summary>Vertical beside the board (landscape), horizontal above it (portrait).</summary>
    public bool vertical = true;
    public float dimmed = 0.45f;
    private float _share = 0.5f;
    private string _text = "";

    /// <summary>Whether the bar shows: wherever the engine's view may show.</summary>
    public static bool Wanted(GameManager gm, MatchAnalyser analyser) => analyser.ViewShown && gm.pieces.Count > 0;

    /// <summary>White's share as drawn, 0 to 1.</summary>
    public float Share => _share;
    /// <summary>The estimate's number, empty until the first estimate.</summary>
    public string Text => _text;
    /// <summary>True while the bar shows the estimate of the position on the board.</summary>
    public bool Current { get; private set; }

    protected internal override void Tick()
    {
        var gm = Match;
        var analyser = this.analyser;
        if (gm == null || analyser == null)
            return;
        var e = analyser.Shown;
        Current = e != null;
        if (e != null)
        {
            int empty = gm!.width * gm.width - gm.pieces.Count - analyser.ShownIndex;
            _share = Scores.WhiteShare(e.eval, empty);
            _text = Scores.Shown(e.eval);
        }
        if (gameObject.GetComponent<UiRect>() is not { } rect || white_part.gameObject.GetComponent<UiRect>() is not { } part)
            return;
        var size = rect.Size;
        // White's part grows from white's side: the bottom (the left above a portrait board) unless the board is turned.
        bool fromEnd = gm!.board_flipped;
        if (vertical)
        {
            float h = size.y * _share;
            part.Size = new Vec2(size.x, h);
            part.Position = new Vec2(0, fromEnd ? size.y / 2 - h / 2 : -size.y / 2 + h / 2);
        }
        else
        {
            float w = size.x * _share;
            part.Size = new Vec2(w, size.y);
            part.Position = new Vec2(fromEnd ? size.x / 2 - w / 2 : -size.x / 2 + w / 2, 0);
        }
        white_part.Color = white_part.Color.WithAlpha(Current ? 1f : dimmed);
        bool hover = _text.Length > 0 && rect.Contains(Host, Host.Input.PointerPosition);
        value_box.SetActive(hover);
        value_label.Text = _text;
        // Over the board's near edge, never over the column or the panels above the board.
        if (value_box.GetComponent<UiRect>() is { } box)
        {
            var b = box.Size;
            box.Position = vertical
                ? new Vec2(-(size.x / 2 + b.x / 2 + 8), size.y / 2 - b.y / 2)
                : new Vec2(size.x / 2 - b.x / 2, -(size.y / 2 + b.y / 2 + 8));
        }
    }
}
