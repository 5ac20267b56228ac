using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>Creates, removes and re-places arrow markers, keeping them parallel to the match's fires.</summary>
public sealed class FireSpawner : Component
{
    public List<FireScriptMono> fires = new();
    public Template fire_template = null!;
    public GridPos dimensions;
    public float default_z_pos = -1;

    protected internal override void Start()
    {
        if (GameManager.Instance != null)
            dimensions = GameManager.Instance.dimensions;
    }

    public Fire SpawnAFire(GridPos pos)
    {
        var go = Scene.Instantiate(fire_template, Coordinate.Pos3(pos, default_z_pos), gameObject);
        var marker = go.GetComponent<FireScriptMono>()!;
        marker.Spawn(pos);
        GameManager.Instance?.fires.Add(marker.fire);
        fires.Add(marker);
        return marker.fire;
    }

    public void RemoveAFire(int i)
    {
        if (i < 0 || i >= fires.Count)
            return;
        var marker = fires[i];
        fires.RemoveAt(i);
        var list = GameManager.Instance?.fires;
        if (list != null && i < list.Count)
            list.RemoveAt(i);
        marker.gameObject.Destroy();
    }

    public void RemoveAFire(FireScriptMono fire_to_remove)
    {
        fires.Remove(fire_to_remove);
        GameManager.Instance?.fires.Remove(fire_to_remove.fire);
        fire_to_remove.gameObject.Destroy();
    }

    public void Clear()
    {
        foreach (var marker in fires)
            marker.gameObject.Destroy();
        fires.Clear();
    }

    public void FlipFires(bool flipped)
    {
        foreach (var marker in fires)
        {
            marker.gameObject.Position = flipped
                ? Coordinate.Flip3(marker.position, dimensions.x, dimensions.y)
                : Coordinate.Pos(marker.position);
        }
    }
}
