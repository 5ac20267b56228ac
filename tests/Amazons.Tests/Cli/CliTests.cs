using Amazons.Cli;

namespace Amazons.Tests.Cli;

public class CliTests
{
    private static (int code, string output, string error) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = EngineCommands.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Theory]
    [InlineData("perft --width 6 --depth 0", "1")]
    [InlineData("space --width 10", "white 0 black 0")]
    [InlineData("moves --width 4 --record a3-b2/a3", "c4-b3\nc4-c3\nc4-c2\nc4-d4\nb4-a4\nb4-b3\nb4-c3\na2-a1\na2-b3\nd2-c2\nd2-c3\nd2-d1")]
    public void Commands_print_plain_lines(string args, string expected)
    {
        var (code, output, error) = Run(args.Split(' '));
        Assert.Equal(0, code);
        Assert.Equal("", error);
        Assert.Equal(expected.Replace("\n", Environment.NewLine) + Environment.NewLine, output);
    }

    [Fact]
    public void Record_with_spaces_is_one_argument()
    {
        var (code, output, _) = Run("space", "--width", "6", "--record", "c1-c3/c2 c6-c4/c5");
        Assert.Equal(0, code);
        Assert.StartsWith("white ", output);
    }

    [Theory]
    [InlineData("perft --width 5 --depth 1", "width 5")]
    [InlineData("perft --width 17 --depth 1", "width 17")]
    [InlineData("space --width 10 --record c1-c9/b8 zz", "")]
    [InlineData("space --width 10 --record c1-c9/b8,zz", "turn 1")]
    [InlineData("space --width 10 --record c1-q1/b8", "turn 1")]
    [InlineData("space --width 10 --record c1-c10/b8", "turn 1")]
    [InlineData("space --width 10 --record c1-c9/c9", "turn 1")]
    [InlineData("space --width 10 --record c1-c9/b8_c10-c2/c10", "")]
    [InlineData("space --width 10 --record c1-c9/b8_c9-c8/c7", "turn 2")]
    [InlineData("space --width 10 --record c1-c9/b8_c10-c2/c1", "turn 2")]
    [InlineData("space --width 10 --record c1-c9/c10", "turn 1")]
    [InlineData("perft --width 6 --depth -1", "depth")]
    [InlineData("perft --width six --depth 1", "six")]
    [InlineData("perft --depth 1", "--width")]
    [InlineData("castle --width 10", "unknown command 'castle'")]
    [InlineData("", "")]
    public void Problems_print_one_line_on_standard_error_and_exit_2(string args, string mentions)
    {
        var (code, output, error) = Run(args.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(a => a.Replace('_', ' ')).ToArray());
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(mentions, error);
    }
}
