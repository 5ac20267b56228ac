namespace Amazons.Platform.Ui;

/// <summary>How big a label's text is drawn: its size, shrunk to fit its box, never below a legible floor.</summary>
public static class TextFit
{
    /// <summary>No text is drawn smaller than this many pixels, however small the window or narrow the box.</summary>
    public const float MinPixels = 12;

    /// <summary>How much bigger two lines must be than one shrunk line for a wrapping text to take them.</summary>
    public const float WrapGain = 1.1f;

    /// <summary>The distance from one line of text to the next, in text sizes.</summary>
    public const float LineStep = 1.05f;

    /// <param name="pixels">the text's size on screen as laid out</param>
    /// <param name="width">its width at that size</param>
    /// <param name="box">the width of its box</param>
    public static float Pixels(float pixels, float width, float box)
    {
        if (width > box && width > 0)
            pixels *= box / width;
        return Math.Max(MinPixels, pixels);
    }

    /// <summary>
    /// The text and size a box draws: shrunk to the box's width, never below the floor; a text still
    /// too wide at the floor breaks at the space nearest its middle when the box has the height for
    /// two lines, so it never runs into its neighbours ("New match" under a narrow button).
    /// </summary>
    /// <param name="widthAt">the width of a text at a size, the widest line of one that has two</param>
    /// <param name="wrap">a text of several words that one line would shrink takes two lines whenever they are clearly bigger</param>
    /// <param name="cut">a text still too wide at the floor ends each too long line in an ellipsis instead of running out of its box</param>
    public static (string text, float pixels) Lines(string text, float pixels, float boxWidth, float boxHeight, Func<string, float, float> widthAt, bool wrap = false, bool cut = false)
    {
        var (lines, size) = Fit(text, pixels, boxWidth, boxHeight, widthAt, wrap);
        if (!cut || widthAt(lines, size) <= boxWidth + 0.5f)
            return (lines, size);
        return (string.Join('\n', lines.Split('\n').Select(l => Cut(l, size, boxWidth, widthAt))), size);
    }

    /// <summary>The longest start of a line that fits with an ellipsis after it; the line itself when it fits.</summary>
    public static string Cut(string line, float pixels, float boxWidth, Func<string, float, float> widthAt)
    {
        if (widthAt(line, pixels) <= boxWidth + 0.5f)
            return line;
        int lo = 0, hi = line.Length;
        // The widest start that fits, found by halving: widths grow with the length.
        while (lo < hi)
        {
            int mid = (lo + hi + 1) / 2;
            if (widthAt(line[..mid].TrimEnd() + Ellipsis, pixels) <= boxWidth + 0.5f)
                lo = mid;
            else
                hi = mid - 1;
        }
        if (lo > 0 && char.IsHighSurrogate(line[lo - 1]))
            lo--;
        return line[..lo].TrimEnd() + Ellipsis;
    }

    public const string Ellipsis = "\u2026";

    private static (string text, float pixels) Fit(string text, float pixels, float boxWidth, float boxHeight, Func<string, float, float> widthAt, bool wrap)
    {
        float fitted = Pixels(pixels, widthAt(text, pixels), boxWidth);
        bool shrunk = wrap && fitted < pixels && !text.Contains('\n');
        if (!shrunk && (widthAt(text, fitted) <= boxWidth + 0.5f || text.Contains('\n') || boxHeight < 2 * MinPixels * LineStep))
            return (text, fitted);
        int split = -1;
        float middle = (text.Length - 1) / 2f;
        for (int i = 0; i < text.Length; i++)
            if (text[i] == ' ' && (split < 0 || Math.Abs(i - middle) < Math.Abs(split - middle)))
                split = i;
        if (split < 0)
            return (text, fitted);
        string two = text[..split] + "\n" + text[(split + 1)..];
        float size = Math.Max(MinPixels, Math.Min(Pixels(pixels, widthAt(two, pixels), boxWidth), boxHeight / (2 * LineStep)));
        return shrunk && size < fitted * WrapGain ? (text, fitted) : (two, size);
    }
}
