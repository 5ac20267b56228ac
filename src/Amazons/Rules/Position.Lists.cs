namespace Amazons.Rules;

// The position as the board lists the classic opponent and the rule operations over lists read.
public sealed partial class Position
{
    public GridPos Dimensions => new(Width, Width);

    /// <summary>
    /// The position the lists describe, queens in their order; an arrow on a square already taken
    /// adds nothing, as it blocks nothing more.
    /// </summary>
    public static Position FromLists(List<Piece> pieces, List<Fire> fires, GridPos dimensions, bool whiteToMove)
    {
        var taken = new HashSet<GridPos>(pieces.Select(p => p.position));
        var arrows = fires.Select(f => f.position).Where(taken.Add).ToList();
        return new(dimensions.x, pieces.Select(p => (p.position, p.is_white)).ToList(), arrows, whiteToMove);
    }

    /// <summary>New queens in listing order, each dead or alive as it stands, with no scene behind them.</summary>
    public List<Piece> Pieces()
    {
        var pieces = new List<Piece>(queens.Length);
        for (int q = 0; q < queens.Length; q++)
        {
            pieces.Add(new Piece
            {
                is_white = IsWhite(q),
                alive = IsAlive(q),
                position = queens[q],
                cur_position = queens[q],
                last_position = queens[q],
                id = q + 1,
                width = Width,
                dimensions = Dimensions,
            });
        }
        return pieces;
    }

    /// <summary>New arrows in the order they landed.</summary>
    public List<Fire> Fires() => arrows.Select(a => new Fire(a)).ToList();
}
