using System.Diagnostics;

namespace Amazons.Rules;

// Debug builds recount the position after every make and unmake: the squares, the queens, the
// arrows and the hash must all describe the same board. Release builds compile the check away.
public sealed partial class Position
{
    [Conditional("DEBUG")]
    private void Check(string after)
    {
        if (Inconsistency() is { } what)
            throw new InvalidOperationException($"position after {after}: {what}");
    }

    /// <summary>What the position's tables disagree on, or none.</summary>
    internal string? Inconsistency()
    {
        var expected = new byte[cells.Length];
        ulong hash = WhiteToMove ? 0 : BlackKey;
        for (int q = 0; q < queens.Length; q++)
        {
            if (!OnBoard(queens[q]))
                return $"queen {q} is off the board";
            int at = Index(queens[q]);
            if (expected[at] != Empty)
                return $"two queens are listed on {Notation.Square(queens[q])}";
            expected[at] = IsWhite(q) ? WhiteCell : BlackCell;
            hash ^= QueenKey(IsWhite(q), queens[q]);
        }
        foreach (var a in arrows)
        {
            if (!OnBoard(a) || expected[Index(a)] != Empty)
                return $"the arrow on {Notation.Square(a)} shares its square or is off the board";
            expected[Index(a)] = ArrowCell;
            hash ^= ArrowKey(a);
        }
        for (int i = 0; i < cells.Length; i++)
            if (cells[i] != expected[i])
                return $"{Notation.Square(new GridPos(i % Width + 1, i / Width + 1))} holds {cells[i]}, the lists say {expected[i]}";
        for (int i = 0; i < made.Count - 1; i++)
            if (made[i].arrow == null)
                return $"made step {i} owes its arrow but is not the last";
        if (MovedQueen >= 0 && queens[MovedQueen] != made[^1].to)
            return "the queen that owes its arrow is not where it moved";
        return hash != Hash ? "the hash differs from the position's" : null;
    }
}
