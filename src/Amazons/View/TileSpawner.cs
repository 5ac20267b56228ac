using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>Lays out the board's squares in a checker pattern and points the camera at them.</summary>
public sealed class TileSpawner : Component
{
    public Template black_tile = null!;
    public Template white_tile = null!;
    public float pos_bias = 0.5f;
    public float default_z_pos;
    public int width = 8;

    public void SpawnTiles(int width)
    {
        // Destruction waits for the end of the frame, so the walk over the children is safe.
        foreach (var child in gameObject.Children.ToArray())
            child.Destroy();
        int n = Math.Max(4, width);
        // Square (i + 1, j + 1) sits on its cell for every width; half a square off on odd widths
        // would put the squares beside the cells where queens are drawn and the pointer is read.
        pos_bias = 1.0f;
        for (int i = 0; i < n; i++)
        {
            for (int j = 0; j < n; j++)
            {
                var template = (i + j) % 2 == 0 ? black_tile : white_tile;
                Scene.Instantiate(template, new Vec3(pos_bias + i, pos_bias + j, default_z_pos), gameObject);
            }
        }
        var camera = Host.MainCamera?.gameObject.GetComponent<CameraManager>();
        camera?.PositionCameraAndZoom(new Vec3((n + 1) / 2f, (n + 1) / 2f, 0), n * CameraManager.SizePerSquare);
        this.width = n;
    }
}
