using Amazons.Rules;

namespace Amazons.Match;

// The rule operations of the controller: lookups, move lists, dead queens, the end and the space
// count. Dead queens and the space are read from the history's position, which the lists show.
public partial class GameManager
{
    /// <summary>A copy of the match's position as it stands, to play on without touching the match.</summary>
    public Position BoardPosition() => History.Position.Clone();

    /// <summary>Each contact between a region and a live enemy queen; one makes any region's total negative.</summary>
    public const int EnemyContact = -256;

    /// <summary>The first live queen on pos; dead queens are invisible here.</summary>
    public static Piece? FindPieceByPos(GridPos pos, List<Piece> pieces)
    {
        foreach (var p in pieces)
            if (p.alive && p.position == pos)
                return p;
        return null;
    }

    public static Fire? FindFireByPos(GridPos pos, List<Fire> fires)
    {
        foreach (var f in fires)
            if (f.position == pos)
                return f;
        return null;
    }

    public static PieceMove[] FindAllAvailableMoves(List<Piece> pieces, List<Fire> fires, GridPos dimensions) =>
        CollectMoves(pieces, fires, dimensions, _ => true);

    public static PieceMove[] FindAllAvailableMovesForOneSide(bool for_white, List<Piece> pieces, List<Fire> fires, GridPos dimensions) =>
        CollectMoves(pieces, fires, dimensions, p => p.is_white == for_white);

    private static PieceMove[] CollectMoves(List<Piece> pieces, List<Fire> fires, GridPos dimensions, Func<Piece, bool> include)
    {
        var result = new List<PieceMove>();
        foreach (var q in pieces)
        {
            if (!include(q))
                continue;
            foreach (var square in Queen.FindAllMoves(q, q.position, pieces, fires, q.is_white, dimensions))
                result.Add(new PieceMove(q, square));
        }
        return result.ToArray();
    }

    /// <summary>Marks every queen dead or alive; returns the dead ones.</summary>
    public List<Piece> FindDeadPieces()
    {
        var position = History.Position;
        for (int i = 0; i < _historyQueens.Length; i++)
        {
            if (position.IsAlive(i))
                _historyQueens[i].Revive();
            else
                _historyQueens[i].Die();
        }
        return pieces.Where(q => !q.alive).ToList();
    }

    /// <summary>True when the side to move has no live queen; the match then ends.</summary>
    public bool CheckIfGameEnded()
    {
        var side = whites_turn ? white_pieces : black_pieces;
        foreach (var q in side)
            if (q.alive)
                return false;
        GameEnded(whites_turn ? EndResult.BlackWon : EndResult.WhiteWon);
        return true;
    }

    /// <summary>The space of one side, each queen dead or alive as it is marked.</summary>
    public int CalculateSizeOfForOneTeam(bool for_white_pieces) =>
        CountRooms((p, alive, uncounted) => p.Space(for_white_pieces, alive, uncounted));

    /// <summary>The space of one side less the other's.</summary>
    public int CalculateSizeOfRooms(bool for_white_pieces) =>
        CountRooms((p, alive, uncounted) => p.SpaceDifference(for_white_pieces, alive, uncounted));

    private int CountRooms(Func<Position, bool[], bool[], int> count)
    {
        var position = History.Position;
        var uncounted = new bool[_historyQueens.Length];
        int total = count(position, _historyQueens.Select(p => p.alive).ToArray(), uncounted);
        pieces_to_calculate = _historyQueens.Where((_, i) => uncounted[i]).ToList();
        checked_tiles = new List<GridPos>();
        return total;
    }

    /// <summary>
    /// The region count, square by square: free squares reached, less 256 for each touch of a live
    /// enemy queen. The space counts above walk the same regions on the position.
    /// </summary>
    public int ReturnNeighbours(GridPos from, bool original_color, List<Piece> pieces_not_checked_yet, bool bypass)
    {
        if (bypass)
        {
            checked_tiles.Add(from);
            return SumOfNeighbours(from, original_color, pieces_not_checked_yet);
        }

        var queen = FindPieceByPos(from, pieces);
        if (queen != null)
        {
            pieces_not_checked_yet.Remove(queen);
            return queen.is_white != original_color ? EnemyContact : 0;
        }
        if (checked_tiles.Contains(from))
            return 0;
        if (FindFireByPos(from, fires) != null)
            return 0;
        checked_tiles.Add(from);
        return 1 + SumOfNeighbours(from, original_color, pieces_not_checked_yet);
    }

    private int SumOfNeighbours(GridPos from, bool original_color, List<Piece> pieces_not_checked_yet)
    {
        int sum = 0;
        for (int i = -1; i <= 1; i++)
        {
            for (int j = -1; j <= 1; j++)
            {
                if (i == 0 && j == 0)
                    continue;
                var n = new GridPos(from.x + i, from.y + j);
                if (n.OnBoard(dimensions))
                    sum += ReturnNeighbours(n, original_color, pieces_not_checked_yet, false);
            }
        }
        return sum;
    }
}
