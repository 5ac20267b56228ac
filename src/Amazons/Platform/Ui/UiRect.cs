namespace Amazons.Platform.Ui;

/// <summary>
/// Placement of an interface object in reference units: its pivot sits at an anchor of the parent's
/// rectangle (fractions, origin bottom left) plus an offset. Without a parent rectangle the whole
/// canvas is the parent.
/// </summary>
public sealed class UiRect : Component
{
    public Vec2 Anchor = new(0.5f, 0.5f);
    public Vec2 Position;
    public Vec2 Size = new(100, 100);
    public Vec2 Pivot = new(0.5f, 0.5f);

    /// <summary>Rectangle in reference units of the canvas: left, bottom, width, height.</summary>
    public (float x, float y, float w, float h) CanvasRect(float canvasWidth, float canvasHeight)
    {
        var parentRect = gameObject.Parent?.GetComponent<UiRect>() is { } p
            ? p.CanvasRect(canvasWidth, canvasHeight)
            : (0f, 0f, canvasWidth, canvasHeight);
        float px = parentRect.Item1 + parentRect.Item3 * Anchor.x + Position.x;
        float py = parentRect.Item2 + parentRect.Item4 * Anchor.y + Position.y;
        return (px - Size.x * Pivot.x, py - Size.y * Pivot.y, Size.x, Size.y);
    }

    /// <summary>Rectangle in screen pixels (origin bottom left).</summary>
    public (float x, float y, float w, float h) ScreenRect(Host host)
    {
        float s = host.UiScale;
        var r = CanvasRect(host.ScreenWidth / s, host.ScreenHeight / s);
        return (r.x * s, r.y * s, r.w * s, r.h * s);
    }

    public bool Contains(Host host, Vec2 screenPoint)
    {
        var r = ScreenRect(host);
        return screenPoint.x >= r.x && screenPoint.x <= r.x + r.w && screenPoint.y >= r.y && screenPoint.y <= r.y + r.h;
    }
}
