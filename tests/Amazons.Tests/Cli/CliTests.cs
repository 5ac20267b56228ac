using System.Runtime.InteropServices;
using Amazons.Cli;

namespace Amazons.Tests.Cli;

public class CliTests
{
    internal static (int code, string output, string error) Run(params string[] args)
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

    [Theory]
    [InlineData("bestmove|--width|10|--level|5", "'5'")]
    [InlineData("bestmove|--width|10|--level|99", "'99'")]
    [InlineData("bestmove|--width|10|--level|-5", "'-5'")]
    [InlineData("bestmove|--width|10|--level|2147483647", "'2147483647'")]
    [InlineData("selfplay|--width|6|--level|1|--black-level|7", "'7'")]
    [InlineData("selfplay|--width|6|--level|1|--games|0", "--games 0")]
    [InlineData("selfplay|--width|6|--level|1|--games|2147483647", "--games 2147483647")]
    [InlineData("perft|--width|6|--depth|99999999999", "99999999999")]
    [InlineData("perft|--width|2147483647|--depth|1", "width 2147483647")]
    [InlineData("space|--width|10|--record|@/etc/passwd", "@/etc/passwd")]
    [InlineData("space|--width|10|--record|@/tmp", "@/tmp")]
    [InlineData("@/etc/passwd", "@/etc/passwd")]
    [InlineData("space|--width|10|--record|c1-c9/b8\u001b[2J\nfake", "b8\\x1b[2J")]
    [InlineData("castle\u0007\r", "castle\\x07\\r")]
    [InlineData("bestmove|--width|10|--level|1|--seed|-1", "-1")]
    [InlineData("bestmove|--width|10|--level|1|--ms|abc", "--ms abc is not a whole number from 1 to 3600000")]
    [InlineData("bestmove|--width|10|--level|1|--ms|0", "--ms 0 is not a whole number from 1 to 3600000")]
    [InlineData("bestmove|--width|10|--level|1|--nodes|0", "--nodes 0 is not a whole number from 1 to")]
    [InlineData("bestmove|--width|10|--level|1|--threads|9999", "--threads 9999 is not a whole number from 1 to 256")]
    [InlineData("bestmove|--width|10|--level|expert:99999999", "from 1 to 3600000")]
    [InlineData("analyse|--width|10|--ms|2147483647", "--ms 2147483647 is not a whole number from 1 to 3600000")]
    [InlineData("match|--white|1|--black|0|--width|6|--games|2147483647", "--games 2147483647 is not a whole number from 1 to 1000")]
    [InlineData("match|--white|1|--black|0|--width|5", "--width 5 is not a board side of 4, or 6 to 16")]
    [InlineData("solve|--width|5|--record|", "width 5 has no starting layout: give its set-up in an SGF record")]
    [InlineData("solve|--width|17", "--width 17 is not a board side from 4 to 16")]
    [InlineData("selfplay|--width|5|--level|0", "--width 5 is not a board side of 4, or 6 to 16")]
    [InlineData("solve|--width|6|--memory|1", "--memory 1 is not a whole number from 4 to 16384")]
    [InlineData("perft|--width|6|--depth|1.5", "--depth 1.5 is not a whole number from 0 to")]
    [InlineData("perft|--width|6|--depth|\u202e1", "--depth \\u202e1 is not")]
    [InlineData("space|--width|10|--record-file|", "--record-file needs a file name")]
    [InlineData("host|--player|1|--wait|2147483647", "--wait 2147483647 is not a whole number from 1 to 86400")]
    [InlineData("host|--player|1|--port|0", "--port 0 is not a whole number from 1 to 65535")]
    [InlineData("join|127.0.0.1|--code|ABCDEF|--player|1|--seed|x", "--seed x is not a whole number")]
    [InlineData("engine|--ms|0", "--ms 0 is not a whole number from 1 to 3600000")]
    public void Hostile_arguments_get_one_escaped_line_and_exit_2(string args, string mentions)
    {
        var argv = args.Split('|');
        var (code, output, error) = Run(argv);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.DoesNotContain(error.TrimEnd(), c => char.IsControl(c));
        Assert.Contains(mentions, error);
        Assert.DoesNotContain("root:", error);
        Assert.DoesNotContain("System.", error);
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("-?")]
    public void The_top_level_help_written_at_once_lists_every_command_of_the_tree(string ask)
    {
        Assert.True(TopHelp.Asked(new[] { ask }));
        var (code, output, _) = Run(ask);
        Assert.Equal(0, code);
        Assert.Equal(TopHelp.Text, output.ReplaceLineEndings("\n"));
        var tree = EngineCommands.Tree(TextReader.Null, TextWriter.Null, TextWriter.Null);
        var listed = TopHelp.Text[(TopHelp.Text.IndexOf("Commands:\n", StringComparison.Ordinal) + 10)..]
            .Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Trim()).ToList();
        // One line a command, in the tree's order: its name (and argument), then its own description.
        Assert.Equal(tree.Subcommands.Count, listed.Count);
        foreach (var (command, line) in tree.Subcommands.Zip(listed))
        {
            var head = string.Join(' ', new[] { command.Name }.Concat(command.Arguments.Select(a => $"<{a.Name}>")));
            Assert.True(line.StartsWith(head + " ", StringComparison.Ordinal) && line.EndsWith(" " + command.Description, StringComparison.Ordinal), $"'{line}' is not {head}: {command.Description}");
        }
        Assert.False(TopHelp.Asked(new[] { ask, "perft" }));
    }

    [Fact]
    public void Help_states_every_number_option_s_range()
    {
        foreach (var command in new[] { "bestmove", "selfplay", "analyse", "match", "perft" })
        {
            var (code, output, _) = Run(command, "--help");
            Assert.Equal(0, code);
            foreach (var line in output.Split('\n').Where(l => l.TrimStart().StartsWith("--", StringComparison.Ordinal)))
                if (line.Contains("--ms") || line.Contains("--games") || line.Contains("--threads") || line.Contains("--nodes") || line.Contains("--seed") || line.Contains("--width"))
                    Assert.Matches(@"from \d+ to \d+|6 to 16", line);
        }
    }

    [Fact]
    public void A_depth_beyond_the_empty_squares_answers_at_once_with_no_sequences()
    {
        var (code, output, _) = Run("perft", "--width", "6", "--depth", "2147483647");
        Assert.Equal((0, "0"), (code, output.Trim()));
    }

    [Theory]
    [InlineData("perft --width 6 --depth 1")]
    [InlineData("selfplay --width 6 --level 0 --games 50")]
    public void Output_that_cannot_be_written_stops_the_command_at_once_with_exit_1_and_one_line(string args)
    {
        var error = new StringWriter();
        var output = new FullWriter();
        int code = EngineCommands.Run(args.Split(' '), output, error);
        Assert.Equal(EngineCommands.OutputError, code);
        Assert.Single(error.ToString().TrimEnd().Split('\n'));
        Assert.Equal(1, output.Attempts);
    }

    [Fact]
    public async Task A_closed_pipe_ends_the_real_command_with_exit_1()
    {
        var start = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "amazons-cli.dll"), "selfplay", "--width", "6", "--level", "0", "--games", "1000" })
            start.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(start)!;
        var error = p.StandardError.ReadToEndAsync();
        Assert.StartsWith("turn 1 ", p.StandardOutput.ReadLine());
        p.StandardOutput.Close();
        if (!p.WaitForExit(120_000))
            p.Kill();
        Assert.Equal(EngineCommands.OutputError, p.ExitCode);
        Assert.Contains("could not be written", await error);
    }

    private sealed class FullWriter : TextWriter
    {
        public int Attempts;
        public override System.Text.Encoding Encoding => System.Text.Encoding.UTF8;
        public override void Write(char value) => Fail();
        public override void Write(string? value) => Fail();
        public override void WriteLine(string? value) => Fail();

        private void Fail()
        {
            Attempts++;
            throw new IOException("No space left on device");
        }
    }
}

