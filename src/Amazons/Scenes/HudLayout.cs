using Amazons.Hud;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.View;

namespace Amazons.Scenes;

/// <summary>
/// Places the match screen's objects for the window's shape, and again whenever the shape changes:
/// the same objects, with the same names and behaviour, only somewhere else.
/// </summary>
public sealed class HudLayout : Component
{
    private (float w, float h, bool landscape, bool computer, float size) _for = (-1, -1, false, false, 0);
    // The collaborators on the match screen, set by the scene builder.
    public CameraManager? camera_manager;
    public Match.GameManager? game_manager;
    /// <summary>The move records' panel; a screen without one (the tutorial) leaves the move list's area empty.</summary>
    public RecordsHud? records_hud;
    private UIManager? _ui;

    public MatchLayout? Layout { get; private set; }

    /// <summary>The match buttons in their row, in order.</summary>
    public string[] row_buttons = Array.Empty<string>();

    protected internal override void Awake()
    {
        _ui = gameObject.GetComponent<UIManager>();
    }

    protected internal override void Start() => Apply();

    protected internal override void Tick() => Apply();

    private void Apply()
    {
        bool allow = camera_manager?.allow_landscape ?? true;
        var gm = game_manager;
        bool computer = gm?.PlayerSide != null;
        float size = camera_manager?.InterfaceSize ?? Host.InterfaceSize;
        if (_for == (Host.ScreenWidth, Host.ScreenHeight, allow, computer, size))
            return;
        _for = (Host.ScreenWidth, Host.ScreenHeight, allow, computer, size);
        Layout = MatchLayout.For(Host.ScreenWidth, Host.ScreenHeight, allow, size);
        Arrange(Scene, Layout, _ui, row_buttons, gm?.board_flipped ?? false, gm?.width ?? 10, computer, records_hud?.offered ?? true);
    }

    /// <summary>
    /// The result box's contents for its room: the result and its reason at the top with the close
    /// button beside them, the next-match buttons in one row and the record buttons in another.
    /// </summary>
    private static readonly string[] NextMatchButtons = { "End rematch button", "End swap button", "End new match button" };

    internal static void ArrangeEndBox(Scene scene, float w, float h, bool recordButtons, bool swap)
    {
        const float pad = 14, gap = 10;
        int rows = recordButtons ? 2 : 1;
        float rowH = Math.Clamp((h - 2 * pad - 90 - rows * gap) / rows, 44, 70);
        void Put(string name, float x, float y, float bw, float bh, float? font = null)
        {
            var go = scene.Find(name);
            if (go?.GetComponent<UiRect>() is not { } r)
                return;
            r.Anchor = UiFactory.Centre;
            r.Position = new Vec2(x, y);
            r.Size = new Vec2(bw, bh);
            if (font is { } f)
            {
                if (go.GetComponent<Label>() is { } label)
                    label.FontSize = f;
                else if (scene.Find(name + " text")?.GetComponent<Label>() is { } inner)
                {
                    inner.FontSize = f;
                    if (inner.gameObject.GetComponent<UiRect>() is { } ir)
                        ir.Size = new Vec2(bw, bh);
                }
            }
            if (go.GetComponent<Panel>() is { } panel)
                panel.CornerRadius = Math.Min(panel.CornerRadius, bh * 0.3f);
        }
        float textW = w - 2 * pad - 80;
        float top = h / 2 - pad;
        Put("Result text", -40, top - 28, textW, 56, Math.Min(52, h * 0.2f));
        Put("Result reason", -40, top - 56 - 18, textW, 34, 28);
        Put("End close button", w / 2 - pad - 28, top - 28, 56, 56, 38);
        bool hint = h - 2 * pad - 90 - rows * (rowH + gap) >= 34;
        scene.Find("End hint")?.SetActive(hint);
        if (hint)
            Put("End hint", 0, top - 90 - 20, w - 2 * pad, 30, 24);
        float row2 = -h / 2 + pad + rowH / 2, row1 = recordButtons ? row2 + rowH + gap : row2;
        float font = Math.Min(34, rowH * 0.48f);
        // The swap button is there against the computer only; the row shares the width among those shown.
        scene.Find("End swap button")?.SetActive(swap);
        var next = NextMatchButtons.Where(n => swap || n != "End swap button").ToArray();
        float bw = (w - 2 * pad - gap * (next.Length - 1)) / next.Length;
        for (int i = 0; i < next.Length; i++)
            Put(next[i], -w / 2 + pad + bw / 2 + i * (bw + gap), row1, bw, rowH, font);
        float rw = (w - 2 * pad - gap) / 2;
        scene.Find("End save record button")?.SetActive(recordButtons);
        scene.Find("End copy record button")?.SetActive(recordButtons);
        Put("End save record button", -rw / 2 - gap / 2, row2, rw, rowH, font);
        Put("End copy record button", rw / 2 + gap / 2, row2, rw, rowH, font);
    }

