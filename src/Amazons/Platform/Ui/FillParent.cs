namespace Amazons.Platform.Ui;

/// <summary>Keeps its rectangle the size of its parent's, so a resized panel stays covered.</summary>
public sealed class FillParent : Component
{
    protected internal override void Tick()
    {
        if (gameObject.GetComponent<UiRect>() is { } r && gameObject.Parent?.GetComponent<UiRect>() is { } p)
        {
            r.Anchor = new Vec2(0.5f, 0.5f);
            r.Pivot = new Vec2(0.5f, 0.5f);
            r.Position = default;
            r.Size = p.Size;
        }
    }
}
