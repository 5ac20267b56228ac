using System.Numerics;
using System.Runtime.CompilerServices;
using Amazons.Rules;

namespace Amazons.AI;

/// <summary>
/// A compact copy of a position for fast searching: one byte per square saying whether it is
/// blocked, on a board with a one-square blocked border; every row, column and diagonal as a bitset
/// of its blocked squares, so a ray's length is one bit scan; which queen stands where; and the
/// queens' squares in list order. Moves and arrows are made and unmade in place; nothing allocates
/// once it is built.
/// </summary>
public sealed class SearchBoard
{
    public const int MaxWidth = 16;
    private const int MaxStride = MaxWidth + 2;
    private readonly byte[] _blocked = new byte[MaxStride * MaxStride];
    // Which queen stands on each square: its index plus one, 0 for none.
    private readonly byte[] _queenAt = new byte[MaxStride * MaxStride];
    // The side of the queen on each square: 1 white, -1 black, 0 none.
    private readonly sbyte[] _sideAt = new sbyte[MaxStride * MaxStride];
    // Each line of the board as bits (set where blocked, and beyond the board's ends), so the free
    // run from a square to the next blocker is one bit scan: rows and columns by column and row,
    // diagonals and anti-diagonals by column.
    // All lines in one array: diagonals, rows, anti-diagonals, columns (the order of the axes), and
    // for each axis and square the line it lies on and its bit position there (line * 32 + bit).
    private readonly uint[] _lines = new uint[6 * MaxWidth + 4];
    private readonly int[] _lineBit = new int[4 * MaxStride * MaxStride];
    private int _area;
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
        ResetLines();
        Array.Clear(_blocked);
        Array.Clear(_queenAt);
        Array.Clear(_sideAt);
        for (int y = 0; y < Stride; y++)
            for (int x = 0; x < Stride; x++)
                if (x == 0 || y == 0 || x == Stride - 1 || y == Stride - 1)
                    _blocked[y * Stride + x] = 1;   // the lines already end at the edges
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
            _sideAt[Queens[i]] = (sbyte)(IsWhite[i] ? 1 : -1);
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


    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int index)
    {
        _blocked[index] = 1;
        var lineBit = _lineBit;
        var lines = _lines;
        int area = _area;
        // A shift by a line-and-bit entry uses its low five bits: the bit.
        int lb = lineBit[index];
        lines[lb >> 5] |= 1u << lb;
        lb = lineBit[area + index];
        lines[lb >> 5] |= 1u << lb;
        lb = lineBit[2 * area + index];
        lines[lb >> 5] |= 1u << lb;
        lb = lineBit[3 * area + index];
        lines[lb >> 5] |= 1u << lb;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Clear(int index)
    {
        _blocked[index] = 0;
        var lineBit = _lineBit;
        var lines = _lines;
        int area = _area;
        int lb = lineBit[index];
        lines[lb >> 5] &= ~(1u << lb);
        lb = lineBit[area + index];
        lines[lb >> 5] &= ~(1u << lb);
        lb = lineBit[2 * area + index];
        lines[lb >> 5] &= ~(1u << lb);
        lb = lineBit[3 * area + index];
        lines[lb >> 5] &= ~(1u << lb);
    }

    /// <summary>Every line empty, with its positions off the board marked as blocked.</summary>
    private void ResetLines()
    {
        int w = Width;
        _area = Stride * Stride;
        int diagonals = 0, rows = 2 * w - 1, antis = rows + w + 1, columns = antis + 2 * w - 1;
        uint beyond = ~0u << w;
        Array.Fill(_lines, beyond);
        for (int k = 0; k < 2 * w - 1; k++)
        {
            for (int x = 1; x <= w; x++)
            {
                int dy = x - (k - (w - 1));   // row on the diagonal x - y = k - (w - 1)
                if (dy < 1 || dy > w)
                    _lines[diagonals + k] |= 1u << (x - 1);
                int ay = k + 2 - x;           // row on the anti-diagonal x + y = k + 2
                if (ay < 1 || ay > w)
                    _lines[antis + k] |= 1u << (x - 1);
            }
        }
        for (int i = 0; i < _area; i++)
        {
            int x = _column[i], y = _row[i];
            bool on = x >= 1 && y >= 1 && x <= w && y <= w;
            // Squares off the board never ask; give them a harmless line.
            _lineBit[i] = on ? (diagonals + x - y + w - 1) * 32 + x - 1 : 0;
            _lineBit[_area + i] = on ? (rows + y) * 32 + x - 1 : 0;
            _lineBit[2 * _area + i] = on ? (antis + x + y - 2) * 32 + x - 1 : 0;
            _lineBit[3 * _area + i] = on ? (columns + x) * 32 + y - 1 : 0;
        }
    }

    /// <summary>
    /// The free squares from a square along one axis: towards the direction of the axis
    /// (DirectionOffsets[axis], axis 0 to 3) and away from it. The square itself is not counted.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Runs(int square, int axis, out int toward, out int away) =>
        LineView.RunsOn(_lines, _lineBit[axis * _area + square], out toward, out away);

    /// <summary>The line tables as one value, for loops that keep them in registers.</summary>
    internal LineView View() => new(_lines, _lineBit, _sideAt, _area, _dirs);

    /// <summary>Moves queen i to a square; the caller restores it with the same call.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void MoveQueen(int queen, int to)
    {
        Clear(Queens[queen]);
        _queenAt[Queens[queen]] = 0;
        _sideAt[Queens[queen]] = 0;
        Queens[queen] = to;
        Set(to);
        _queenAt[to] = (byte)(queen + 1);
        _sideAt[to] = (sbyte)(IsWhite[queen] ? 1 : -1);
    }

    internal int[] Columns => _column;
    internal int[] Rows => _row;

    /// <summary>Index plus one of the queen on a square, 0 when none stands there.</summary>
    internal byte[] QueenAt => _queenAt;

    /// <summary>1 where a white queen stands, -1 where a black one does, 0 elsewhere.</summary>
    internal sbyte[] SideAt => _sideAt;

    /// <summary>Number of squares a queen on from could reach (also the arrow count from there).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int CountMoves(int from)
    {
        int n = 0;
        for (int axis = 0; axis < 4; axis++)
        {
            Runs(from, axis, out int toward, out int away);
            n += toward + away;
        }
        return n;
    }

    /// <summary>The free run in each of the eight directions, in listing order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void RayLengths(int from, Span<int> lengths)
    {
        for (int axis = 0; axis < 4; axis++)
        {
            Runs(from, axis, out int toward, out int away);
            lengths[axis] = toward;
            lengths[7 - axis] = away;
        }
    }

    /// <summary>Writes the reachable squares in listing order; returns how many.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public int ListMoves(int from, Span<int> into)
    {
        Span<int> lengths = stackalloc int[8];
        RayLengths(from, lengths);
        int n = 0;
        for (int d = 0; d < 8; d++)
        {
            int step = _dirs[d];
            int s = from;
            for (int k = lengths[d]; k > 0; k--)
            {
                s += step;
                into[n++] = s;
            }
        }
        return n;
    }

    /// <summary>
    /// Debug recount: what differs between the blocked squares, the line bitsets, the queen squares
    /// and the per-square queen and side tables; null when they agree.
    /// </summary>
    internal string? Inconsistency()
    {
        for (int i = 0; i < _area; i++)
        {
            int x = _column[i], y = _row[i];
            bool on = x >= 1 && y >= 1 && x <= Width && y <= Width;
            if (!on)
            {
                if (_blocked[i] == 0 || _queenAt[i] != 0 || _sideAt[i] != 0)
                    return $"border square {Square(i)} open or holding a queen";
                continue;
            }
            for (int axis = 0; axis < 4; axis++)
            {
                int lb = _lineBit[axis * _area + i];
                bool bit = (_lines[lb >> 5] & (1u << lb)) != 0;
                if (bit != (_blocked[i] != 0))
                    return $"square {Square(i)} {(bit ? "set" : "clear")} on axis {axis} but {(_blocked[i] != 0 ? "blocked" : "free")}";
            }
            int q = _queenAt[i] - 1;
            if (q >= 0 && (Queens[q] != i || _blocked[i] == 0 || _sideAt[i] != (IsWhite[q] ? 1 : -1)))
                return $"square {Square(i)} names queen {q}, which stands on {Square(Queens[q])}";
            if (q < 0 && _sideAt[i] != 0)
                return $"square {Square(i)} has a side but no queen";
        }
        for (int q = 0; q < Queens.Length; q++)
            if (_queenAt[Queens[q]] != q + 1)
                return $"queen {q} on {Square(Queens[q])} is not recorded there";
        return null;
    }

    /// <summary>A safe buffer size for one queen's squares on a board of this side.</summary>
    public static int MovesBufferSize(int width) => 4 * width;
}

