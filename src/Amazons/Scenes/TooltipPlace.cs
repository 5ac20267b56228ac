using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Scenes;

/// <summary>
/// Where a tooltip box goes: below its control, else above, left or right of it, the first place
/// inside the window that covers neither the board nor any other shown text; where none is free, the
/// place that keeps off the board and covers the least text, weighed against going far from its control.
/// </summary>
public static class TooltipPlace
{
    /// <summary>A tooltip wider than two fifths of the window takes two lines, broken at the space nearest its middle.</summary>
    public static string Lines(Host host, string text, float pixels, Func<string, float, float> widthAt) =>
        widthAt(text, pixels) <= host.ScreenWidth * 0.4f ? text : TextFit.Lines(text, pixels, 1, 4 * pixels, widthAt).text;

    /// <summary>The box's top-left corner in window pixels from the top left.</summary>
    /// <param name="control">the control's rectangle in window pixels from the top left</param>
    public static (float x, float y) For(Host host, Component control, (float x, float y, float w, float h) box, float gap)
    {
        float sw = host.ScreenWidth, sh = host.ScreenHeight;
        var (cx, cy, cw, ch) = TopLeft(host, control.gameObject.GetComponent<UiRect>()!.ScreenRect(host));
        float w = box.w, h = box.h;
        float ClampX(float x) => Math.Clamp(x, 4, Math.Max(4, sw - w - 4));
        float ClampY(float y) => Math.Clamp(y, 4, Math.Max(4, sh - h - 4));
        // Below and above the control (centred, then flush with either edge), then left and right of it.
        var tries = new List<(float x, float y)>();
        foreach (float y in new[] { cy + ch + gap, cy - h - gap })
            foreach (float x in new[] { cx + cw / 2 - w / 2, cx, cx + cw - w, 4, sw - w - 4 })
                tries.Add((ClampX(x), y));
        foreach (float x in new[] { cx - w - gap, cx + cw + gap })
            foreach (float y in new[] { cy + ch / 2 - h / 2, cy, cy + ch - h })
                tries.Add((x, ClampY(y)));
        var (board, captions, texts) = Avoided(host, control.gameObject);
        (float x, float y)? best = null;
        (float kept, float near) bestCost = (float.MaxValue, float.MaxValue);
        foreach (var (x, y) in tries)
        {
            if (x < 4 || y < 4 || x + w > sw - 4 || y + h > sh - 4)
                continue;
            // Never on the board if anywhere else will do, nor on another control's caption; then as little
            // text covered as can be, near its control: going a box's height further costs as much as
            // covering four times that height of text.
            float kept = (board is { } b ? 100 * Area(x, y, w, h, b) : 0) + captions.Sum(t => Area(x, y, w, h, t));
            float away = MathF.Sqrt(Square(x + w / 2 - (cx + cw / 2)) + Square(y + h / 2 - (cy + ch / 2)));
            var cost = (kept, texts.Sum(t => Area(x, y, w, h, t)) + 4 * away * h);
            if (cost.kept < bestCost.kept || (cost.kept == bestCost.kept && cost.Item2 < bestCost.near))
            {
                bestCost = cost;
                best = (x, y);
            }
        }
        if (best is { } place)
            return place;
        float below = cy + ch + gap;
        return (ClampX(cx + cw / 2 - w / 2), Math.Max(4, below + h > sh - 4 ? cy - h - gap : below));
    }

    private static float Square(float v) => v * v;

    private static float Area(float x, float y, float w, float h, (float x, float y, float w, float h) r) =>
        Math.Max(0, Math.Min(x + w, r.x + r.w) - Math.Max(x, r.x)) * Math.Max(0, Math.Min(y + h, r.y + r.h) - Math.Max(y, r.y));

    private static (float x, float y, float w, float h) TopLeft(Host host, (float x, float y, float w, float h) r) =>
        (r.x, host.ScreenHeight - r.y - r.h, r.w, r.h);

    /// <summary>
    /// The board with its frame, the captions of other controls, and every other shown text outside
    /// the control, in window pixels from the top left.
    /// </summary>
    private static ((float x, float y, float w, float h)? board, List<(float x, float y, float w, float h)> captions, List<(float x, float y, float w, float h)> texts)
        Avoided(Host host, GameObject control)
    {
        (float x, float y, float w, float h)? board = null;
        if (host.ActiveScene.FindObjectOfType<HudLayout>()?.Layout is { } layout && host.ActiveScene.FindObjectOfType<View.TileSpawner>() != null)
        {
            float s = host.UiScale;
            var b = layout.Board;
            board = TopLeft(host, (b.X * s, b.Y * s, b.W * s, b.H * s));
        }
        var captions = new List<(float x, float y, float w, float h)>();
        var texts = new List<(float x, float y, float w, float h)>();
        foreach (var go in host.UiDrawOrder())
        {
            if (go.GetComponent<Label>() is not { Text.Length: > 0 } || Within(go, control))
                continue;
            // A screen's title and subtitle name the screen: kept clear as a caption is.
            (IsCaption(go) || go.Name is "Title" or "Subtitle" ? captions : texts).Add(TopLeft(host, go.GetComponent<UiRect>()!.ScreenRect(host)));
        }
        return (board, captions, texts);
    }

    /// <summary>A control's caption: a text on a button or toggle, or named for the control it stands under.</summary>
    public static bool IsCaption(GameObject label)
    {
        for (var p = label; p != null; p = p.Parent)
            if (p.GetComponent<Button>() is { Focusable: true } || p.GetComponent<Toggle>() != null)
                return true;
        return label.Name.EndsWith(" caption", StringComparison.Ordinal) && label.Parent?.GetComponent<Button>() is { Focusable: true };
    }

    private static bool Within(GameObject go, GameObject control)
    {
        for (var p = go; p != null; p = p.Parent)
            if (p == control)
                return true;
        return false;
    }
}
