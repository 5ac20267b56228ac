namespace Amazons.Rules;

/// <summary>
/// One recorded turn: the queen (its index in the position's listing), its move, its arrow once shot,
/// and the seconds charged to it.
/// </summary>
public readonly record struct HistoryTurn(int Queen, GridPos From, GridPos To, GridPos? Arrow, float Seconds);

/// <summary>
/// The turns of a match in one list, and the cursor that undo and redo move half a turn at a time
/// over a position. The entries past the cursor wait to be replayed until a newly played step
/// replaces them; only the last entry may lack its arrow.
/// </summary>
public sealed class MatchHistory
{
    private readonly List<HistoryTurn> turns = new();

    public MatchHistory(Position start)
    {
        if (start.MovedQueen >= 0)
            throw new ArgumentException("a history starts on a whole turn", nameof(start));
        Position = start;
    }

    /// <summary>The position at the cursor.</summary>
    public Position Position { get; }

    /// <summary>Every recorded turn, the ones waiting to be replayed included.</summary>
    public IReadOnlyList<HistoryTurn> Recorded => turns;

    /// <summary>Whole turns on the board: the index of the current turn's entry.</summary>
    public int Turns { get; private set; }

    /// <summary>The current turn's queen has moved and owes its arrow.</summary>
    public bool QueenMoved { get; private set; }

    public bool CanUndo => QueenMoved || Turns > 0;

    public bool CanRedo => QueenMoved ? turns[Turns].Arrow != null : Turns < turns.Count;

    /// <summary>The turns on the board, whole, in the order played.</summary>
    public IEnumerable<Turn> Played => turns.Take(Turns).Select(t => new Turn(t.From, t.To, t.Arrow!.Value));

    /// <summary>The queen move of the current turn; what was recorded from this turn on is dropped.</summary>
    public void MoveQueen(GridPos from, GridPos to)
    {
        int queen = Position.QueenAt(from);
        Move(from, to);
        turns.RemoveRange(Turns, turns.Count - Turns);
        turns.Add(new HistoryTurn(queen, from, to, null, 0));
        QueenMoved = true;
    }

    // A queen that stays on its square is the match controller's sure move, which goes on to the arrow.
    private void Move(GridPos from, GridPos to)
    {
        if (from == to)
            Position.StayQueen(from);
        else
            Position.MoveQueen(from, to);
    }

    /// <summary>The arrow of the current turn, which then ends; the recorded later turns are dropped.</summary>
    public void ShootArrow(GridPos at, float seconds)
    {
        Position.ShootArrow(at);
        turns.RemoveRange(Turns + 1, turns.Count - Turns - 1);
        turns[Turns] = turns[Turns] with { Arrow = at, Seconds = seconds };
        Turns++;
        QueenMoved = false;
    }

    /// <summary>A whole turn, which must be legal.</summary>
    public void Play(Turn t, float seconds = 0)
    {
        if (Position.WhyIllegal(t) is { } why)
            throw new InvalidOperationException(why);
        MoveQueen(t.From, t.To);
        ShootArrow(t.Arrow, seconds);
    }

    /// <summary>Takes back one step, the owed arrow's queen move or else the last arrow; false when there is none.</summary>
    public bool Undo()
    {
        if (QueenMoved)
        {
            Position.UnmoveQueen();
            QueenMoved = false;
            return true;
        }
        if (Turns == 0)
            return false;
        Position.UnshootArrow();
        Turns--;
        QueenMoved = true;
        return true;
    }

    /// <summary>Forgets what was recorded after the cursor, so nothing is left to replay.</summary>
    public void DropReplay()
    {
        if (QueenMoved)
        {
            turns.RemoveRange(Turns + 1, turns.Count - Turns - 1);
            turns[Turns] = turns[Turns] with { Arrow = null };
        }
        else
            turns.RemoveRange(Turns, turns.Count - Turns);
    }

    /// <summary>Replays one recorded step; false when there is none.</summary>
    public bool Redo()
    {
        if (!CanRedo)
            return false;
        var t = turns[Turns];
        if (QueenMoved)
        {
            Position.ShootArrow(t.Arrow!.Value);
            Turns++;
            QueenMoved = false;
        }
        else
        {
            Move(t.From, t.To);
            QueenMoved = true;
        }
        return true;
    }
}
