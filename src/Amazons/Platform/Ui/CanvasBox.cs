namespace Amazons.Platform.Ui;

/// <summary>A rectangle in canvas units: left, bottom, width, height (y up).</summary>
public readonly record struct CanvasBox(float X, float Y, float W, float H)
{
    public float CentreX => X + W / 2;
    public float CentreY => Y + H / 2;
    public float Top => Y + H;
    public float Right => X + W;
}
