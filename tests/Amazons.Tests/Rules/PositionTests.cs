/*
 * Checks Position by playing one random game on three models in step: Position itself, the
 * engine's EngineBoard and the match controller. Before each turn their legal turns, queens,
 * arrows, live queens and space counts must agree, so a rule changed in one model shows up as a
 * disagreement. Some positions also have every legal turn made and taken back. Fixed cases then
 * cover what random play may not reach: space counts in walled corners, the wording of refusals,
 * and a side without queens.
 */
using Amazons.Engine;
using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Tests.Rules;

/// <summary>The plain position against the engine's board and the controller's rules along random games.</summary>
public class PositionTests
{
    /// <summary>
    /// Six widths with four seeds each, so 24 games.
    /// </summary>
    public static TheoryData<int, int> Games()
    {
        var data = new TheoryData<int, int>();
        foreach (int width in new[] { 4, 6, 7, 10, 12, 16 })
            for (int seed = 0; seed < 4; seed++)
                data.Add(width, seed);
        return data;
    }

    [Theory, MemberData(nameof(Games))]
    public void Turns_regions_and_the_end_agree_with_the_engine_board_and_the_controller(int width, int seed)
    {
        var rng = new Random(seed * 104729 + width);
        var pos = Position.Starting(width);
        var engine = EngineBoard.Starting(width);
        var gm = RecordPlayer.StartingPosition(width);
        // There is no end condition because each turn burns a square, so the legal turns must run
        // out and reach the break.
        for (int ply = 0; ; ply++)
        {
            var turns = pos.LegalTurns();
            // Compares the sequences element by element, so the order in which LegalTurns lists
            // the turns is held to the engine's as well.
            Assert.Equal(engine.AllTurns().Select(t => new Turn(t.FromCell, t.ToCell, t.ArrowCell)), turns);
            Assert.Equal(gm.whites_turn, pos.WhiteToMove);
            // The controller's board lists show its history's position, which is this one.
            Assert.Equal(pos.Hash, gm.History.Position.Hash);
            Assert.Equal(gm.pieces.Select(p => p.position), Enumerable.Range(0, pos.QueenCount).Select(pos.QueenSquare));
            Assert.Equal(gm.fires.Select(f => f.position), pos.Arrows);

            // Called before the alive flags are read, so that they stand for the current position.
            gm.FindDeadPieces();
            Assert.Equal(gm.pieces.Select(p => p.alive), Enumerable.Range(0, pos.QueenCount).Select(pos.IsAlive));
            Assert.Equal(gm.CalculateSizeOfForOneTeam(true), pos.Space(true));
            Assert.Equal(gm.CalculateSizeOfForOneTeam(false), pos.Space(false));
            Assert.Equal(gm.CalculateSizeOfRooms(true), pos.SpaceDifference(true));

            // The same squares set up afresh give the same hash, whatever order the turns came in.
            var fresh = new Position(width, pos.Squares(true).ToList(), pos.Squares(false).ToList(), pos.Arrows, pos.WhiteToMove);
            Assert.Equal(fresh.Hash, pos.Hash);

            // Runs at plies 0, 5, 10 and so on. The game goes on with the same position object, so
            // it has to come back unchanged.
            if (ply % 5 == 0)
                AssertEveryTurnIsTakenBackExactly(pos, turns);

            if (turns.Count == 0)
            {
                Assert.True(pos.IsOver);
                // One comparison holds two checks: the controller has ended the game, and both
                // give the same result.
                Assert.Equal((true, gm.end_result), (gm.game_ended, pos.Result));
                break;
            }
            Assert.False(pos.IsOver);
            Assert.Equal(EndResult.NoEnd, pos.Result);
            var t = turns[rng.Next(turns.Count)];
            // All three models must take the same turn before the next pass compares them.
            pos.Make(t);
            engine.Make(new EngineTurn(EngineTurn.Square(t.From), EngineTurn.Square(t.To), EngineTurn.Square(t.Arrow)));
            RecordPlayer.PlayNext(gm, new RecordedTurn(t.From, t.To, t.Arrow));
        }
    }

    private static void AssertEveryTurnIsTakenBackExactly(Position pos, List<Turn> turns)
    {
        var before = Snapshot(pos);
        foreach (var t in turns)
        {
            pos.Make(t);
            Assert.NotEqual(before.hash, pos.Hash);
            Assert.Equal(t, pos.Unmake());
            Assert.Equal(before, Snapshot(pos));
        }
        // And by halves: the arrow, then the queen move.
        if (turns.Count > 0)
        {
            var t = turns[^1];
            pos.MoveQueen(t.From, t.To);
            // Between the halves the side to move stays the same, and MovedQueen holds the index
            // of the queen that owes an arrow.
            Assert.Equal((pos.QueenAt(t.To), pos.WhiteToMove), (pos.MovedQueen, before.white));
            // No whole turn may begin while an arrow is still to be shot.
            Assert.Empty(pos.LegalTurns());
            pos.ShootArrow(t.Arrow);
            // The halves come off in reverse order: without its arrow the turn is back at the
            // queen-moved stage, and only then is the queen move undone.
            pos.UnshootArrow();
            Assert.Equal(pos.QueenAt(t.To), pos.MovedQueen);
            pos.UnmoveQueen();
            Assert.Equal(before, Snapshot(pos));
        }
    }