public sealed class CliRecordFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("amazons-cli-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private static (int code, string output, string error) Run(params string[] args) => CliTests.Run(args);

    private string File(string name, string text)
    {
        var path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void Sgf_prints_the_record_and_every_record_command_reads_it_back_from_a_file()
    {
        var (code, sgf, _) = Run("sgf", "--width", "10", "--record", "c1-c9/b8 h10-h2/d6");
        Assert.Equal(0, code);
        Assert.Contains(";W[cjcbbc];B[hahide]", sgf);
        var direct = Run("moves", "--width", "10", "--record", "c1-c9/b8 h10-h2/d6").output;
        Assert.Equal(direct, Run("moves", "--record-file", File("r.sgf", sgf)).output);
        Assert.Equal(direct, Run("moves", "--width", "10", "--record-file", File("r.txt", "1. c1-c9/b8  h10-h2/d6\n")).output);
    }

    [Theory]
    [InlineData("space --record c1-c9/b8 --record-file FILE", "not both")]
    [InlineData("space --width 8 --record-file FILE", "10 by 10")]
    [InlineData("space --record-file MISSING", "no such file")]
    [InlineData("space --record-file DIR", "folder")]
    [InlineData("space --record-file DAMAGED", "turn 2")]
    public void Record_file_problems_are_one_line_and_exit_2(string args, string mentions)
    {
        var file = File("ok.sgf", "(;GM[18]SZ[10];B[djddgd])");
        var damaged = File("bad.sgf", "(;GM[18]SZ[10];B[djddgd];W[dadddb])");
        var argv = args.Split(' ').Select(a => a switch
        {
            "FILE" => file,
            "MISSING" => Path.Combine(_dir, "none.sgf"),
            "DIR" => _dir,
            "DAMAGED" => damaged,
            _ => a,
        }).ToArray();
        var (code, output, error) = Run(argv);
        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd().Split('\n'));
        Assert.Contains(mentions, error);
    }

    [DllImport("libc", EntryPoint = "mkfifo", SetLastError = true)]
    private static extern int MakeFifo(string path, int mode);

    private string Fifo()
    {
        var path = Path.Combine(_dir, "pipe");
        Assert.Equal(0, MakeFifo(path, 0x180));
        return path;
    }

    [Fact]
    public void A_pipe_nothing_writes_to_is_refused_after_the_time_limit()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var e = Assert.Throws<Amazons.Rules.RecordException>(() => RecordInput.Read(10, null, Fifo(), TimeSpan.FromMilliseconds(200)));
        Assert.Contains("nothing came within", e.Message);
    }

    [Fact]
    public async Task A_pipe_with_a_record_written_into_it_is_read()
    {
        if (!OperatingSystem.IsLinux())
            return;
        var path = Fifo();
        var writer = Task.Run(() => System.IO.File.WriteAllText(path, "c1-c9/b8"));
        var record = RecordInput.Read(10, null, path, TimeSpan.FromSeconds(30));
        await writer;
        Assert.Single(record.Turns);
    }
}
