using Amazons.Platform;

namespace Amazons.Desktop.Art;

/// <summary>An RGBA picture painted from distance functions, anti-aliased by coverage.</summary>
internal sealed class PictureCanvas
{
    public readonly int Size;
    public readonly float[] Pixels;

    public PictureCanvas(int size)
    {
        Size = size;
        Pixels = new float[size * size * 4];
    }

    /// <summary>Picture-space width of one pixel.</summary>
    public float PixelWidth => 2f / Size;

    /// <summary>Paints colour over the picture where the distance is negative, with a soft edge.</summary>
    public void Fill(Func<float, float, float> distance, Func<float, float, Rgba> color, float softness = 1f)
    {
        float px = PixelWidth;
        for (int j = 0; j < Size; j++)
        {
            float y = 1 - (j + 0.5f) * px;
            for (int i = 0; i < Size; i++)
            {
                float x = -1 + (i + 0.5f) * px;
                float d = distance(x, y);
                float cover = Math.Clamp(0.5f - d / (px * softness), 0, 1);
                if (cover <= 0)
                    continue;
                var c = color(x, y);
                Blend((j * Size + i) * 4, c, cover * c.A);
            }
        }
    }

    public void Fill(Func<float, float, float> distance, Rgba color, float softness = 1f) => Fill(distance, (_, _) => color, softness);

    private void Blend(int at, Rgba c, float a)
    {
        // Premultiplied "over".
        float inv = 1 - a;
        Pixels[at] = c.R * a + Pixels[at] * inv;
        Pixels[at + 1] = c.G * a + Pixels[at + 1] * inv;
        Pixels[at + 2] = c.B * a + Pixels[at + 2] * inv;
        Pixels[at + 3] = a + Pixels[at + 3] * inv;
    }

    /// <summary>Straight-alpha bytes, rows from the top.</summary>
    public byte[] ToRgba()
    {
        var bytes = new byte[Pixels.Length];
        for (int p = 0; p < Pixels.Length; p += 4)
        {
            float a = Pixels[p + 3];
            for (int k = 0; k < 3; k++)
                bytes[p + k] = (byte)Math.Clamp(MathF.Round(a > 0 ? Pixels[p + k] / a * 255 : 0), 0, 255);
            bytes[p + 3] = (byte)Math.Clamp(MathF.Round(a * 255), 0, 255);
        }
        return bytes;
    }
}
