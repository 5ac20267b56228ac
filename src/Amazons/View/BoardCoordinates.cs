using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// Column letters along the bottom row and row numbers along the left column, inside the corner of
/// each edge square; they follow the turned board so they always name the square they sit on.
/// </summary>
public sealed class BoardCoordinates : Component
{
    public Rgba on_dark = Rgba.Hex(0xF6E7CF, 0.9f);
    public Rgba on_light = Rgba.Hex(0x8A5A36, 0.95f);
    public int sorting_order = 1;

    private readonly List<(WorldText text, bool column, int index)> _labels = new();
    private int _builtFor;
    private GameManager? _game;

    protected internal override void Awake() => _game = FindObjectOfType<GameManager>();

    protected internal override void Tick()
    {
        var tiles = FindObjectOfType<TileSpawner>();
        int n = tiles?.width ?? 0;
        if (n != _builtFor)
            Rebuild(n);
        bool flipped = _game?.board_flipped ?? false;
        foreach (var (text, column, index) in _labels)
        {
            int logical = flipped ? n + 1 - index : index;
            text.Text = column ? ((char)('a' + logical - 1)).ToString() : logical.ToString(System.Globalization.CultureInfo.InvariantCulture);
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
            // Drawn cell (i, 1) for letters, (1, i) for numbers; (1, 1) is dark.
            _labels.Add((Make(new Vec3(i + 0.36f, 0.66f, 0), (i + 1) % 2 == 0), true, i));
            _labels.Add((Make(new Vec3(0.62f, i + 0.33f, 0), (1 + i) % 2 == 0), false, i));
        }
    }

    private WorldText Make(Vec3 at, bool darkSquare)
    {
        var go = Scene.CreateObject("Coordinate", gameObject);
        go.Position = at;
        return go.AddComponent(new WorldText { Size = 0.22f, Color = darkSquare ? on_dark : on_light, SortingOrder = sorting_order });
    }
}
