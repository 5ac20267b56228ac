namespace Amazons.Rules;

/// <summary>A board cell: column x and row y, 1-based. Off-board values serve as markers.</summary>
public struct GridPos : IEquatable<GridPos>
{
    public int x;
    public int y;

    /// <summary>No arrow shot yet (last-arrow marker parked off the board).</summary>
    public static readonly GridPos NoLastShot = new(-50, -50);

    /// <summary>Cursor square hidden.</summary>
    public static readonly GridPos HiddenCursor = new(-100, -100);

    public GridPos(int x, int y)
    {
        this.x = x;
        this.y = y;
    }

    public readonly bool OnBoard(GridPos dimensions) =>
        x >= 1 && y >= 1 && x <= dimensions.x && y <= dimensions.y;

    public static GridPos operator +(GridPos a, GridPos b) => new(a.x + b.x, a.y + b.y);
    public static GridPos operator -(GridPos a, GridPos b) => new(a.x - b.x, a.y - b.y);
    public static bool operator ==(GridPos a, GridPos b) => a.x == b.x && a.y == b.y;
    public static bool operator !=(GridPos a, GridPos b) => !(a == b);

    public readonly bool Equals(GridPos other) => this == other;
    public override readonly bool Equals(object? obj) => obj is GridPos other && this == other;
    public override readonly int GetHashCode() => HashCode.Combine(x, y);
    public override readonly string ToString() => $"({x}, {y})";
}
