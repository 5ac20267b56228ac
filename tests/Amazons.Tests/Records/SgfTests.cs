using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Oracle;

namespace Amazons.Tests.Records;

public class SgfTests
{
    public static TheoryData<int, int> Games()
    {
        var data = new TheoryData<int, int>();
        foreach (int width in new[] { 4, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 })
            for (int seed = 0; seed < 3; seed++)
                data.Add(width, seed);
        return data;
    }

    [Theory, MemberData(nameof(Games))]
    public void Export_then_import_gives_the_same_match_move_for_move(int width, int seed)
    {
        var (_, plain) = GridOracle.RandomGame(width, seed == 0 ? width * width : 12, new Random(seed * 31 + width));
        var played = RecordPlayer.Play(width, plain);
        var record = MatchRecord.From(played, "Player", "Computer (Easy)", "2026-12-24");

        var read = Sgf.Read(Sgf.Write(record));

        Assert.Equal(width, read.Width);
        Assert.Equal(record.WhiteQueens, read.WhiteQueens);
        Assert.Equal(record.BlackQueens, read.BlackQueens);
        Assert.Equal(plain, read.PlainTurns());
        Assert.Equal((record.WhiteWon, record.Reason), (read.WhiteWon, read.Reason));
        Assert.Equal(("Player", "Computer (Easy)", "2026-12-24"), (read.WhitePlayer, read.BlackPlayer, read.Date));
        var again = RecordPlayer.Play(read);
        Assert.Equal(played.pieces.Select(p => (p.is_white, p.position)), again.pieces.Select(p => (p.is_white, p.position)));
        Assert.Equal(played.fires.Select(f => f.position), again.fires.Select(f => f.position));
        Assert.Equal((played.whites_turn, played.game_ended, played.end_result), (again.whites_turn, again.game_ended, again.end_result));
    }

    [Fact]
    public void A_turn_is_three_points_column_from_the_left_row_from_the_top_with_the_setup_written_out()
    {
        var text = Sgf.Write(MatchRecord.From(RecordPlayer.Play(10, "c1-c9/b8")));
        Assert.StartsWith("(;FF[4]GM[18]", text);
        Assert.Contains("SZ[10]", text);
        Assert.Contains("AW[cj][hj][ah][jh]AB[ca][ha][ac][jc]PL[W]", text);
        Assert.Contains(";W[cjcbbc]", text);
        Assert.DoesNotContain("RE[", text);
    }

    [Theory]
    [InlineData(true, EndReason.Board, "RE[W+]")]
    [InlineData(false, EndReason.Resignation, "RE[B+R]")]
    [InlineData(false, EndReason.Time, "RE[B+T]")]
    public void The_result_says_who_won_and_how(bool whiteWon, EndReason reason, string expected)
    {
        var r = GameRecord.Standard(10);
        (r.WhiteWon, r.Reason) = (whiteWon, reason);
        var text = Sgf.Write(r);
        Assert.Contains(expected, text);
        Assert.Equal((whiteWon, reason), (Sgf.Read(text).WhiteWon, Sgf.Read(text).Reason));
    }

    [Fact]
    public void Without_setup_the_default_start_applies_and_its_first_mover_B_is_white_here()
    {
        // d1-d7/g7, then the second side's d10-d8/d9.
        var r = Sgf.Read("(;FF[4]GM[18]SZ[10]RE[B+]PB[Ann]PW[Bob];B[djddgd];W[dadcdb])");
        Assert.Equal(("Ann", "Bob"), (r.WhitePlayer, r.BlackPlayer));
        Assert.Equal(new[] { P(4, 1), P(7, 1), P(1, 4), P(10, 4) }, r.WhiteQueens);
        Assert.Equal(new[] { P(4, 10), P(7, 10), P(1, 7), P(10, 7) }, r.BlackQueens);
        Assert.True(r.WhiteFirst);
        Assert.Equal("d1-d7/g7 d10-d8/d9", r.PlainTurns());
        Assert.True(r.WhiteWon);
    }

    [Theory]
    [InlineData("(;GM[18]SZ[6]AW[ca][cf]AB[af][ff]PL[B];B[afacbc])", false)]
    [InlineData("(;GM[18]SZ[6]AW[ca][cf]AB[af][ff];B[afacbc])", false)]
    [InlineData("(;GM[18]SZ[6]AW[ca][cf]AB[af][ff];W[cacbdb])", true)]
    [InlineData("(;GM[18]SZ[6]AW[ca][cf]AB[af][ff])", true)]
    public void With_setup_colours_are_as_written_and_PL_or_the_first_move_says_who_starts(string sgf, bool whiteFirst)
    {
        var r = Sgf.Read(sgf);
        Assert.Equal(new[] { P(3, 6), P(3, 1) }, r.WhiteQueens);
        Assert.Equal(whiteFirst, r.WhiteFirst);
        Assert.Equal(whiteFirst, RecordPlayer.Play(r).whites_turn == (r.Turns.Count % 2 == 0));
    }

