using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// Column letters below the bottom row and row numbers left of the left column, on the frame outside
/// the squares, where no queen stands; over a third of a square high. They follow the turned board, so
/// they always name the row or column they stand by.
/// </summary>
public sealed class BoardCoordinates : Component
{
    public Rgba color = Rgba.Hex(0xF3E3C8, 0.95f);
    /// <summary>Text height in squares.</summary>
    public float size = 0.36f;
    public int sorting_order = 1;

    private readonly List<(WorldText text, bool column, int index)> _labels = new();
    private int _builtFor;
    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public TileSpawner? tiles;

    /// <summary>Off when the player chose to hide the coordinates.</summary>
    public bool shown = true;

    protected internal override void Awake()
    {
        shown = Persistence.Prefs.ShowCoordinates.Get(Host.Preferences) != 0;
    }

    protected internal override void Tick()
    {
        var tiles = this.tiles;
        int n = tiles?.width ?? 0;
        if (n != _builtFor)
            Rebuild(n);
        bool flipped = game_manager?.board_flipped ?? false;
        foreach (var (text, column, index) in _labels)
        {
            int logical = flipped ? n + 1 - index : index;
            text.Text = !shown ? "" : column ? ((char)('a' + logical - 1)).ToString() : logical.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
    }

    private void Rebuild(int n)
    {
        foreach (var (text, _, _) in _labels)
            text.gameObject.Destroy();
        _labels.Clear();
        _builtFor = n;
        for (int i = 1; i <= n; i++)
        {
            // Centred on the frame's band: below drawn row 1, left of drawn column 1.
            float band = Amazons.Scenes.MatchLayout.FrameBand;
            _labels.Add((Make(new Vec3(i, 0.5f - band / 2, 0)), true, i));
            _labels.Add((Make(new Vec3(0.5f - band / 2, i, 0)), false, i));
        }
    }

    private WorldText Make(Vec3 at)
    {
        var go = Scene.CreateObject("Coordinate", gameObject);
        go.Position = at;
        return go.AddComponent(new WorldText { Size = size, Color = color, SortingOrder = sorting_order });
    }
}