    /// <summary>
    /// Queens and arrows are written in their stored order, so taking a turn back must restore the
    /// order of both lists and not only the squares.
    /// </summary>
    private static (ulong hash, bool white, string squares, int moved) Snapshot(Position p) =>
        (p.Hash, p.WhiteToMove, string.Join(' ', Enumerable.Range(0, p.QueenCount).Select(p.QueenSquare)) + "|" + string.Join(' ', p.Arrows), p.MovedQueen);

    /// <summary>
    /// Walls off the 3 by 3 corner at a1: rows 1 to 3 of column 4, and all of row 4 up to column 4.
    /// </summary>
    private static readonly (int x, int y)[] Corner4 = { (4, 1), (4, 2), (4, 3), (1, 4), (2, 4), (3, 4), (4, 4) };

    /// <summary>
    /// The numbers are white's space, then black's, on 100 squares. In the first case the arrows
    /// close a 2 by 2 corner: 4 less the queen is 3 for white, and 100 - 4 - 5 arrows - 1 queen is
    /// 90 for black. In the third, both sides reach the corner, so it counts for neither. In the
    /// last, 9 squares less the white queen and two arrows leave 6, the dead queen's square
    /// included.
    /// </summary>
    public static TheoryData<string, (int x, int y)[], (int x, int y)[], (int x, int y)[], int, int> Regions => new()
    {
        { "one white queen walled in a corner", new[] { (1, 1) }, new[] { (10, 10) }, new[] { (3, 1), (3, 2), (1, 3), (2, 3), (3, 3) }, 3, 90 },
        { "two white queens share one region", new[] { (1, 1), (2, 2) }, new[] { (10, 10) }, Corner4, 7, 83 },
        { "an enemy queen inside the walls", new[] { (1, 1) }, new[] { (3, 3), (10, 10) }, Corner4, 0, 83 },
        // The black queen in the corner is walled in by arrows and the white queen: dead, so its square is free.
        { "a dead enemy queen counts as free space", new[] { (2, 2) }, new[] { (1, 1), (10, 10) }, Corner4.Concat(new[] { (2, 1), (1, 2) }).ToArray(), 6, 83 },
    };

    [Theory, MemberData(nameof(Regions))]
    public void Space_counts(string name, (int x, int y)[] white, (int x, int y)[] black, (int x, int y)[] arrows, int whiteSpace, int blackSpace)
    {
        static List<GridPos> Cells((int x, int y)[] s) => s.Select(c => new GridPos(c.x, c.y)).ToList();
        var pos = new Position(10, Cells(white), Cells(black), Cells(arrows), true);
        Assert.True((whiteSpace, blackSpace, whiteSpace - blackSpace) == (pos.Space(true), pos.Space(false), pos.SpaceDifference(true)), name);
    }

    /// <summary>
    /// Turns played first, the turn tried, and part of the reason, or null where the turn is legal.
    /// The null case shoots back to c1, which the queen has just left.
    /// </summary>
    public static TheoryData<string, string, string?> Refusals => new()
    {
        { "", "a1-a2/a3", "no white queen on a1" },
        { "", "c1-d3/d4", "the queen cannot move from c1 to d3" },
        { "", "c1-c10/c9", "the queen cannot move from c1 to c10" },
        { "", "c1-c5/c1", null },
        { "", "c1-c5/c11", "c11 is off the 10 by 10 board" },
        { "", "c1-c5/c5", "the arrow cannot fly from c5 to c5" },
        { "", "c1-c5/c10", "the arrow cannot fly from c5 to c10" },
        { "c1-c5/c1", "c5-c6/c7", "no black queen on c5" },
    };

    [Theory, MemberData(nameof(Refusals))]
    public void Illegal_turns_are_refused_with_the_reason_and_change_nothing(string before, string turn, string? reason)
    {
        var pos = Position.Starting(10);
        foreach (var t in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            pos.Make(Parse(t));
        var hash = pos.Hash;
        var why = pos.WhyIllegal(Parse(turn));
        if (reason == null)
        {
            Assert.Null(why);
            return;
        }
        Assert.Contains(reason, why);
        // Make must refuse by itself too, and before it changes anything, as the hash shows.
        Assert.Throws<InvalidOperationException>(() => pos.Make(Parse(turn)));
        Assert.Equal(hash, pos.Hash);
    }

    /// <summary>
    /// Notation is parsed without a board width, so c11 gets through here and it is Position that
    /// refuses it.
    /// </summary>
    private static Turn Parse(string text)
    {
        Assert.True(Notation.TryParseTurn(text, out var f, out var to, out var a, out _));
        return new Turn(f, to, a);
    }

    [Fact]
    public void A_side_with_no_queen_to_move_has_lost()
    {
        // The last argument gives black the move, and black has no queens, so white wins although
        // no turn was played.
        var pos = new Position(6, new[] { new GridPos(1, 1) }, Array.Empty<GridPos>(), Array.Empty<GridPos>(), false);
        Assert.Equal((true, EndResult.WhiteWon), (pos.IsOver, pos.Result));
    }
}
