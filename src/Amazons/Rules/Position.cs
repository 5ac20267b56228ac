using Amazons.Platform;

namespace Amazons.Rules;

/// <summary>
/// The plain position of a match: the width, the queens in listing order (as set up: white's first,
/// then black's, unless built from lists in another order), the arrows in the order they landed and the side to move. Turns are made and unmade
/// whole or half at a time (the queen's move, then its arrow); the undo information of every made
/// step is kept beside the board. No scene and no view state: records, the command line, analysis
/// and the match controller all play on this.
/// </summary>
public sealed partial class Position
{
    /// <summary>Columns are lettered a to z, so no board is wider.</summary>
    public const int MaxWidth = 26;

    private const byte Empty = 0, ArrowCell = 1, WhiteCell = 2, BlackCell = 3;
    private const int KeySquares = MaxWidth * MaxWidth;

    private static readonly ulong[] QueenKeys = new ulong[2 * KeySquares];
    private static readonly ulong[] ArrowKeys = new ulong[KeySquares];
    private static readonly ulong BlackKey;

    static Position()
    {
        var r = new Pcg32(0x5EED_A77A);
        ulong Next() => (ulong)r.Next() << 32 | r.Next();
        for (int i = 0; i < QueenKeys.Length; i++)
            QueenKeys[i] = Next();
        for (int i = 0; i < ArrowKeys.Length; i++)
            ArrowKeys[i] = Next();
        BlackKey = Next();
    }

    private readonly byte[] cells;
    private readonly GridPos[] queens;
    private readonly bool[] white;
    private readonly List<GridPos> arrows;
    // The made steps, oldest first: a whole turn, or the queen move still owing its arrow (last only).
    private readonly List<(int queen, GridPos from, GridPos to, GridPos? arrow)> made = new();

    public int Width { get; }
    public bool WhiteToMove { get; private set; }
    /// <summary>Of the squares, the side to move and the arrows; equal positions have equal hashes.</summary>
    public ulong Hash { get; private set; }

    public Position(int width, IReadOnlyList<GridPos> white, IReadOnlyList<GridPos> black, IEnumerable<GridPos> arrows, bool whiteToMove)
        : this(width, white.Select(s => (s, true)).Concat(black.Select(s => (s, false))).ToList(), arrows, whiteToMove)
    {
    }

    /// <summary>Queens of either side in the listing order given.</summary>
    public Position(int width, IReadOnlyList<(GridPos square, bool white)> queens, IEnumerable<GridPos> arrows, bool whiteToMove)
    {
        if (width < 1 || width > MaxWidth)
            throw new ArgumentOutOfRangeException(nameof(width), $"a board is 1 to {MaxWidth} squares wide, not {width}");
        Width = width;
        cells = new byte[width * width];
        this.queens = queens.Select(q => q.square).ToArray();
        white = queens.Select(q => q.white).ToArray();
        this.arrows = new List<GridPos>();
        for (int i = 0; i < this.queens.Length; i++)
        {
            int at = Index(this.queens[i]);
            if (cells[at] != Empty)
                throw new ArgumentException($"two queens on {Notation.Square(this.queens[i])}");
            cells[at] = white[i] ? WhiteCell : BlackCell;
            Hash ^= QueenKey(white[i], this.queens[i]);
        }
        foreach (var a in arrows)
        {
            int at = Index(a);
            if (cells[at] != Empty)
                throw new ArgumentException($"an arrow on {Notation.Square(a)}, which is taken");
            cells[at] = ArrowCell;
            this.arrows.Add(a);
            Hash ^= ArrowKey(a);
        }
        WhiteToMove = whiteToMove;
        if (!whiteToMove)
            Hash ^= BlackKey;
        Check("set-up");
    }

    /// <summary>The starting layout of a width, white to move and no arrows.</summary>
    public static Position Starting(int width)
    {
        var layout = StartingLayout.For(width);
        return new(width, layout.Where(q => q.white).Select(q => q.square).ToList(),
            layout.Where(q => !q.white).Select(q => q.square).ToList(), Array.Empty<GridPos>(), true);
    }

    private Position(Position p)
    {
        Width = p.Width;
        cells = (byte[])p.cells.Clone();
        queens = (GridPos[])p.queens.Clone();
        arrows = new List<GridPos>(p.arrows);
        made = new(p.made);
        white = p.white;
        WhiteToMove = p.WhiteToMove;
        Hash = p.Hash;
    }

    /// <summary>A position of its own, with the same made steps to take back.</summary>
    public Position Clone() => new(this);

