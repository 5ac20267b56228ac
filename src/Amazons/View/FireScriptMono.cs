using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>One arrow marker; it owns the <see cref="Fire"/> record it shows.</summary>
public sealed class FireScriptMono : Component
{
    public Fire fire = null!;
    public GridPos position;

    public void Spawn(GridPos pos)
    {
        fire = new Fire(pos);
        if (HasGameObject)
        {
            var z = gameObject.Position.z;
            gameObject.Position = new Vec3(pos.x, pos.y, z);
        }
        position = pos;
    }
}
