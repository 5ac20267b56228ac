using System.Runtime.CompilerServices;
using Amazons.Rules;

namespace Amazons.AI;

/// <summary>
/// A compact copy of a position for fast searching: one byte per square saying whether it is
/// blocked, on a board with a one-square blocked border, and the queens' squares in list order.
/// (A byte per square walks rays faster than a packed bitset: one load per step, no shifts.)
/// Moves and arrows are made and unmade in place; nothing allocates once it is built.
/// </summary>
public sealed class SearchBoard
{
    public const int MaxWidth = 16;
    private const int MaxStride = MaxWidth + 2;
    private readonly byte[] _blocked = new byte[MaxStride * MaxStride];
    // Which queen stands on each square: its index plus one, 0 for none.
    private readonly byte[] _queenAt = new byte[MaxStride * MaxStride];
    // Column and row of each padded index, so distances need no division.
    private readonly int[] _column = new int[MaxStride * MaxStride];
    private readonly int[] _row = new int[MaxStride * MaxStride];
    private readonly int[] _dirs = new int[8];

    public int Width { get; private set; }
    public int Stride { get; private set; }

    /// <summary>Queen squares (padded indices) in list order.</summary>
    public int[] Queens { get; private set; } = Array.Empty<int>();

    /// <summary>Side of each queen: true for white.</summary>
    public bool[] IsWhite { get; private set; } = Array.Empty<bool>();

    public int QueenCount => Queens.Length;

    public ReadOnlySpan<int> DirectionOffsets => _dirs;

    /// <summary>Builds from the live lists: every queen (dead or alive) and every arrow blocks.</summary>
    public void Load(List<Piece> pieces, List<Fire> fires, int width)
    {
        if (width < 1 || width > MaxWidth)
            throw new ArgumentOutOfRangeException(nameof(width), width, "board side must be 1 to 16");
        Width = width;
        Stride = width + 2;
        for (int i = 0; i < 8; i++)
            _dirs[i] = Queen.Directions[i].x + Queen.Directions[i].y * Stride;
        for (int i = 0; i < Stride * Stride; i++)
        {
            _column[i] = i % Stride;
            _row[i] = i / Stride;
        }
        Array.Clear(_blocked);
        Array.Clear(_queenAt);
        for (int y = 0; y < Stride; y++)
            for (int x = 0; x < Stride; x++)
                if (x == 0 || y == 0 || x == Stride - 1 || y == Stride - 1)
                    Set(y * Stride + x);
        if (Queens.Length != pieces.Count)
        {
            Queens = new int[pieces.Count];
            IsWhite = new bool[pieces.Count];
        }
        for (int i = 0; i < pieces.Count; i++)
        {
            Queens[i] = Index(pieces[i].position);
            IsWhite[i] = pieces[i].is_white;
            Set(Queens[i]);
            _queenAt[Queens[i]] = (byte)(i + 1);
        }
        foreach (var f in fires)
            Set(Index(f.position));
    }

    /// <summary>Padded index of a board square; off-board squares are refused.</summary>
    public int Index(GridPos p)
    {
        if (p.x < 1 || p.y < 1 || p.x > Width || p.y > Width)
            throw new ArgumentOutOfRangeException(nameof(p), p, "square is off the board");
        return p.y * Stride + p.x;
    }

    public GridPos Square(int index) => new(index % Stride, index / Stride);

    public bool IsBlocked(int index) => _blocked[index] != 0;

    /// <summary>The squares themselves, non-zero where blocked, for the search's tight loops.</summary>
    internal byte[] Cells => _blocked;

    public void Set(int index) => _blocked[index] = 1;

    public void Clear(int index) => _blocked[index] = 0;

    /// <summary>Moves queen i to a square; the caller restores it with the same call.</summary>
    public void MoveQueen(int queen, int to)
    {
        Clear(Queens[queen]);
        _queenAt[Queens[queen]] = 0;
        Queens[queen] = to;
        Set(to);
        _queenAt[to] = (byte)(queen + 1);
    }

    internal int[] Columns => _column;
    internal int[] Rows => _row;

    /// <summary>Index plus one of the queen on a square, 0 when none stands there.</summary>
    internal byte[] QueenAt => _queenAt;

    /// <summary>Number of squares a queen on from could reach (also the arrow count from there).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int CountMoves(int from)
    {
        var blocked = _blocked;
        int n = 0;
        foreach (int d in _dirs)
            for (int s = from + d; blocked[s] == 0; s += d)
                n++;
        return n;
    }

    /// <summary>Writes the reachable squares in listing order; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int ListMoves(int from, Span<int> into)
    {
        var blocked = _blocked;
        int n = 0;
        foreach (int d in _dirs)
            for (int s = from + d; blocked[s] == 0; s += d)
                into[n++] = s;
        return n;
    }

    /// <summary>A safe buffer size for one queen's squares on a board of this side.</summary>
    public static int MovesBufferSize(int width) => 4 * width;

    public int BlockedCount()
    {
        int n = 0;
        foreach (var b in _blocked)
            n += b;
        return n;
    }
}
