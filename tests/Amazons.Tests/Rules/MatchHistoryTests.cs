/*
 * Exercises MatchHistory, which plays, undoes and redoes in half turns: a queen move, then its
 * arrow. Short scripts pin down the counts and flags after each mix of steps, including what a new
 * move drops from the recorded turns. A random game played to its end is then walked back and
 * forward again, with the position's hash compared at each half turn.
 */
using Amazons.Rules;

namespace Amazons.Tests.Rules;

public class MatchHistoryTests
{
    // Steps: "m c1-c5" moves a queen, "a f5" shoots, "u" undoes, "r" redoes.
    public static TheoryData<string, int, bool, bool, bool, int> Scripts => new()
    {
        { "u r", 0, false, false, true, 0 },
        { "m c1-c5 u", 0, false, true, true, 1 },
        { "m c1-c5 u r", 0, true, false, true, 1 },
        { "m c1-c5 r", 0, true, false, true, 1 },
        { "m c1-c5 a f5 u", 0, true, true, true, 1 },
        { "m c1-c5 a f5 u u", 0, false, true, true, 1 },
        { "m c1-c5 a f5 u u r r", 1, false, false, false, 1 },
        { "m c1-c5 a f5 m c10-c6 a d6 u", 1, true, true, false, 2 },
        // A new queen move drops every recorded step from its turn on.
        { "m c1-c5 a f5 m c10-c6 a d6 u u u u m h1-h5", 0, true, false, true, 1 },
        // A new arrow drops the recorded turns after its own.
        { "m c1-c5 a f5 m c10-c6 a d6 u u u a g5", 1, false, false, false, 1 },
    };

    /// <summary>
    /// The last number counts the turns still recorded, undone ones included, while the first
    /// counts only completed turns that stand. After "m c1-c5 a f5 u" no turn is complete, the
    /// queen has moved, the arrow can be redone and one turn is recorded.
    /// </summary>
    [Theory, MemberData(nameof(Scripts))]
    public void Undo_and_redo_go_half_a_turn_at_a_time(string script, int turns, bool queenMoved, bool canRedo, bool whiteToMove, int recorded)
    {
        var h = new MatchHistory(Position.Starting(10));
        var steps = script.Split(' ');
        for (int i = 0; i < steps.Length; i++)
        {
            switch (steps[i])
            {
                case "u": h.Undo(); break;
                case "r": h.Redo(); break;
                case "m":
                    // The pre-increment takes the next word as the step's operand, so the loop
                    // does not read it as a step.
                    var squares = steps[++i].Split('-');
                    h.MoveQueen(Square(squares[0]), Square(squares[1]));
                    break;
                case "a": h.ShootArrow(Square(steps[++i]), 1); break;
            }
        }
        Assert.Equal((turns, queenMoved, canRedo, whiteToMove, recorded),
            (h.Turns, h.QueenMoved, h.CanRedo, h.Position.WhiteToMove, h.Recorded.Count));
        // A completed turn leaves one arrow and a lone queen move leaves none, so arrows and turns
        // must agree.
        Assert.Equal(turns, h.Position.Arrows.Count);
        Assert.Equal(queenMoved ? h.Position.QueenAt(h.Recorded[turns].To) : -1, h.Position.MovedQueen);
    }

    [Theory]
    [InlineData(6, 1)]
    [InlineData(10, 2)]
    public void Undoing_a_whole_game_and_redoing_it_passes_the_same_positions(int width, int seed)
    {
        var rng = new Random(seed);
        var h = new MatchHistory(Position.Starting(width));
        // Holds the start and then one hash per half turn, so n turns give 2n + 1 entries.
        var hashes = new List<ulong> { h.Position.Hash };
        for (var turns = h.Position.LegalTurns(); turns.Count > 0; turns = h.Position.LegalTurns())
        {
            var t = turns[rng.Next(turns.Count)];
            h.MoveQueen(t.From, t.To);
            hashes.Add(h.Position.Hash);
            // The list's length serves as the time of the shot. At turn 1 it holds the start and
            // the queen move, so the time is 2; at turn n it is 2n, which the last assertion
            // relies on.
            h.ShootArrow(t.Arrow, hashes.Count);
            hashes.Add(h.Position.Hash);
        }
        Assert.True(h.Position.IsOver);
        var played = h.Played.ToList();

        // Starts at the last entry but one, since the last is the position already on the board.
        for (int i = hashes.Count - 2; i >= 0; i--)
        {
            Assert.True(h.Undo());
            Assert.Equal(hashes[i], h.Position.Hash);
        }
        Assert.False(h.Undo());
        for (int i = 1; i < hashes.Count; i++)
        {
            Assert.True(h.Redo());
            Assert.Equal(hashes[i], h.Position.Hash);
        }
        Assert.False(h.Redo());
        Assert.Equal(played, h.Played);
        // The times must come back through undo and redo along with the moves.
        Assert.Equal(Enumerable.Range(1, played.Count).Select(n => (float)(2 * n)), h.Recorded.Select(t => t.Seconds));
    }

    /// <summary>
    /// Fails the test on a misspelt square instead of letting a default one into the script.
    /// </summary>
    private static GridPos Square(string text)
    {
        Assert.True(Notation.TryParseSquare(text, out var s));
        return s;
    }
}
