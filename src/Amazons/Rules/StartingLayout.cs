namespace Amazons.Rules;

/// <summary>The eight starting squares, in the order the queens are spawned and listed.</summary>
public static class StartingLayout
{
    public static (bool white, GridPos square)[] For(int w) => new[]
    {
        (true, new GridPos(3, 1)), (true, new GridPos(w - 2, 1)), (true, new GridPos(1, 3)), (true, new GridPos(w, 3)),
        (false, new GridPos(3, w)), (false, new GridPos(w - 2, w)), (false, new GridPos(1, w - 2)), (false, new GridPos(w, w - 2)),
    };

    /// <summary>Widths whose starting squares are all distinct and that the rules support.</summary>
    public static bool IsPlayableWidth(int w) => w == 4 || (w >= 6 && w <= 16);
}
