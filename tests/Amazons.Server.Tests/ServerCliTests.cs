using Amazons.Online;
using Amazons.Cli;

namespace Amazons.Server.Tests;

public class ServerCliTests
{
    private static (int code, string output, string error) Cli(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = EngineCommands.Run(args, TextReader.Null, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public async Task Server_host_prints_its_code_first_and_both_ends_print_the_same_record_and_result()
    {
        await using var host = new ServerHost(kestrel: true);
        string server = host.Address!.ToString();
        var hostError = new BlockingWriter();
        var hostOutput = new StringWriter();
        var hosting = Task.Run(() => EngineCommands.Run(new[] { "server-host", "--server", server, "--player", "1", "--width", "6", "--white", "join", "--wait", "60" }, TextReader.Null, hostOutput, hostError));
        string first = hostError.FirstLine();
        Assert.Matches("^challenge code [A-Z2-9]{6} on ", first);
        string code = first.Split(' ')[2];
        var (joinCode, joinOutput, joinError) = await Task.Run(() => Cli("server-join", "--server", server, "--code", code, "--player", "2", "--wait", "60"));
        Assert.True(joinCode == 0, joinError);
        Assert.Equal(0, await hosting);
        var lines = joinOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Equal(lines, hostOutput.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Matches("^(white|black) won: (white|black) has no move$", lines[1]);
        Assert.Contains("playing white", joinError);
    }

    [Fact]
    public async Task With_their_secret_files_both_players_resume_a_match_by_days_after_the_server_restarts()
    {
        var folder = Directory.CreateTempSubdirectory("amazons-secrets-").FullName;
        string whiteFile = Path.Combine(folder, "white"), blackFile = Path.Combine(folder, "black");
        string whiteSecret = ServerCommands.Secret(whiteFile, resume: false);
        Assert.Equal(whiteSecret, ServerCommands.Secret(whiteFile, resume: true));
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(whiteFile));
        string blackSecret = ServerCommands.Secret(blackFile, resume: false);
        string data;
        string[] opening;
        await using (var first = new ServerHost())
        {
            data = first.Folder;
            var white = await first.Connect("Ada", whiteSecret);
            var black = await first.Connect("Bo", blackSecret);
            var challenge = await white.ChallengeAsync(new ChallengeOptions { Width = 6, Kind = "days", Days = 3, Colour = "white", Private = true });
            var view = await black.AcceptAsync(challenge.Code);
            view = await white.TurnAsync(view.Id, 0, MatchServerTests.SomeTurn(6, view.Turns, 5)!);
            view = await black.TurnAsync(view.Id, 1, MatchServerTests.SomeTurn(6, view.Turns, 5)!);
            opening = view.Turns.ToArray();
        }
        await using var again = new ServerHost(data, kestrel: true);
        string server = again.Address!.ToString();
        var whiteRun = Task.Run(() => Cli("server-host", "--server", server, "--resume", "--secret-file", whiteFile, "--player", "1", "--wait", "60"));
        var blackRun = Task.Run(() => Cli("server-join", "--server", server, "--resume", "--secret-file", blackFile, "--player", "2", "--wait", "60"));
        var (w, b) = (await whiteRun, await blackRun);
        Assert.True(w.code == 0 && b.code == 0, w.error + b.error);
        Assert.Equal(w.output, b.output);
        Assert.StartsWith(string.Join(' ', opening) + " ", w.output);
    }

    [Fact]
    public async Task The_command_line_declines_a_question_to_take_back_so_the_asker_can_play_on()
    {
        await using var host = new ServerHost(kestrel: true);
        var white = await host.Connect("Ada");
        var sees = new Watcher(white);
        var answers = new Heard<TakebackAnswer>();
        white.TakebackAnswered += answers.Add;
        var challenge = await white.ChallengeAsync(MatchServerTests.Clock());
        var joining = Task.Run(() => Cli("server-join", "--server", host.Address!.ToString(), "--code", challenge.Code, "--player", "1", "--wait", "60"));
        var match = sees.WaitFor(v => v.Turns.Count == 0);
        await white.OpenAsync(match.Id);
        await white.TurnAsync(match.Id, 0, MatchServerTests.SomeTurn(6, Array.Empty<string>(), 0)!);
        sees.WaitFor(v => v.Turns.Count == 2);
        await white.AskTakebackAsync(match.Id, 2);
        Assert.False(answers.WaitFor(a => a.MatchId == match.Id).Accepted);
        await white.ResignAsync(match.Id);
        var (code, output, error) = await joining;
        Assert.True(code == 0, error);
        Assert.EndsWith("black won by resignation\n", output.ReplaceLineEndings("\n"));
    }

    [Theory]
    [InlineData("server-host --server http://127.0.0.1:1 --player 1 --resume", "--resume needs --secret-file")]
    [InlineData("server-join --server http://127.0.0.1:1 --player 1 --resume --secret-file /nonexistent/x", "no match to resume")]
    [InlineData("server-join --server http://127.0.0.1:1 --player 1 --resume --secret-file /dev/zero", "regular file")]
    [InlineData("server-join --server ftp://x --code ABCDEF --player 1", "not a server address")]
    [InlineData("server-join --server http://127.0.0.1:1 --code AB --player 1", "--code must be")]
    [InlineData("server-host --server http://127.0.0.1:1 --player 9", "level '9'")]
    [InlineData("server-host --server http://127.0.0.1:1 --player 1 --name ../x", "--name")]
    [InlineData("server-host --server http://127.0.0.1:1 --player 1 --days 2", "1, 3 or 7")]
    [InlineData("server-join --server http://127.0.0.1:1 --code ABCDEF --player 1 --wait 1", "no server answered")]
    public void A_bad_argument_or_an_absent_server_gives_one_line_and_no_record(string args, string message)
    {
        var (code, output, error) = Cli(args.Split(' '));
        Assert.NotEqual(0, code);
        Assert.Equal("", output);
        Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(message, error);
    }

    /// <summary>Standard error that a test can read its first line from while the command runs.</summary>
    private sealed class BlockingWriter : StringWriter
    {
        private readonly TaskCompletionSource<string> _first = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override void WriteLine(string? value)
        {
            lock (this)
                base.WriteLine(value);
            _first.TrySetResult(value ?? "");
        }

        public string FirstLine() => _first.Task.WaitAsync(TimeSpan.FromSeconds(60)).GetAwaiter().GetResult();
    }
}
