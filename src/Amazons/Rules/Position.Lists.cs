namespace Amazons.Rules;

// The position as the board lists the classic opponent and the rule operations over lists read.
public sealed partial class Position
{
    public GridPos Dimensions => new(Width, Width);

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
