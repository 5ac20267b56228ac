/*
 * Checks the puzzle collection without opening a scene: reading the shipped set, proving some of
 * it again, writing a position and reading it back, and splitting or reporting damaged text.
 * Puzzles.Read turns text into game records plus a list of faults, and Puzzles.BoardOf turns a
 * record into the engine board that legality checks and proofs work on. The shared Shipped list
 * supplies the good puzzles for the proofs and the damage tests.
 */
using Amazons.Engine;
using Amazons.Library;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Tests.Library;

public class PuzzleTests
{
    /// <summary>
    /// Static, so the set is parsed once although xUnit builds a new instance of the class for each
    /// test. Faults are dropped here; the first test reads the set again and requires none.
    /// </summary>
    private static readonly List<GameRecord> Shipped = Puzzles.Read(Puzzles.Shipped()).puzzles;

    [Fact]
    public void The_shipped_set_reads_whole_and_every_puzzle_is_white_to_play_with_a_grade()
    {
        var (puzzles, faults) = Puzzles.Read(Puzzles.Shipped());
        Assert.Empty(faults);
        Assert.True(puzzles.Count >= 10, $"only {puzzles.Count} puzzles are shipped");
        foreach (var p in puzzles)
        {
            Assert.True(p.WhiteFirst);
            Assert.InRange(Puzzles.GradeIn(p), 1, Puzzles.MaxGrade);
            var board = Puzzles.BoardOf(p);
            foreach (var t in Puzzles.WinningTurns(p))
                Assert.True(board.IsLegal(new EngineTurn(EngineTurn.Square(t.From), EngineTurn.Square(t.To), EngineTurn.Square(t.Arrow))), $"{t} is not legal");
        }
    }

    /// <summary>A sample of the quicker proofs (a Debug build proves slowly); the bench proves them all.</summary>
    public static TheoryData<int> Sample() => new() { 0, 6, 10 };

    [Theory, MemberData(nameof(Sample))]
    public void A_shipped_puzzle_is_proved_again_with_exactly_its_winning_turns(int index)
    {
        // The remainder keeps a sample index valid for any set that is not empty: with 10 puzzles,
        // index 10 would take puzzle 0.
        var puzzle = Shipped[index % Shipped.Count];
        var proved = Puzzles.Prove(Puzzles.BoardOf(puzzle), TimeSpan.FromMinutes(2));
        Assert.NotNull(proved);
        // Sorted text on both sides makes the order irrelevant, while a missing or an extra
        // winning turn still fails.
        Assert.Equal(Puzzles.WinningTurns(puzzle).Select(t => t.ToString()).Order(), proved.Value.winning.Select(t => t.ToString()).Order());
        Assert.True(proved.Value.turns > proved.Value.winning.Count, "every turn wins: nothing to find");
    }

    [Fact]
    public void A_puzzle_record_keeps_its_arrows_side_to_move_winning_turns_and_grade()
    {
        var board = new EngineBoard(6, new[] { new GridPos(1, 1) }, new[] { new GridPos(6, 6) }, new[] { new GridPos(2, 2), new GridPos(3, 5) }, whiteToMove: false);
        var turns = board.AllTurns();
        var record = Puzzles.RecordOf(board, turns.Take(2).ToList(), turns.Count, 12_345);
        // The second copy loses its last character and gains garbage, yet the first must still
        // come out whole; Take(1) leaves aside whatever is made of the rest.
        var read = Assert.Single(Puzzles.Read(Puzzles.Write(new[] { record, record })[..^1] + "garbage").puzzles.Take(1));
        // Black was to move: it takes white, so the puzzle reads "White to play".
        Assert.Equal((true, new GridPos(6, 6), new GridPos(1, 1)), (read.WhiteFirst, read.WhiteQueens[0], read.BlackQueens[0]));
        Assert.Equal(new[] { new GridPos(2, 2), new GridPos(3, 5) }, read.Arrows.OrderBy(a => (a.x, a.y)));
        Assert.Equal(turns.Take(2).Select(t => t.ToString()), Puzzles.WinningTurns(read).Select(t => t.ToString()));
        Assert.Equal(Puzzles.GradeOf(12_345, 2), Puzzles.GradeIn(read));
        Assert.True(Puzzles.BoardOf(read).WhiteToMove);
    }

    /// <summary>
    /// A bracket inside a value opens no tree, and an escaped ] does not end its value. Variations
    /// belong to the tree around them, so the third text gives 1, and its unclosed last tree is not
    /// counted.
    /// </summary>
    [Theory]
    [InlineData("(;GM[18]C[a ( b ) c])", 1)]
    [InlineData("junk (;GM[18]C[x\\]y(]) more (;GM[18]) tail", 2)]
    [InlineData("(;GM[18](;W[aa])(;W[bb]))(;GM[18]", 1)]
    [InlineData("no trees at all [(]", 0)]
    public void A_collection_splits_into_its_game_trees_whatever_the_values_hold(string text, int trees)
    {
        Assert.Equal(trees, Puzzles.Split(text).Count);
    }

    [Theory]
    [InlineData("(;GM[18]SZ[6]AW[aa]AB[ff]AA[bb]PL[W])", "no winning turn")]
    [InlineData("(;GM[18]SZ[6]AW[aa]AB[ff]AA[aa]PL[W];W[aabbcc])", "a queen and an arrow")]
    [InlineData("(;GM[18]SZ[6]AW[aa]AB[ff]AA[ab]PL[W];W[aaabac])", "cannot move")]
    public void A_damaged_puzzle_is_named_and_the_rest_still_read(string bad, string why)
    {
        var good = Puzzles.Write(Shipped.Take(1));
        // The bad puzzle stands between two good ones, so reading has to carry on past it; the
        // fault then names it as puzzle 2, counting from one.
        var (puzzles, faults) = Puzzles.Read(good + bad + good);
        Assert.Equal(2, puzzles.Count);
        Assert.Contains(why, Assert.Single(faults), StringComparison.OrdinalIgnoreCase);
        Assert.StartsWith("puzzle 2:", faults[0], StringComparison.Ordinal);
    }

    [Fact]
    public void A_record_with_arrows_in_its_setup_is_refused_as_a_match_with_a_reason()
    {
        var (saved, problem) = RecordOpener.Prepare(Puzzles.Write(Shipped.Take(1)));
        Assert.Null(saved);
        Assert.Contains("arrows", problem, StringComparison.Ordinal);
    }
}
