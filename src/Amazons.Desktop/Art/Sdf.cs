namespace Amazons.Desktop.Art;

/// <summary>Signed distance functions in picture space (x right, y up, the picture spans -1 to 1).</summary>
internal static class Sdf
{
    public static float Circle(float x, float y, float cx, float cy, float r) => MathF.Sqrt((x - cx) * (x - cx) + (y - cy) * (y - cy)) - r;

    /// <summary>A box of half-size (hx, hy) with corners rounded by r.</summary>
    public static float Box(float x, float y, float cx, float cy, float hx, float hy, float r = 0)
    {
        float qx = MathF.Abs(x - cx) - hx + r;
        float qy = MathF.Abs(y - cy) - hy + r;
        float ox = MathF.Max(qx, 0), oy = MathF.Max(qy, 0);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    /// <summary>A stroke of half-width r from a to b.</summary>
    public static float Segment(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        float px = x - ax, py = y - ay, dx = bx - ax, dy = by - ay;
        float h = Math.Clamp((px * dx + py * dy) / (dx * dx + dy * dy), 0, 1);
        float ex = px - dx * h, ey = py - dy * h;
        return MathF.Sqrt(ex * ex + ey * ey) - r;
    }

    /// <summary>A closed polygon given as x, y pairs.</summary>
    public static float Polygon(float x, float y, float[] v)
    {
        int n = v.Length / 2;
        float d = float.MaxValue;
        bool inside = false;
        for (int i = 0, j = n - 1; i < n; j = i, i++)
        {
            float ax = v[2 * j], ay = v[2 * j + 1], bx = v[2 * i], by = v[2 * i + 1];
            float ex = bx - ax, ey = by - ay, wx = x - ax, wy = y - ay;
            float h = Math.Clamp((wx * ex + wy * ey) / (ex * ex + ey * ey), 0, 1);
            float qx = wx - ex * h, qy = wy - ey * h;
            d = MathF.Min(d, qx * qx + qy * qy);
            if ((ay > y) != (by > y) && x < ax + (y - ay) * (bx - ax) / (by - ay))
                inside = !inside;
        }
        return (inside ? -1 : 1) * MathF.Sqrt(d);
    }

    /// <summary>A ring of radius r and half-width w, kept only between two angles (radians, counter-clockwise from +x).</summary>
    public static float Arc(float x, float y, float cx, float cy, float r, float w, float from, float to)
    {
        float a = MathF.Atan2(y - cy, x - cx);
        if (a < from)
            a += 2 * MathF.PI;
        if (a >= from && a <= to)
            return MathF.Abs(Circle(x, y, cx, cy, r)) - w;
        float e1 = Circle(x, y, cx + r * MathF.Cos(from), cy + r * MathF.Sin(from), w);
        float e2 = Circle(x, y, cx + r * MathF.Cos(to), cy + r * MathF.Sin(to), w);
        return MathF.Min(e1, e2);
    }

    public static float Union(params float[] d)
    {
        float m = float.MaxValue;
        foreach (var v in d)
            m = MathF.Min(m, v);
        return m;
    }
}
