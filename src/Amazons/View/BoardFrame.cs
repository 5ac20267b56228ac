using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>The wooden rim under the squares; it follows the board's size.</summary>
public sealed class BoardFrame : Component
{
    /// <summary>The frame's width in squares; the coordinates stand on it.</summary>
    public float margin = Amazons.Scenes.MatchLayout.FrameBand;
    private TileSpawner? _tiles;
    private SpriteRenderer _sprite = null!;

    protected internal override void Awake()
    {
        _tiles = FindObjectOfType<TileSpawner>();
        _sprite = gameObject.GetComponent<SpriteRenderer>()!;
    }

    protected internal override void Tick()
    {
        if (_tiles == null)
            return;
        int n = _tiles.width;
        float centre = (n + 1) / 2f;
        gameObject.Position = new Vec3(centre, centre, 0.5f);
        _sprite.Size = new Vec2(n + 2 * margin, n + 2 * margin);
    }
}
