namespace Amazons.Platform;

/// <summary>A viewport rectangle in fractions of the screen, origin at the bottom left.</summary>
public readonly record struct ViewRect(float X, float Y, float Width, float Height);

/// <summary>The scene's orthographic camera; its object's position is the centre of the view.</summary>
public sealed class Camera : Component
{
    /// <summary>Half of the visible world height.</summary>
    public float OrthographicSize = 5f;
    public ViewRect Viewport = new(0, 0, 1, 1);

    public float ScreenWidth => Host.ScreenWidth;
    public float ScreenHeight => Host.ScreenHeight;

    /// <summary>The viewport in pixels (origin bottom left).</summary>
    public (float x, float y, float w, float h) PixelRect =>
        (Viewport.X * ScreenWidth, Viewport.Y * ScreenHeight, Viewport.Width * ScreenWidth, Viewport.Height * ScreenHeight);

    /// <summary>World units per pixel.</summary>
    public float UnitsPerPixel
    {
        get
        {
            var r = PixelRect;
            return r.h <= 0 ? 0 : 2 * OrthographicSize / r.h;
        }
    }

    public Vec3 ScreenToWorldPoint(Vec3 screen)
    {
        var r = PixelRect;
        var c = gameObject.Position;
        float u = UnitsPerPixel;
        return new Vec3(c.x + (screen.x - (r.x + r.w / 2)) * u, c.y + (screen.y - (r.y + r.h / 2)) * u, c.z + screen.z);
    }

    public Vec2 WorldToScreenPoint(Vec3 world)
    {
        var r = PixelRect;
        var c = gameObject.Position;
        float u = UnitsPerPixel;
        return u == 0 ? default : new Vec2(r.x + r.w / 2 + (world.x - c.x) / u, r.y + r.h / 2 + (world.y - c.y) / u);
    }
}
