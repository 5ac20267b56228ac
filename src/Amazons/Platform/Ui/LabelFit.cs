namespace Amazons.Platform.Ui;

/// <summary>
/// The size and box a label's text is drawn in, given how wide a text is at a size: what the
/// renderer draws and the layout tests measure, so both read one rule.
/// </summary>
public static class LabelFit
{
    /// <summary>A grown, centred text keeps this share of its box's width free on each side, so a caption never meets its button's edges.</summary>
    public const float GrownMargin = 0.05f;

    /// <summary>
    /// The box a label's text is fitted to, in screen pixels (any origin): a grown, centred text keeps
    /// its margin, unless the text at the least size needs that room.
    /// </summary>
    public static (float x, float y, float w, float h) TextBox((float x, float y, float w, float h) r, Label label, float textSize, Func<string, float, float> widthAt)
    {
        if (textSize <= 1 || label.Align != TextAlign.Center || !label.Framed)
            return r;
        var inner = (r.x + r.w * GrownMargin, r.y, r.w * (1 - 2 * GrownMargin), r.h);
        return widthAt(label.Text, TextFit.MinPixels) > inner.Item3 ? r : inner;
    }

    /// <summary>A larger text grows up to its box's height, so it never reaches into the row above.</summary>
    public static float GrownSize(float laidOut, float textSize, float boxHeight) =>
        textSize > 1 ? Math.Min(laidOut * textSize, Math.Max(laidOut, boxHeight)) : laidOut * textSize;

    /// <summary>The size each group of labels shares: the smallest at which its members fit, on one line or, where they wrap, on two.</summary>
    public static void GroupSizes(Host host, IEnumerable<GameObject> order, Func<string, float, float> widthAt, Dictionary<string, float> into)
    {
        into.Clear();
        float s = host.UiScale;
        foreach (var go in order)
        {
            if (go.GetComponent<Label>() is not { SizeGroup: { } g } label || label.Text.Length == 0)
                continue;
            var r = go.GetComponent<UiRect>()!.ScreenRect(host);
            float at = GrownSize(label.FontSize * s, host.TextSize, r.h);
            var box = TextBox(r, label, host.TextSize, widthAt);
            float fits = label.Wrap ? TextFit.Lines(label.Text, at, box.w, box.h, widthAt, wrap: true).pixels : TextFit.Pixels(at, widthAt(label.Text, at), box.w);
            into[g] = into.TryGetValue(g, out float other) ? Math.Min(other, fits) : fits;
        }
    }

    /// <summary>The size a label asks for before it is fitted to its box: laid out, grown, and no more than its group's.</summary>
    public static float Size(Host host, Label label, float boxHeight, IReadOnlyDictionary<string, float> groups)
    {
        float size = GrownSize(label.FontSize * host.UiScale, host.TextSize, boxHeight);
        if (label.SizeGroup is { } g && groups.TryGetValue(g, out float shared))
            size = Math.Min(size, shared);
        return size;
    }
}
