using Amazons.Cli;

namespace Amazons.Tests.Cli;

public class OutsideEngineTests
{
    private static (int code, string[] lines, string error) Run(params string[] args) => ExpertCliTests.Run(args);

    /// <summary>This game's own command line program, built beside the tests.</summary>
    private static string OwnEngine => $"engine:'{Path.Combine(AppContext.BaseDirectory, "amazons-cli")}' engine --threads 1";

    [Fact]
    public void The_games_own_engine_plays_a_match_through_the_protocol()
    {
        var (code, lines, error) = Run("match", "--white", OwnEngine, "--black", "0", "--games", "2", "--width", "6", "--ms", "40");
        Assert.Equal((0, ""), (code, error));
        Assert.Equal(3, lines.Length);
        // Every turn was checked by the rules; a refused one would be reported in brackets.
        Assert.Matches(@"^game 1: white engine:.* black 0: (white|black) won in \d+ turns$", lines[0]);
        Assert.Matches(@"^game 2: white 0 black engine:.*: (white|black) won in \d+ turns$", lines[1]);
        Assert.StartsWith($"{OwnEngine} vs 0: {OwnEngine} won ", lines[2]);
    }

    [Theory]
    // Answers every command with the same turn, which is never legal.
    [InlineData("while read l; do echo '= a1-a1/a1'; echo; done", "white played an illegal turn 'a1-a1/a1': a1-a1/a1: no white queen on a1")]
    [InlineData("while read l; do echo '= resign'; echo; done", "white resigned")]
    [InlineData("read l; exit 0", "white's engine failed: it stopped on 'boardsize 6'")]
    [InlineData("while read l; do echo '? no'; echo; done", "white's engine failed: 'boardsize 6' was refused: no")]
    [InlineData("while read l; do echo 'hello'; echo; done", "white's engine failed: 'hello' is no answer to 'boardsize 6'")]
    // Floods of output: lines without end, one endless line, an answer that never closes.
    [InlineData("yes", "white's engine failed: 'y' is no answer to 'boardsize 6'")]
    [InlineData("yes | tr -d '\\n'", "white's engine failed: a line of its output is longer than 8192 characters (after 'boardsize 6')")]
    [InlineData("read l; echo '= ok'; yes", "white's engine failed: its answer to 'boardsize 6' runs past 64 lines")]
    [InlineData("read l; printf '\\001\\377=\\n'; read l", "white's engine failed: '\\x01\ufffd=' is no answer to 'boardsize 6'")]
    public void An_engine_that_breaks_the_rules_or_the_protocol_loses_that_game_and_is_named(string script, string reason)
    {
        var (code, lines, error) = Run("match", "--white", $"engine:sh -c \"{script}\"", "--black", "0", "--games", "1", "--width", "6");
        Assert.Equal((0, ""), (code, error));
        Assert.EndsWith($": black won in 0 turns ({reason})", lines[0]);
        Assert.EndsWith("won 0 of 1", lines[1]);
    }

    [Theory]
    // Reads every command and never answers.
    [InlineData("cat > /dev/null", "no answer to 'boardsize 6' within 0.3 s")]
    // Answers the first question, then writes half a line and stops there.
    [InlineData("read l; printf '= \\n\\n= a1-'; cat > /dev/null", "no answer to 'clear_board' within 0.3 s")]
    public void A_silent_engine_fails_after_its_time_and_is_stopped(string script, string reason)
    {
        using var engine = new OutsideEngine($"sh -c \"{script}\"") { FirstAnswer = TimeSpan.FromMilliseconds(300), QuickAnswer = TimeSpan.FromMilliseconds(300) };
        var e = Assert.Throws<OutsideEngine.EngineFailedException>(() => engine.NewGame(6, 100));
        Assert.Equal(reason, e.Message);
        // Stopped: the next game starts it afresh, and fails the same way.
        Assert.Equal(reason, Assert.Throws<OutsideEngine.EngineFailedException>(() => engine.NewGame(6, 100)).Message);
    }

    [Fact]
    public void An_engine_that_cannot_start_is_one_line_and_exit_2()
    {
        var (code, lines, error) = Run("match", "--white", "engine:/nonexistent/engine --fast", "--black", "0", "--games", "1", "--width", "6");
        Assert.Equal(2, code);
        Assert.Empty(lines);
        Assert.StartsWith("error: engine:/nonexistent/engine --fast: could not be started", error);
        Assert.Single(error.TrimEnd().Split('\n'));
    }

    [Theory]
    [InlineData("prog", new[] { "prog" })]
    [InlineData("  prog  a   b ", new[] { "prog", "a", "b" })]
    [InlineData("'/my engines/x' --name \"two words\" ''", new[] { "/my engines/x", "--name", "two words", "" })]
    [InlineData("prog a;rm b $(c)", new[] { "prog", "a;rm", "b", "$(c)" })]
    public void A_command_is_split_into_words_without_a_shell(string command, string[] words) =>
        Assert.Equal(words, OutsideEngine.Words(command));
}
