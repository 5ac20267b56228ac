using Amazons.Engine;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>
/// A position being set up by hand: the board's size, what stands on each square and the side to
/// move. <see cref="Problem"/> says why it cannot stand; a position without one plays, is solved
/// and saves as an SGF record (AW, AB, AA, PL).
/// </summary>
public sealed class PositionSetup
{
    public enum Piece : byte { Empty, White, Black, Arrow }

    public int Width { get; private set; }
    public bool WhiteToMove = true;
    private Piece[] _squares;

    public PositionSetup(int width = 6)
    {
        Width = Math.Clamp(width, MinWidth, MaxWidth);
        _squares = new Piece[Width * Width];
    }

    public const int MinWidth = 4, MaxWidth = EngineBoard.Stride;

    public Piece this[GridPos p]
    {
        get => p.OnBoard(new GridPos(Width, Width)) ? _squares[Index(p)] : Piece.Empty;
        set
        {
            if (p.OnBoard(new GridPos(Width, Width)))
                _squares[Index(p)] = value;
        }
    }

    private int Index(GridPos p) => (p.y - 1) * Width + p.x - 1;

    /// <summary>A new size; what stands within the new board stays.</summary>
    public void Resize(int width)
    {
        width = Math.Clamp(width, MinWidth, MaxWidth);
        var old = this;
        var squares = new Piece[width * width];
        for (int y = 1; y <= Math.Min(width, Width); y++)
            for (int x = 1; x <= Math.Min(width, Width); x++)
                squares[(y - 1) * width + x - 1] = old[new GridPos(x, y)];
        Width = width;
        _squares = squares;
    }

    public void Clear() => Array.Fill(_squares, Piece.Empty);

    /// <summary>The game's starting layout of the width (a width without one keeps the board empty).</summary>
    public void Standard()
    {
        Clear();
        WhiteToMove = true;
        if (!StartingLayout.IsPlayableWidth(Width))
            return;
        foreach (var (white, square) in StartingLayout.For(Width))
            this[square] = white ? Piece.White : Piece.Black;
    }

    public IEnumerable<GridPos> Squares(Piece piece)
    {
        for (int y = 1; y <= Width; y++)
            for (int x = 1; x <= Width; x++)
                if (_squares[(y - 1) * Width + x - 1] == piece)
                    yield return new GridPos(x, y);
    }

    /// <summary>Why the position cannot be played, or none.</summary>
    public string? Problem()
    {
        int white = Squares(Piece.White).Count(), black = Squares(Piece.Black).Count();
        if (white == 0 || black == 0)
            return $"{(white == 0 ? "White" : "Black")} has no queen: each side needs at least one.";
        if (EngineBoard.CannotHold(Width, white + black) is { } why)
            return char.ToUpperInvariant(why[0]) + why[1..] + ".";
        var board = Board();
        if (!board.SideCanMove(WhiteToMove))
            return $"{(WhiteToMove ? "White" : "Black")} is to move but has no move: the match would be over already.";
        return null;
    }

    public EngineBoard Board() => new(Width, Squares(Piece.White).ToList(), Squares(Piece.Black).ToList(), Squares(Piece.Arrow), WhiteToMove);

    public GameRecord Record() => new()
    {
        Width = Width,
        WhiteQueens = Squares(Piece.White).ToList(),
        BlackQueens = Squares(Piece.Black).ToList(),
        Arrows = Squares(Piece.Arrow).ToList(),
        WhiteFirst = WhiteToMove,
    };

    /// <summary>The set-up of a record (its turns are not played here).</summary>
    public static PositionSetup From(GameRecord r)
    {
        var s = new PositionSetup(r.Width) { WhiteToMove = r.WhiteFirst };
        foreach (var q in r.WhiteQueens)
            s[q] = Piece.White;
        foreach (var q in r.BlackQueens)
            s[q] = Piece.Black;
        foreach (var a in r.Arrows)
            s[a] = Piece.Arrow;
        return s;
    }
}
