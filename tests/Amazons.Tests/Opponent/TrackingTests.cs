using Amazons.AI;
using static Amazons.Tests.Opponent.Positions;

namespace Amazons.Tests.Opponent;

/// <summary>The search's recount of its tracked state, and the spread shortcut's margin.</summary>
public class TrackingTests
{
    public enum Change { ArrowBesideAQueen, ArrowRemoved, QueenMoved }

    [Theory]
    [InlineData(Change.ArrowBesideAQueen, "direction")]
    [InlineData(Change.ArrowRemoved, "direction")]
    [InlineData(Change.QueenMoved, "queen")]
    public void A_board_change_made_past_the_tracking_is_found_by_the_recount(Change change, string named)
    {
        var gm = After(8, 2, 12);
        var s = new Searcher(new CountingRandom(1));
        s.Load(gm.pieces, gm.fires, gm.dimensions);
        s.Value(gm.whites_turn, 0, -AI.AI.Window, AI.AI.Window);   // starts the tracking
        Assert.Null(s.TrackingFault());

        var b = s.Board;
        Span<int> squares = stackalloc int[SearchBoard.MovesBufferSize(b.Width)];
        int queen = Enumerable.Range(0, b.QueenCount).First(q => b.CountMoves(b.Queens[q]) > 0);
        b.ListMoves(b.Queens[queen], squares);
        switch (change)
        {
            case Change.ArrowBesideAQueen:
                b.Set(squares[0]);
                break;
            case Change.ArrowRemoved:
                // The first arrow that ends one of the queens' rays.
                foreach (var f in gm.fires)
                {
                    b.Clear(b.Index(f.position));
                    if (s.TrackingFault() != null)
                        break;
                    b.Set(b.Index(f.position));
                }
                break;
            case Change.QueenMoved:
                b.MoveQueen(queen, squares[0]);
                break;
        }

        Assert.Contains(named, s.TrackingFault());
    }

    [Theory]
    [InlineData(4, 16, true)]
    [InlineData(7, 16, true)]
    [InlineData(8, 10, true)]
    [InlineData(8, 16, false)]
    [InlineData(12, 12, false)]
    public void The_spread_shortcut_holds_only_for_the_queen_counts_its_margin_covers(int queensASide, int width, bool covered)
    {
        int pairs = queensASide * (queensASide - 1) / 2;
        double margin = Searcher.SpreadMargin(pairs, pairs, width);
        Assert.Equal(covered, margin < double.PositiveInfinity);
    }
}