    public int QueenCount => queens.Length;
    public GridPos QueenSquare(int queen) => queens[queen];
    public bool IsWhite(int queen) => white[queen];
    public IReadOnlyList<GridPos> Arrows => arrows;
    public IEnumerable<GridPos> Squares(bool white) => Side(white).Select(q => queens[q]);

    /// <summary>The queen that has moved and owes its arrow, or -1 while the turn is whole.</summary>
    public int MovedQueen => made.Count > 0 && made[^1].arrow == null ? made[^1].queen : -1;

    /// <summary>Whole turns made on this position since it was set up.</summary>
    public int TurnsMade => made.Count - (MovedQueen >= 0 ? 1 : 0);

    public bool OnBoard(GridPos p) => p.x >= 1 && p.y >= 1 && p.x <= Width && p.y <= Width;

    /// <summary>A queen (of either side, dead or alive) or an arrow stands there.</summary>
    public bool IsBlocked(GridPos p) => cells[Index(p)] != Empty;

    public bool HasArrow(GridPos p) => OnBoard(p) && cells[Index(p)] == ArrowCell;

    /// <summary>The queen on the square, or -1.</summary>
    public int QueenAt(GridPos p)
    {
        if (!OnBoard(p) || cells[Index(p)] is Empty or ArrowCell)
            return -1;
        return Array.IndexOf(queens, p);
    }

    /// <summary>Every square a queen or an arrow reaches from a square, by direction in listing order, nearest first.</summary>
    public List<GridPos> Reach(GridPos from)
    {
        var into = new List<GridPos>();
        Reach(from, into);
        return into;
    }

    public void Reach(GridPos from, List<GridPos> into)
    {
        foreach (var dir in Queen.Directions)
            for (var cur = from + dir; OnBoard(cur) && cells[Index(cur)] == Empty; cur += dir)
                into.Add(cur);
    }

    /// <summary>True when the line from one square to another is a queen line with every square on it, the last included, empty.</summary>
    public bool Reaches(GridPos from, GridPos to)
    {
        if (!OnBoard(from) || !OnBoard(to) || from == to)
            return false;
        var d = to - from;
        if (d.x != 0 && d.y != 0 && Math.Abs(d.x) != Math.Abs(d.y))
            return false;
        var step = new GridPos(Math.Sign(d.x), Math.Sign(d.y));
        for (var cur = from + step; ; cur += step)
        {
            if (cells[Index(cur)] != Empty)
                return false;
            if (cur == to)
                return true;
        }
    }

    /// <summary>Every whole turn of the side to move: queens in listing order, then their squares, then the arrows.</summary>
    public List<Turn> LegalTurns()
    {
        var turns = new List<Turn>();
        if (MovedQueen >= 0)
            return turns;
        var targets = new List<GridPos>();
        var shots = new List<GridPos>();
        foreach (int q in Side(WhiteToMove))
        {
            var from = queens[q];
            targets.Clear();
            Reach(from, targets);
            foreach (var to in targets)
            {
                Shift(q, from, to);
                shots.Clear();
                Reach(to, shots);
                foreach (var a in shots)
                    turns.Add(new Turn(from, to, a));
                Shift(q, to, from);
            }
        }
        return turns;
    }

    /// <summary>Why the side to move may not play the turn, or none when it may.</summary>
    public string? WhyIllegal(Turn t)
    {
        foreach (var s in new[] { t.From, t.To, t.Arrow })
            if (!OnBoard(s))
                return $"{Notation.Square(s)} is off the {Width} by {Width} board";
        if (MovedQueen >= 0)
            return $"{t}: a queen has moved and owes its arrow";
        if (IsOver)
            return $"{t}: the match is already over";
        int q = QueenAt(t.From);
        if (q < 0 || IsWhite(q) != WhiteToMove)
            return $"{t}: no {(WhiteToMove ? "white" : "black")} queen on {Notation.Square(t.From)}";
        if (!Reaches(t.From, t.To))
            return $"{t}: the queen cannot move from {Notation.Square(t.From)} to {Notation.Square(t.To)}";
        // The arrow flies from the new square, over the one the queen left.
        Shift(q, t.From, t.To);
        bool flies = Reaches(t.To, t.Arrow);
        Shift(q, t.To, t.From);
        return flies ? null : $"{t}: the arrow cannot fly from {Notation.Square(t.To)} to {Notation.Square(t.Arrow)}";
    }

    public bool IsLegal(Turn t) => WhyIllegal(t) == null;

