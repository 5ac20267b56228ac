using System.Numerics;
using Amazons.Platform;
using Raylib_cs;

namespace Amazons.Desktop;

internal enum DrawKind : byte { Picture, Text, RoundedRect, RoundedLines, Circle }

/// <summary>A clip in window pixels, top left origin; the whole window when <see cref="All"/>.</summary>
internal readonly record struct Clip(int X, int Y, int W, int H)
{
    public static readonly Clip All = new(int.MinValue / 2, int.MinValue / 2, int.MaxValue, int.MaxValue);
    public int Right => X + W;
    public int Bottom => Y + H;
    public bool IsEmpty => W <= 0 || H <= 0;

    public Clip Intersect(Clip o)
    {
        int x = Math.Max(X, o.X), y = Math.Max(Y, o.Y);
        int r = Math.Min(Right, o.Right), b = Math.Min(Bottom, o.Bottom);
        return new Clip(x, y, Math.Max(0, r - x), Math.Max(0, b - y));
    }

    public Clip Union(Clip o)
    {
        int x = Math.Min(X, o.X), y = Math.Min(Y, o.Y);
        return new Clip(x, y, Math.Max(Right, o.Right) - x, Math.Max(Bottom, o.Bottom) - y);
    }

    public bool Overlaps(Clip o) => X < o.Right && o.X < Right && Y < o.Bottom && o.Y < Bottom;
    public long Area => IsEmpty ? 0 : (long)W * H;

    /// <summary>The whole pixels a box of floats touches.</summary>
    public static Clip Around(float x0, float y0, float x1, float y1)
    {
        // A box given with a negative width or height is the same box.
        if (x1 < x0)
            (x0, x1) = (x1, x0);
        if (y1 < y0)
            (y0, y1) = (y1, y0);
        if (!float.IsFinite(x0) || !float.IsFinite(y0) || !float.IsFinite(x1) || !float.IsFinite(y1))
            return All;
        int x = (int)MathF.Floor(Math.Max(x0, -1e7f)), y = (int)MathF.Floor(Math.Max(y0, -1e7f));
        return new Clip(x, y, (int)MathF.Ceiling(Math.Min(x1, 1e7f)) - x, (int)MathF.Ceiling(Math.Min(y1, 1e7f)) - y);
    }
}

/// <summary>
/// One drawing call of a frame, by value: two frames whose calls are equal draw equal pixels, so a
/// frame is compared with the last one call by call. Pictures carry their source as a share of the
/// picture (0 to 1), so the texture they are sampled from is chosen when drawing.
/// </summary>
internal readonly record struct DrawOp(
    DrawKind Kind, Picture Picture, float X, float Y, float W, float H, float Rotation, float OX, float OY,
    float SX, float SY, float SW, float SH, uint Rgba, float P1, float P2, int Segments, string? Text, Clip Clip)
{
    public Color Color => new((byte)(Rgba >> 24), (byte)(Rgba >> 16), (byte)(Rgba >> 8), (byte)Rgba);

    public static uint Pack(Color c) => ((uint)c.R << 24) | ((uint)c.G << 16) | ((uint)c.B << 8) | c.A;

    /// <summary>The pixels the call can change, before its clip: a pixel's margin for filtering, a line's width outside its box.</summary>
    public Clip Bounds(Font font)
    {
        switch (Kind)
        {
            case DrawKind.Picture:
                {
                    float cx = X - OX + W / 2, cy = Y - OY + H / 2;
                    float hx = MathF.Abs(W) / 2, hy = MathF.Abs(H) / 2;
                    if (Rotation != 0)
                    {
                        // Rotation is about the origin point (X, Y): take the rotated quad's box.
                        float a = Rotation * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
                        float dx = cx - X, dy = cy - Y;
                        cx = X + dx * c - dy * s;
                        cy = Y + dx * s + dy * c;
                        (hx, hy) = ((MathF.Abs(W * c) + MathF.Abs(H * s)) / 2, (MathF.Abs(W * s) + MathF.Abs(H * c)) / 2);
                    }
                    return Clip.Around(cx - hx - 2, cy - hy - 2, cx + hx + 2, cy + hy + 2).Intersect(Clip);
                }
            case DrawKind.Text:
                {
                    var m = Raylib.MeasureTextEx(font, Text ?? "", P1, 0);
                    float pad = P1 * 0.25f + 2;
                    return Clip.Around(X - pad, Y - pad, X + m.X + pad, Y + Math.Max(m.Y, P1) + pad).Intersect(Clip);
                }
            case DrawKind.Circle:
                return Clip.Around(X - P1 - 2, Y - P1 - 2, X + P1 + 2, Y + P1 + 2).Intersect(Clip);
            case DrawKind.RoundedLines:
                return Clip.Around(Math.Min(X, X + W) - P2 - 2, Math.Min(Y, Y + H) - P2 - 2, Math.Max(X, X + W) + P2 + 2, Math.Max(Y, Y + H) + P2 + 2).Intersect(Clip);
            default:
                return Clip.Around(Math.Min(X, X + W) - 2, Math.Min(Y, Y + H) - 2, Math.Max(X, X + W) + 2, Math.Max(Y, Y + H) + 2).Intersect(Clip);
        }
    }
}

/// <summary>The calls of one frame, recorded in drawing order.</summary>
internal sealed class DrawList
{
    public readonly List<DrawOp> Ops = new();
    public Clip CurrentClip = Clip.All;

    public void Clear()
    {
        Ops.Clear();
        CurrentClip = Clip.All;
    }

    public void Picture(Picture picture, Rectangle dest, Vector2 origin, float rotation, Color color, Rectangle? source = null)
    {
        var s = source ?? new Rectangle(0, 0, 1, 1);
        Ops.Add(new DrawOp(DrawKind.Picture, picture, dest.X, dest.Y, dest.Width, dest.Height, rotation, origin.X, origin.Y,
            s.X, s.Y, s.Width, s.Height, DrawOp.Pack(color), 0, 0, 0, null, CurrentClip));
    }

    public void Text(string text, Vector2 at, float size, Color color) =>
        Ops.Add(new DrawOp(DrawKind.Text, Amazons.Platform.Picture.None, at.X, at.Y, 0, 0, 0, 0, 0, 0, 0, 0, 0, DrawOp.Pack(color), size, 0, 0, text, CurrentClip));

    public void RoundedRect(Rectangle r, float roundness, int segments, Color color) =>
        Ops.Add(new DrawOp(DrawKind.RoundedRect, Amazons.Platform.Picture.None, r.X, r.Y, r.Width, r.Height, 0, 0, 0, 0, 0, 0, 0, DrawOp.Pack(color), roundness, 0, segments, null, CurrentClip));

    public void RoundedLines(Rectangle r, float roundness, int segments, float thickness, Color color) =>
        Ops.Add(new DrawOp(DrawKind.RoundedLines, Amazons.Platform.Picture.None, r.X, r.Y, r.Width, r.Height, 0, 0, 0, 0, 0, 0, 0, DrawOp.Pack(color), roundness, thickness, segments, null, CurrentClip));

    public void Circle(Vector2 centre, float radius, Color color) =>
        Ops.Add(new DrawOp(DrawKind.Circle, Amazons.Platform.Picture.None, centre.X, centre.Y, 0, 0, 0, 0, 0, 0, 0, 0, 0, DrawOp.Pack(color), radius, 0, 0, null, CurrentClip));
}
