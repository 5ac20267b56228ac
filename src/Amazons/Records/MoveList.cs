using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>One turn of the move list: its text, and whether it is on the board or only recorded for redo.</summary>
public readonly record struct MoveListEntry(int Index, int Round, bool White, string Text, bool OnBoard);

/// <summary>
/// The move list, read straight from the controller's history, so undo and redo move the mark and a
/// new turn after an undo replaces the recorded tail, as the history itself does.
/// </summary>
public static class MoveList
{
    /// <summary>Every recorded turn, the redo tail and a half-played turn included.</summary>
    public static List<MoveListEntry> Entries(GameManager gm)
    {
        var list = new List<MoveListEntry>(gm.past_moves.Count);
        bool whiteFirst = gm.past_moves.Count == 0 || gm.past_moves[0].piece.is_white;
        for (int i = 0; i < gm.past_moves.Count; i++)
        {
            var m = gm.past_moves[i];
            // The half-played turn's arrow is not shot yet, whatever the redo tail recorded for it.
            bool halfPlayed = gm.moved_an_amazon && i == gm.turns;
            string arrow = i < gm.past_fires_positions.Count && !halfPlayed ? Notation.Square(gm.past_fires_positions[i].pos) : "…";
            bool onBoard = i < gm.turns || halfPlayed;
            var (round, white) = Numbering(whiteFirst, i);
            // Variations that replace this turn are counted under it: "c1-c4/e2 +2".
            int others = gm.variations.Count(v => v.At == i);
            list.Add(new MoveListEntry(i, round, white, $"{Notation.Square(m.from_pos)}-{Notation.Square(m.to_pos)}/{arrow}{(others > 0 ? $" +{others}" : "")}", onBoard));
        }
        return list;
    }

    /// <summary>The round and side of turn i (from 0), as the list numbers it.</summary>
    private static (int round, bool white) Numbering(bool whiteFirst, int i)
    {
        int ply = whiteFirst ? i : i + 1;
        return (ply / 2 + 1, ply % 2 == 0);
    }

    /// <summary>The position after a number of whole turns, named as the list names its last turn: "15. black", "the start".</summary>
    public static string PositionName(GameManager gm, int wholeTurns)
    {
        if (wholeTurns <= 0 || wholeTurns > gm.past_moves.Count)
            return "the start";
        var (round, white) = Numbering(gm.past_moves[0].piece.is_white, wholeTurns - 1);
        return $"{round}. {(white ? "white" : "black")}";
    }

    /// <summary>The index of the turn the mark is on: the latest on the board, -1 before the first.</summary>
    public static int Current(GameManager gm) => gm.moved_an_amazon ? gm.turns : gm.turns - 1;
}