    /// <summary>The first half of a turn: a queen of the side to move goes along a free line.</summary>
    public void MoveQueen(GridPos from, GridPos to)
    {
        int q = QueenAt(from);
        if (MovedQueen >= 0 || q < 0 || IsWhite(q) != WhiteToMove || !Reaches(from, to))
            throw new InvalidOperationException($"no queen of the side to move can go from {Notation.Square(from)} to {Notation.Square(to)}");
        Shift(q, from, to);
        made.Add((q, from, to, null));
        Check("a queen move");
    }

    /// <summary>
    /// A first half in which the queen of the side to move stays where it stands and shoots from there:
    /// not a legal turn, but the half the match controller makes for a move it is told to make whatever it is.
    /// </summary>
    public void StayQueen(GridPos at)
    {
        int q = QueenAt(at);
        if (MovedQueen >= 0 || q < 0 || IsWhite(q) != WhiteToMove)
            throw new InvalidOperationException($"no queen of the side to move stands on {Notation.Square(at)}");
        made.Add((q, at, at, null));
        Check("a queen staying");
    }

    /// <summary>The second half: the queen that moved shoots, and the turn passes.</summary>
    public void ShootArrow(GridPos at)
    {
        int q = MovedQueen;
        if (q < 0 || !Reaches(queens[q], at))
            throw new InvalidOperationException($"no arrow can land on {Notation.Square(at)}");
        var (_, from, to, _) = made[^1];
        made[^1] = (q, from, to, at);
        Place(at);
        PassTurn();
        Check("an arrow");
    }

    /// <summary>Takes back the last arrow made here: the queen that shot it owes it again.</summary>
    public void UnshootArrow()
    {
        if (made.Count == 0 || made[^1].arrow is not { } at)
            throw new InvalidOperationException("no arrow made here to take back");
        PassTurn();
        Lift(at);
        var (q, from, to, _) = made[^1];
        made[^1] = (q, from, to, null);
        Check("taking back an arrow");
    }

    /// <summary>Takes back the queen move that owes its arrow.</summary>
    public void UnmoveQueen()
    {
        if (MovedQueen < 0)
            throw new InvalidOperationException("no queen move owing its arrow to take back");
        var (q, from, to, _) = made[^1];
        made.RemoveAt(made.Count - 1);
        Shift(q, to, from);
        Check("taking back a queen move");
    }

    /// <summary>A whole turn, which must be legal.</summary>
    public void Make(Turn t)
    {
        if (WhyIllegal(t) is { } why)
            throw new InvalidOperationException(why);
        MoveQueen(t.From, t.To);
        ShootArrow(t.Arrow);
    }

    /// <summary>Takes back the last whole turn made here and returns it.</summary>
    public Turn Unmake()
    {
        if (MovedQueen >= 0 || made.Count == 0)
            throw new InvalidOperationException("no whole turn made here to take back");
        var (_, from, to, arrow) = made[^1];
        UnshootArrow();
        UnmoveQueen();
        return new Turn(from, to, arrow!.Value);
    }

    /// <summary>One side's queens, in listing order.</summary>
    private IEnumerable<int> Side(bool white) => Enumerable.Range(0, queens.Length).Where(q => this.white[q] == white);

    private int Index(GridPos p) => OnBoard(p)
        ? (p.y - 1) * Width + p.x - 1
        : throw new ArgumentException($"({p.x}, {p.y}) is off the {Width} by {Width} board");

    private static ulong QueenKey(bool white, GridPos p) => QueenKeys[(white ? 0 : KeySquares) + (p.y - 1) * MaxWidth + p.x - 1];

    private static ulong ArrowKey(GridPos p) => ArrowKeys[(p.y - 1) * MaxWidth + p.x - 1];

    private void Shift(int q, GridPos from, GridPos to)
    {
        byte code = cells[Index(from)];
        cells[Index(from)] = Empty;
        cells[Index(to)] = code;
        queens[q] = to;
        Hash ^= QueenKey(IsWhite(q), from) ^ QueenKey(IsWhite(q), to);
    }

    private void Place(GridPos at)
    {
        cells[Index(at)] = ArrowCell;
        arrows.Add(at);
        Hash ^= ArrowKey(at);
    }

    private void Lift(GridPos at)
    {
        cells[Index(at)] = Empty;
        arrows.RemoveAt(arrows.Count - 1);
        Hash ^= ArrowKey(at);
    }

    private void PassTurn()
    {
        WhiteToMove = !WhiteToMove;
        Hash ^= BlackKey;
    }
}