    /// <summary>Puts every match-screen object where the layout wants it.</summary>
    public static void Arrange(Scene scene, MatchLayout layout, UIManager? ui, string[] buttons, bool flipped, int width, bool computer, bool moveList)
    {
        var l = layout;
        // Centre-anchored objects take offsets from the canvas centre.
        void Put(string name, float x, float y, Vec2? size = null)
        {
            if (scene.Find(name)?.GetComponent<UiRect>() is not { } r)
                return;
            var (cx, cy) = l.FromCentre(x, y);
            r.Anchor = UiFactory.Centre;
            r.Position = new Vec2(cx, cy);
            if (size is { } s)
                r.Size = s;
        }
        var board = l.Board;
        var moves = scene.Find(HudBuilder.MoveListArea);
        // The graph's panel lies over the near side's panel, after the match and while a review lasts.
        (float x, float y, float w, float h) analysis;
        (float x, float y, float w, float h) endBox;
        Vec2 whitePos, blackPos;
        // The strip under the board the territory map's legend takes.
        (float bottom, float top) legend;
        if (l.Landscape)
        {
            var col = l.Column;
            float top = col.Top;
            Put("Home button", col.X + 50, top - 50);
            Put("Settings button", col.Right - 50, top - 50);
            HudBuilder.ResizeIconButton(scene, "Home button", 96, 28);
            HudBuilder.ResizeIconButton(scene, "Settings button", 96, 28);
            float panelH = MatchLayout.PanelHeightLandscape;
            float upperY = top - MatchLayout.TopRowHeight - MatchLayout.Gap - panelH / 2;
            float lowerY = col.Y + l.ButtonRowsHeight + MatchLayout.Gap + panelH / 2;
            blackPos = new Vec2(col.CentreX, upperY);
            whitePos = new Vec2(col.CentreX, lowerY);
            foreach (var side in new[] { "White", "Black" })
            {
                if (scene.Find(side + " panel")?.GetComponent<UiRect>() is { } r)
                    r.Size = new Vec2(col.W, panelH);
                HudBuilder.ArrangePanel(scene, side, col.W, panelH);
            }
            float middleTop = upperY - panelH / 2 - MatchLayout.Gap;
            float middleBottom = lowerY + panelH / 2 + MatchLayout.Gap;
            // Centred, unless a narrow column needs the room right of it for "Resign".
            Put("Round panel", Math.Min(col.CentreX, col.Right - 170 - MatchLayout.Gap - 140), middleTop - 35);
            // The result takes the opponent's panel and the round row, leaving the board and the move list in view.
            float endTop = upperY + panelH / 2, endBottom = middleTop - 70;
            endBox = (col.CentreX, (endTop + endBottom) / 2, col.W, endTop - endBottom);
            float listTop = middleTop - 70 - MatchLayout.Gap;
            Put(HudBuilder.MoveListArea, col.CentreX, (listTop + middleBottom) / 2, new Vec2(col.W, Math.Max(60, listTop - middleBottom)));
            analysis = (col.CentreX, lowerY + 4, col.W, panelH + 2 * MatchLayout.Gap - 4);
            legend = (0, board.Y);
            // A screen without a move list (the tutorial) leaves its area empty, not framed.
            moves?.SetActive(moveList);
            // A column too narrow for every caption in one row takes two, the first half above.
            int perRow = (buttons.Length + l.ButtonRows - 1) / l.ButtonRows;
            float spacing = col.W / Math.Max(1, perRow);
            for (int i = 0; i < buttons.Length; i++)
            {
                int row = i / perRow, slot = i % perRow;
                float y = l.ButtonRows == 1 ? col.Y + 100 : col.Y + (row == 0 ? 206 : 84);
                Put(buttons[i], col.X + spacing * (slot + 0.5f), y);
                // One row's captions have the height for two lines ("New match" over a narrow slot).
                HudBuilder.ResizeIconButton(scene, buttons[i], Math.Min(l.ButtonRows == 1 ? 100 : 72, spacing - 22), MatchLayout.CaptionSize, spacing - 6, l.ButtonRows == 1 ? 48 : 40);
                // "New match" and "Turn board" take two lines rather than shrink the whole row's captions,
                // and a caption has its slot's whole width (its neighbours' stand 6 units away).
                if (scene.Find(buttons[i] + " caption")?.GetComponent<Label>() is { } caption)
                    (caption.Wrap, caption.Framed) = (l.ButtonRows == 1, false);
            }
            scene.Host.BannerSlot = new CanvasBox(col.X + 110, top - 74, col.W - 220, 62);
        }
        else
        {
            // Rows keep their distance from the board's edges; widths keep inside the canvas.
            float cx = l.CanvasWidth / 2;
            float Y(float y) => l.PortraitY(y);
            float W(float w) => l.PortraitWidth(w);
            float edge = l.PortraitCornerX;
            Put("Home button", cx - edge, Y(890));
            Put("Settings button", cx + edge, Y(890));
            HudBuilder.ResizeIconButton(scene, "Home button", 100, 30);
            HudBuilder.ResizeIconButton(scene, "Settings button", 100, 30);
            blackPos = new Vec2(cx, Y(HudBuilder.PanelY));
            whitePos = new Vec2(cx, Y(-HudBuilder.PanelY));
            var panelSize = new Vec2(W(HudBuilder.PanelSize.x), HudBuilder.PanelSize.y);
            foreach (var side in new[] { "White", "Black" })
            {
                if (scene.Find(side + " panel")?.GetComponent<UiRect>() is { } r)
                    r.Size = panelSize;
                HudBuilder.ArrangePanel(scene, side, panelSize.x, panelSize.y);
            }
            Put("Round panel", cx, Y(842));
            // The result takes the opponent's panel, between the board and the round row.
            // Clear of the evaluation bar just above the board.
            // Its top stays below the round row and the corner buttons' captions (50 below their centre, 40 high).
            float boardTop = board.Top + 50, roundBottom = Math.Min(Y(842) - 35, Y(890) - 50 - 26 - 20) - 8;
            endBox = (cx, (boardTop + roundBottom) / 2, W(1040), roundBottom - boardTop);
            analysis = (cx, Y(-HudBuilder.PanelY + 15), W(AnalysisHudBuilder.PanelPortrait.x), AnalysisHudBuilder.PanelPortrait.y);
            legend = (Y(-HudBuilder.PanelY) + HudBuilder.PanelSize.y / 2, board.Y);
            // No room for a move list between the board and the panels of a portrait screen.
            moves?.SetActive(false);
            // The row may spread past the board's width to the canvas's, so a small interface keeps its captions' room.
            float spacing = Math.Min(180, W(Math.Max(1040, l.CanvasWidth)) / Math.Max(1, buttons.Length));
            for (int i = 0; i < buttons.Length; i++)
            {
                Put(buttons[i], cx + spacing * (i - (buttons.Length - 1) / 2f), Y(HudBuilder.ButtonRowY + 20));
                // The room between icons is kept on screen, so a row bound by the width keeps its icons' size.
                HudBuilder.ResizeIconButton(scene, buttons[i], Math.Min(120, spacing - 50 / l.Size), 30, spacing - 6);
                if (scene.Find(buttons[i] + " caption")?.GetComponent<Label>() is { } caption)
                    (caption.Wrap, caption.Framed) = (false, true);
            }
            // The banner keeps to the strip above the round row, between the corner buttons.
            float bannerTop = l.CanvasHeight - 6, bannerBottom = Y(842) + 35 + 8;
            float bannerH = Math.Clamp(bannerTop - bannerBottom, 40, 62);
            float bannerW = Math.Min(640, 2 * (edge - 60));
            scene.Host.BannerSlot = new CanvasBox(cx - bannerW / 2, bannerTop - bannerH, bannerW, bannerH);
        }
        // The row's captions read at one size, however long each is.
        foreach (var name in buttons)
            if (scene.Find(name + " caption")?.GetComponent<Label>() is { } caption)
                caption.SizeGroup = "Match buttons";
        AnalysisHudBuilder.Arrange(scene, l, width, (n, x, y, s) => Put(n, x, y, s), analysis.x, analysis.y, analysis.w, analysis.h, legend.bottom, board.Y);
        Put("End screen", endBox.x, endBox.y, new Vec2(endBox.w, endBox.h));
        // Beside a landscape board the move list right below has the record buttons already.
        ArrangeEndBox(scene, endBox.w, endBox.h, recordButtons: !l.Landscape, swap: computer);
        Put("Paused card", board.CentreX, board.CentreY, new Vec2(Math.Min(700, board.W - 60), 260));
        foreach (var n in new[] { "Paused title", "Paused hint" })
            if (scene.Find(n)?.GetComponent<UiRect>() is { } r)
                r.Size = new Vec2(Math.Min(640, board.W - 100), r.Size.y);
        if (ui != null)
        {
            var (wx, wy) = l.FromCentre(whitePos.x, whitePos.y);
            var (bx, by) = l.FromCentre(blackPos.x, blackPos.y);
            ui.white_original_pos = new Vec2(wx, wy);
            ui.black_original_pos = new Vec2(bx, by);
            ui.FlipUI(flipped);
        }
    }
}