    [Fact]
    public void The_main_line_is_the_first_branch_and_lower_case_identifier_letters_are_ignored()
    {
        var r = Sgf.Read("(;GaMe[18]SZ[10];B[djddgd](;W[dadcdb])(;W[gagcgb]))");
        Assert.Equal("d1-d7/g7 d10-d8/d9", r.PlainTurns());
        Assert.Equal("g10-g8/g9", Assert.Single(Assert.Single(r.Variations).Turns).ToString());
    }

    [Theory]
    [InlineData("(;FF[4]GM[18]SZ[10];B[djddgd];W[dadc", 0, "cut short")]
    [InlineData("(;FF[4]GM[18]SZ[10];B[djddgd];W[dadcdb]", 0, "cut short")]
    [InlineData("(;FF[4]GM[1]SZ[19];B[dd])", 0, "GM[1]")]
    [InlineData("(;FF[4]SZ[10];B[djddgd])", 0, "no GM[18]")]
    [InlineData("c1-c9/b8", 0, "not an SGF record")]
    [InlineData("", 0, "not an SGF record")]
    [InlineData("(;GM[18]SZ[5])", 0, "5 by 5")]
    [InlineData("(;GM[18]SZ[10:8])", 0, "square")]
    [InlineData("(;GM[18]SZ[ten])", 0, "SZ[ten]")]
    [InlineData("(;GM[18]SZ[12])", 0, "without setup")]
    [InlineData("(;GM[18]SZ[6]AW[ca][cf]AB[ca])", 0, "two queens")]
    [InlineData("(;GM[18]SZ[6]AW[ca][za])", 0, "off the 6 by 6 board")]
    [InlineData("(;GM[18]SZ[6]AW[ca]AB[ff]AA[ca])", 0, "a queen and an arrow on")]
    [InlineData("(;GM[18]SZ[10];B[djddgd];W[dadcdz])", 2, "off the 10 by 10 board")]
    [InlineData("(;GM[18]SZ[10];B[djddgd];W[dadc])", 2, "three points")]
    [InlineData("(;GM[18]SZ[10];B[djddgd];B[gjgdge])", 2, "out of turn")]
    [InlineData("(;GM[18]SZ[10];B[djddgd];W[dadddb])", 2, "cannot move")]
    [InlineData("(;GM[18]SZ[10];B[djddgd];W[dadcdj])", 2, "arrow cannot fly")]
    [InlineData("(;GM[18]SZ[10];B[ccddgd])", 1, "no white queen")]
    [InlineData("(;GM[18]SZ[10];B[djddgd];W[dadcdb];W[gagcgb])", 3, "out of turn")]
    public void Damaged_records_say_which_turn_and_why(string sgf, int turn, string mentions)
    {
        var e = Assert.Throws<RecordException>(() => Sgf.Read(sgf));
        Assert.Equal(turn, e.Turn);
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void A_record_that_is_too_large_is_refused_before_reading()
    {
        var e = Assert.Throws<RecordException>(() => Sgf.Read("(;GM[18]C[" + new string('x', Sgf.MaxLength) + "])"));
        Assert.Contains("too large", e.Message);
    }

    private static string Repeat(string head, string part, int bytes) =>
        head + string.Concat(Enumerable.Repeat(part, (bytes - head.Length - 1) / part.Length)) + ")";

    // Near a megabyte each: the work must stop at the board's size, not at the text's.
    public static TheoryData<string, string, int, string> Bulky => new()
    {
        { "repeated rectangles", Repeat("(;GM[18]SZ[16]AW", "[aa:pp]", Sgf.MaxLength), 0, "more points than the 16 by 16 board has squares" },
        { "repeated points", Repeat("(;GM[18]SZ[6]AB[aa]AW", "[ab]", Sgf.MaxLength), 0, "more points than the 6 by 6 board has squares" },
        { "emptied rectangles", Repeat("(;GM[18]SZ[16]AW[aa]AB[bb]AE", "[aa:pp]", Sgf.MaxLength), 0, "AE lists more points" },
        { "more turns than squares", Repeat("(;GM[18]SZ[10]", ";B[djddgd]", Sgf.MaxLength), 93, "more turns than the 10 by 10 board has empty squares" },
    };

    [Theory, MemberData(nameof(Bulky))]
    public void A_record_that_lists_more_than_the_board_holds_is_refused_at_the_board_s_limit(string what, string sgf, int turn, string mentions)
    {
        Assert.True(sgf.Length <= Sgf.MaxLength, what);
        var e = Assert.Throws<RecordException>(() => Sgf.Parse(sgf));
        Assert.Equal(turn, e.Turn);
        Assert.Contains(mentions, e.Message);
    }

    [Fact]
    public void Deeply_nested_variations_do_not_exhaust_the_stack()
    {
        string deep = "(;GM[18]SZ[10]" + string.Concat(Enumerable.Repeat("(;C[x]", 100_000)) + new string(')', 100_001);
        Assert.Empty(Sgf.Read(deep).Turns);
    }

    [Fact]
    public void Plain_notation_skips_round_numbers_as_the_move_list_writes_them()
    {
        Assert.Equal("c1-c9/b8 c10-c2/d3 h1-h5/h4", PlainRecord.Parse(10, "1. c1-c9/b8  c10-c2/d3\n2. h1-h5/h4").PlainTurns());
    }

    private static GridPos P(int x, int y) => new(x, y);
}
