using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>The wooden rim under the squares; it follows the board's size.</summary>
public sealed class BoardFrame : Component
{
    /// <summary>The frame's width in squares; the coordinates stand on it.</summary>
    public float margin = Amazons.Scenes.MatchLayout.FrameBand;
    /// <summary>The squares it frames, set by the scene builder.</summary>
    public TileSpawner? tiles;
    private SpriteRenderer _sprite = null!;

    protected internal override void Awake()
    {
        _sprite = gameObject.GetComponent<SpriteRenderer>()!;
    }

    protected internal override void Tick()
    {
        if (tiles == null)
            return;
        int n = tiles.width;
        float centre = (n + 1) / 2f;
        gameObject.Position = new Vec3(centre, centre, 0.5f);
        _sprite.Size = new Vec2(n + 2 * margin, n + 2 * margin);
    }
}
