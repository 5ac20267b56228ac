using System.Buffers.Binary;

namespace Amazons.Tests.Scenes;

/// <summary>
/// How wide the game's bundled font draws a text, read from the font file's own tables (the
/// character map and the advance widths) and scaled as the window library scales them: each
/// glyph's advance taken whole at the 96-pixel size the font is loaded at, then scaled to the size drawn.
/// </summary>
public sealed class FontWidths
{
    private const int LoadedSize = 96;
    private readonly Dictionary<int, int> _advance = new();
    private readonly int _fallback;

    public static readonly FontWidths Game = new(Path.Combine(AppContext.BaseDirectory, "GameFont.ttf"));

    private FontWidths(string path)
    {
        var d = File.ReadAllBytes(path);
        var tables = new Dictionary<string, int>();
        int count = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(4));
        for (int i = 0; i < count; i++)
            tables[System.Text.Encoding.ASCII.GetString(d, 12 + 16 * i, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(12 + 16 * i + 8));
        int hhea = tables["hhea"], hmtx = tables["hmtx"], cmap = tables["cmap"];
        int ascent = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 4)), descent = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(hhea + 6));
        int metrics = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hhea + 34));
        float scale = LoadedSize / (float)(ascent - descent);
        int Advance(int glyph) => BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(hmtx + 4 * Math.Min(glyph, metrics - 1)));
        // The Windows Unicode map, format 4: segments of characters with a delta or a glyph index array.
        int sub = -1;
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(cmap + 2));
        for (int i = 0; i < subtables; i++)
        {
            int at = cmap + 4 + 8 * i;
            if (BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at)) == 3 && BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(at + 2)) == 1)
                sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(d.AsSpan(at + 4));
        }
        int segs = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(sub + 6)) / 2;
        int ends = sub + 14, starts = ends + 2 * segs + 2, deltas = starts + 2 * segs, offsets = deltas + 2 * segs;
        foreach (int c in Enumerable.Range(32, 95).Concat(new[] { 0xB7, 0xD7, 0xE9, 0x2013, 0x2014, 0x2019, 0x2026, 0x2022 }))
        {
            for (int s = 0; s < segs; s++)
            {
                int end = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(ends + 2 * s)), start = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(starts + 2 * s));
                if (c > end || c < start)
                    continue;
                int delta = BinaryPrimitives.ReadInt16BigEndian(d.AsSpan(deltas + 2 * s));
                int offset = BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offsets + 2 * s));
                int glyph = offset == 0 ? (c + delta) & 0xFFFF
                    : BinaryPrimitives.ReadUInt16BigEndian(d.AsSpan(offsets + 2 * s + offset + 2 * (c - start)));
                if (offset != 0 && glyph != 0)
                    glyph = (glyph + delta) & 0xFFFF;
                _advance[c] = (int)(Advance(glyph) * scale);
                break;
            }
        }
        _fallback = _advance['?'];
    }

    /// <summary>The width of a text at a size in pixels, its widest line for one of several.</summary>
    public float Width(string text, float pixels) =>
        text.Split('\n').Max(line => line.Sum(c => _advance.GetValueOrDefault(c, _fallback))) * pixels / LoadedSize;
}
