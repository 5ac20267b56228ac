using Amazons.Cli;
using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Tests.Cli;

public class ExpertCliTests
{
    internal static (int code, string[] lines, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = EngineCommands.Run(args, output, error);
        return (code, output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries), error.ToString());
    }

    [Fact]
    public void Bestmove_of_the_expert_on_one_thread_and_a_node_budget_repeats_and_is_legal()
    {
        string[] args = { "bestmove", "--width", "8", "--record", "c1-c6/d5", "--level", "expert", "--nodes", "3000", "--threads", "1" };
        var (code, lines, error) = Run(args);
        Assert.Equal((0, ""), (code, error));
        var turn = Assert.Single(lines);
        Assert.Equal(lines, Run(args).lines);
        // The rules accept it as the next turn.
        RecordPlayer.Play(8, "c1-c6/d5 " + turn);
    }

    [Fact]
    public void Analyse_gives_the_score_from_whites_side_and_a_line_of_legal_turns()
    {
        var (code, lines, error) = Run("analyse", "--width", "6", "--record", "c1-c4/d3", "--ms", "200", "--threads", "2");
        Assert.Equal((0, ""), (code, error));
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^score [+-]?\d+\.\d\d depth \d+ nodes \d+$", lines[0]);
        Assert.StartsWith("line ", lines[1]);
        RecordPlayer.Play(6, "c1-c4/d3 " + lines[1]["line ".Length..]);
    }

    [Fact]
    public void Analyse_of_a_finished_match_says_who_won()
    {
        var (code, lines, _) = Run("analyse", "--width", "4", "--record", "d3-c2/c3 a2-b3/a2 c2-d1/c2 b3-a4/b3 c1-b2/c1 d2-d3/d4 d1-d2/d1");
        Assert.Equal(0, code);
        Assert.StartsWith("over: ", Assert.Single(lines));
    }

    [Fact]
    public void Match_alternates_colours_and_counts_the_first_players_wins()
    {
        var (code, lines, error) = Run("match", "--white", "expert:50:1", "--black", "0", "--games", "2", "--width", "6", "--seed", "3");
        Assert.Equal((0, ""), (code, error));
        Assert.Equal(3, lines.Length);
        Assert.StartsWith("game 1: white expert:50:1 black 0: ", lines[0]);
        Assert.StartsWith("game 2: white 0 black expert:50:1: ", lines[1]);
        int won = lines.Take(2).Count(l => l.Contains(l.StartsWith("game 1") ? "white won" : "black won"));
        Assert.Equal($"expert:50:1 vs 0: expert:50:1 won {won} of 2", lines[2]);
    }

    [Theory]
    [InlineData("bestmove --width 6 --level wizard", "wizard")]
    [InlineData("bestmove --width 6 --level 7", "'7'")]
    [InlineData("bestmove --width 6 --level expert:0", "milliseconds")]
    [InlineData("bestmove --width 6 --level expert:100:x", "threads")]
    [InlineData("bestmove --width 6 --level expert --ms 0", "--ms")]
    [InlineData("bestmove --width 6 --level expert --nodes 0", "--nodes")]
    [InlineData("bestmove --width 6 --level expert --threads 0", "--threads")]
    [InlineData("analyse --width 6 --ms -5", "--ms")]
    [InlineData("analyse --width 5", "width 5")]
    [InlineData("analyse --width 6 --record c1-c9/b8", "turn 1")]
    [InlineData("match --white expert --black 3 --games 0 --width 6", "--games")]
    [InlineData("match --white expert --black nobody --games 1 --width 6", "nobody")]
    [InlineData("match --white expert --games 1 --width 6", "--black")]
    [InlineData("match --white 1 --black 2 --games 1 --width 3", "width 3")]
    public void Bad_arguments_print_one_line_and_exit_2(string args, string mentions)
    {
        var (code, lines, error) = Run(args.Split(' '));
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(mentions, error);
    }

    /// <summary>A 10 by 10 record set up with 17 queens a side, two more than the engine holds.</summary>
    private static string CrowdedSgf()
    {
        string Points(int row) => string.Concat(Enumerable.Range(0, 10).Select(x => $"[{(char)('a' + x)}{(char)('a' + row)}]"));
        return $"(;GM[18]FF[4]SZ[10]AW{Points(0)}[ac][bc][cc][dc][ec][fc][gc]AB{Points(9)}[ah][bh][ch][dh][eh][fh][gh])";
    }

    [Theory]
    [InlineData("analyse")]
    [InlineData("bestmove", "--level", "expert")]
    public void A_position_with_more_queens_than_the_engine_holds_is_refused_in_one_line(params string[] command)
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, CrowdedSgf());
            var (code, lines, error) = Run(command.Concat(new[] { "--record-file", file }).ToArray());
            Assert.Equal(2, code);
            Assert.Empty(lines);
            Assert.Equal("error: the position has 34 queens, more than the 32 the engine holds", error.TrimEnd());
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    // The 4 by 4 board from the start is lost for white, whatever it plays.
    [InlineData("", "black wins")]
    [InlineData("d3-c2/c3", "black wins", "turn ")]
    [InlineData("d3-c2/c3 a2-b3/a2 c2-d1/c2 b3-a4/b3 c1-b2/c1 d2-d3/d4 d1-d2/d1", "white wins")]
    public void Solve_proves_the_winner_of_a_small_board_with_a_winning_turn(string record, params string[] expected)
    {
        var (code, lines, error) = Run("solve", "--width", "4", "--record", record, "--ms", "120000");
        Assert.Equal((0, ""), (code, error));
        Assert.Equal(expected.Length, lines.Length);
        Assert.Equal(expected[0], lines[0]);
        if (lines.Length == 2)
        {
            Assert.StartsWith(expected[1], lines[1]);
            // After the winning turn the other side, to move, is proved lost.
            string after = record + " " + lines[1]["turn ".Length..];
            RecordPlayer.Play(4, after);
            Assert.Equal(new[] { expected[0] }, Run("solve", "--width", "4", "--record", after).lines);
        }
    }

    [Fact]
    public void Solve_proves_a_five_by_five_set_up_with_a_winning_turn()
    {
        // Two queens a side (a2 d1 against b5 e4) and eight turns played: white to move wins.
        string file = Path.GetTempFileName();
        File.WriteAllText(file, "(;FF[4]GM[18]SZ[5]AW[ad][de]AB[ba][eb]PL[W];W[adabcb];B[babdac];W[abaaea];B[bdaece];W[aababd];B[aeadbc];W[baaaab];B[adbeae])");
        try
        {
            var (code, lines, error) = Run("solve", "--record-file", file, "--width", "5", "--ms", "60000", "--memory", "4");
            Assert.Equal((0, ""), (code, error));
            Assert.Equal(2, lines.Length);
            Assert.Equal(new[] { "white wins", "turn d1-d3/e3" }, lines);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void Solve_says_so_when_the_time_is_too_short_to_prove_anything() =>
        Assert.Equal(new[] { "unknown within 5 ms" }, Run("solve", "--width", "10", "--ms", "5").lines);
}
