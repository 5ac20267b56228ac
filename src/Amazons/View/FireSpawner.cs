using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// Creates, removes and re-places arrow markers, keeping them parallel to the match's fires. Every
/// arrow of a match comes and goes through here. Without a scene object (a controller outside a
/// scene) it keeps the records and markers that draw nothing.
/// </summary>
public sealed class FireSpawner : Component
{
    public List<FireScriptMono> fires = new();
    public Template fire_template = null!;
    /// <summary>Board size, filled by the match controller.</summary>
    public GridPos dimensions;
    public float default_z_pos = -1;
    /// <summary>The controller whose fires these are: it sets itself here when it takes this spawner.</summary>
    public GameManager? game_manager;

    private GameManager? Controller => game_manager;

    public Fire SpawnAFire(GridPos pos)
    {
        var marker = HasGameObject
            ? Scene.Instantiate(fire_template, Coordinate.Pos3(pos, default_z_pos), gameObject).GetComponent<FireScriptMono>()!
            : new FireScriptMono();
        marker.Spawn(pos);
        // A new arrow is drawn for the board's orientation as it stands, turned or not.
        if (marker.HasGameObject && Controller is { board_flipped: true } && dimensions.x > 0)
            marker.gameObject.Position = Coordinate.Flip3(marker.position, dimensions.x, dimensions.y);
        Controller?.fires.Add(marker.fire);
        fires.Add(marker);
        return marker.fire;
    }

    public void RemoveAFire(int i)
    {
        if (i < 0 || i >= fires.Count)
            return;
        var marker = fires[i];
        fires.RemoveAt(i);
        var list = Controller?.fires;
        if (list != null && i < list.Count)
            list.RemoveAt(i);
        Destroy(marker);
    }

    public void RemoveAFire(FireScriptMono fire_to_remove)
    {
        fires.Remove(fire_to_remove);
        Controller?.fires.Remove(fire_to_remove.fire);
        Destroy(fire_to_remove);
    }

    public void Clear()
    {
        foreach (var marker in fires)
            Destroy(marker);
        fires.Clear();
    }

    public void FlipFires(bool flipped)
    {
        foreach (var marker in fires)
        {
            if (!marker.HasGameObject)
                continue;
            marker.gameObject.Position = flipped
                ? Coordinate.Flip3(marker.position, dimensions.x, dimensions.y)
                : Coordinate.Pos(marker.position);
        }
    }

    private static void Destroy(FireScriptMono marker)
    {
        if (marker.HasGameObject)
            marker.gameObject.Destroy();
    }
}