/// <summary>
/// The search board's line tables and queen sides held by value: a tight loop that copies this
/// into a local keeps the references in registers instead of reloading them through the board.
/// </summary>
internal readonly struct LineView
{
    private readonly uint[] _lines;
    private readonly int[] _lineBit;
    private readonly sbyte[] _side;
    private readonly int _area, _d0, _d1, _d2, _d3;

    public LineView(uint[] lines, int[] lineBit, sbyte[] side, int area, int[] dirs)
    {
        _lines = lines;
        _lineBit = lineBit;
        _side = side;
        _area = area;
        _d0 = dirs[0];
        _d1 = dirs[1];
        _d2 = dirs[2];
        _d3 = dirs[3];
    }

    /// <summary>Free runs from the square with this line-and-bit entry, both ways along its line.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void RunsOn(uint[] lines, int lineBit, out int toward, out int away)
    {
        uint bits = lines[lineBit >> 5];
        int p = lineBit & 31;
        // Each axis direction lowers the bit position; the opposite one raises it. With nothing
        // below, the leading-zero count is 32 and the run reaches the edge.
        away = BitOperations.TrailingZeroCount(bits >> (p + 1));
        toward = p - 32 + BitOperations.LeadingZeroCount(bits & ((1u << p) - 1));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Runs(int square, int axis, out int toward, out int away) =>
        RunsOn(_lines, _lineBit[axis * _area + square], out toward, out away);

    /// <summary>
    /// For the lines through a square, except along one axis (-1 for none): what the queens at
    /// their ends gain when the square opens, signed by side; as much is lost when it closes.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Ends(int square, int skipAxis)
    {
        int total = 0;
        if (skipAxis != 0)
            total += AxisEnds(square, 0, _d0);
        if (skipAxis != 1)
            total += AxisEnds(square, 1, _d1);
        if (skipAxis != 2)
            total += AxisEnds(square, 2, _d2);
        if (skipAxis != 3)
            total += AxisEnds(square, 3, _d3);
        return total;
    }

    /// <summary>As <see cref="Ends"/> over all four lines, also writing the square's eight ray lengths.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int EndsAndRays(int square, Span<int> rays)
    {
        return AxisEndsAndRays(square, 0, _d0, rays) + AxisEndsAndRays(square, 1, _d1, rays)
            + AxisEndsAndRays(square, 2, _d2, rays) + AxisEndsAndRays(square, 3, _d3, rays);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AxisEndsAndRays(int square, int axis, int d, Span<int> rays)
    {
        RunsOn(_lines, _lineBit[axis * _area + square], out int r1, out int r2);
        rays[axis] = r1;
        rays[7 - axis] = r2;
        return EndsOf(square, d, r1, r2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int AxisEnds(int square, int axis, int d)
    {
        RunsOn(_lines, _lineBit[axis * _area + square], out int r1, out int r2);
        return EndsOf(square, d, r1, r2);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int EndsOf(int square, int d, int r1, int r2)
    {
        var ends = new LineEnds(square, d, r1, r2);
        return ends.Signed(_side[ends.TowardEnd], _side[ends.AwayEnd]);
    }
}

/// <summary>
/// The one rule behind every tracked change of mobility. A square on a line has free runs of
/// toward squares along a step and away squares against it. A queen just beyond the toward run
/// looks back along the line through the square and reaches the square and the away run, away + 1
/// squares; a queen just beyond the away run reaches toward + 1. When the square opens those two
/// gain that many, when it closes they lose as much, and no other queen's reach along the line
/// changes. (Beyond a run stands a queen, an arrow or the border; only a queen counts.)
/// </summary>
internal readonly struct LineEnds
{
    /// <summary>The squares just beyond the toward and the away run.</summary>
    public readonly int TowardEnd, AwayEnd;

    /// <summary>What a queen on TowardEnd, and one on AwayEnd, reaches through the square.</summary>
    public readonly int TowardEndReach, AwayEndReach;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public LineEnds(int square, int step, int toward, int away)
    {
        TowardEnd = square + step * (toward + 1);
        AwayEnd = square - step * (away + 1);
        TowardEndReach = away + 1;
        AwayEndReach = toward + 1;
    }

    /// <summary>The reach of both ends, each weighted by what stands there (a side's sign, or 1 to count queens, 0 for none).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Signed(int towardEnd, int awayEnd) => towardEnd * TowardEndReach + awayEnd * AwayEndReach;
}
