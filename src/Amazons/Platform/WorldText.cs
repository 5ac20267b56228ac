namespace Amazons.Platform;

/// <summary>Text drawn in the world, centred on its object; Size is the glyph height in world units.</summary>
public sealed class WorldText : Component
{
    public string Text = "";
    public float Size = 0.25f;
    public Rgba Color = Rgba.White;
    public int SortingOrder;
}
