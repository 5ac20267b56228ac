using Amazons.Rules;

namespace Amazons.Tests.Scenes;

/// <summary>The match screen's controller against the plain position and history, step by step, undo and redo included.</summary>
public class ControllerHistoryTests
{
    [Theory]
    [InlineData(6, 1)]
    [InlineData(6, 2)]
    [InlineData(8, 3)]
    public void Played_undone_and_redone_steps_leave_the_controller_and_the_history_on_the_same_position(int width, int seed)
    {
        var d = new MatchDriver(width);
        var gm = d.Gm;
        var history = new MatchHistory(Position.Starting(width));
        var rng = new Random(seed);
        for (int step = 0; step < 160; step++)
        {
            int roll = rng.Next(10);
            // A queen's move leaves the dead marks to the end of the turn; every other step sets them.
            bool marksSet = roll < 4 || gm.moved_an_amazon;
            if (roll < 2)
            {
                gm.RevertAMove();
                history.Undo();
            }
            else if (roll < 4)
            {
                gm.RevertToAFutureMove();
                history.Redo();
            }
            else if (!gm.game_ended)
            {
                bool moved = gm.moved_an_amazon;
                Assert.True(d.RandomHalfTurn(rng, drag: rng.Next(2) == 0));
                d.Game.Step();
                if (moved)
                    history.ShootArrow(gm.fires[^1].position, 0);
                else
                    history.MoveQueen(gm.past_moves[gm.turns].from_pos, gm.past_moves[gm.turns].to_pos);
            }
            var p = history.Position;
            Assert.Equal(gm.pieces.Select(q => q.position), Enumerable.Range(0, p.QueenCount).Select(p.QueenSquare));
            Assert.Equal(gm.fires.Select(f => f.position), p.Arrows);
            Assert.Equal((gm.turns, gm.moved_an_amazon, gm.whites_turn), (history.Turns, history.QueenMoved, p.WhiteToMove));
            if (marksSet)
                Assert.Equal(gm.pieces.Select(q => q.alive), Enumerable.Range(0, p.QueenCount).Select(p.IsAlive));
            // The controller keeps one history, the same as the plain one; the saved match's lists are views of it.
            var own = gm.History;
            Assert.Equal(history.Recorded.Select(t => (t.Queen, t.From, t.To, t.Arrow)), own.Recorded.Select(t => (t.Queen, t.From, t.To, t.Arrow)));
            Assert.Equal((p.Hash, history.Turns, history.QueenMoved), (own.Position.Hash, own.Turns, own.QueenMoved));
            Assert.Equal(own.Recorded.Select(t => (gm.pieces[t.Queen], t.From, t.To)), gm.past_moves.Select(m => (m.piece, m.from_pos, m.to_pos)));
            Assert.Equal(own.Recorded.Where(t => t.Arrow != null).Select((t, i) => (t.Arrow!.Value, i)), gm.past_fires_positions.Select(f => (f.pos, f.turn)));
            if (!gm.moved_an_amazon)
                Assert.Equal(p.IsOver, gm.game_ended);
        }
    }
}
