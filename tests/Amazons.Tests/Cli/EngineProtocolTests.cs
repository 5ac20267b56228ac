using Amazons.Cli;
using Amazons.Match;

namespace Amazons.Tests.Cli;

public class EngineProtocolTests
{
    /// <summary>The answers to the lines, each answer without its closing empty line.</summary>
    private static List<string> Session(TextReader input, int ms = 50)
    {
        var output = new StringWriter();
        new EngineProtocol(input, output, ms).Run();
        var text = output.ToString();
        Assert.EndsWith("\n\n", text);
        return text[..^2].Split("\n\n").ToList();
    }

    private static List<string> Session(params string[] lines) => Session(new StringReader(string.Join('\n', lines)));

    public static TheoryData<string, string> Exchanges => new()
    {
        { "protocol_version", "= 2" },
        { "12 name", "=12 amazons-cli" },
        { "known_command genmove", "= true" },
        { "KNOWN_COMMAND fly", "= false" },
        { "fly away", "? unknown command 'fly'" },
        { "boardsize 5", "? unacceptable size (4 or 6 to 16)" },
        { "boardsize", "? missing a board size" },
        { "play black c10-c2/d3", "? it is white's turn" },
        { "play red c1-c9/b8", "? 'red' is not a colour (white or black)" },
        { "play white c1-c1/b8", "? illegal move: c1-c1/b8: the queen cannot move from c1 to c1" },
        { "play white zz", "? 'zz': 'zz' is not a turn of the form from-to/arrow" },
        { "genmove b", "? it is white's turn" },
        { "undo", "? cannot undo" },
        { "final_score", "? the match is not over" },
        { "time_settings 60 x 1", "? 'x' is not a time in seconds" },
        { "analyze black 10", "? it is white's turn" },
        { "loadsgf /nonexistent/game.sgf", "? /nonexistent/game.sgf: no such file" },
        { "play white c1-c9/b8 # a comment", "=" },
        { "", "=" },
    };

    [Theory]
    [MemberData(nameof(Exchanges))]
    public void A_command_gets_its_answer_and_the_engine_goes_on(string command, string answer)
    {
        var answers = Session(command, "protocol_version");
        // An empty or comment-only line is no command: only the next one is answered.
        if (command == "")
        {
            Assert.Equal(new[] { "= 2" }, answers);
            return;
        }
        Assert.Equal(new[] { answer, "= 2" }, answers);
    }

    [Theory]
    // A line ends at LF alone: a CR is removed wherever it stands, so one line gets one answer.
    [InlineData("protocol_version\r\nname\r\n", new[] { "= 2", "= amazons-cli" })]
    [InlineData("name\rversion\nprotocol_version\n", new[] { "? unknown command 'nameversion'", "= 2" })]
    [InlineData("\r\r\nprotocol_version", new[] { "= 2" })]
    // Binary: control bytes are dropped from the command, the engine goes on.
    [InlineData("\u0000\u0001name\u0007\n\u00ff\nprotocol_version\n", new[] { "= amazons-cli", "? unknown command '\u00ff'", "= 2" })]
    public void Carriage_returns_and_control_bytes_never_split_or_break_a_command(string input, string[] answers) =>
        Assert.Equal(answers, Session(new StringReader(input)));

    [Fact]
    public void A_line_past_the_limit_is_refused_whole_and_the_next_line_is_answered()
    {
        // Long enough to need several reads; the part past the limit is never taken as a command.
        string longLine = "play white " + new string('x', EngineProtocol.MaxLine * 3) + " name";
        var answers = Session(new StringReader(longLine + "\nprotocol_version\n"));
        Assert.Equal(new[] { $"? a line is at most {EngineProtocol.MaxLine} characters", "= 2" }, answers);
    }

    [Fact]
    public void An_endless_line_is_handed_on_cut_without_being_held()
    {
        // The reader would never return if it waited for the end of this line.
        var reader = new LineReader(new EndlessReader(), 100);
        Assert.Equal(new string('y', 100), reader.ReadLine(out bool overlong));
        Assert.True(overlong);
    }

    private sealed class EndlessReader : TextReader
    {
        public override int Read(char[] buffer, int index, int count)
        {
            Array.Fill(buffer, 'y', index, count);
            return count;
        }
    }

    [Fact]
    public void Played_and_generated_turns_follow_the_rules_and_undo_takes_them_back()
    {
        var answers = Session("boardsize 6", "play white c1-c4/d3", "genmove black", "showboard", "undo", "undo", "showboard", "list_commands", "quit", "name");
        Assert.Equal(9, answers.Count);
        Assert.Equal(new[] { "=", "=" }, answers.Take(2));
        string reply = answers[2][2..];
        RecordPlayer.Play(6, "c1-c4/d3 " + reply);
        Assert.StartsWith("=\n    a b c d e f\n  6 ", answers[3]);
        Assert.EndsWith("white to move, turn 3", answers[3]);
        Assert.Equal(new[] { "=", "=" }, answers.Skip(4).Take(2));
        Assert.Equal("=\n    a b c d e f\n  6 . . B B . .\n  5 . . . . . .\n  4 B . . . . B\n  3 W . . . . W\n  2 . . . . . .\n  1 . . W W . .\nwhite to move, turn 1", answers[6]);
        Assert.Equal("= " + string.Join('\n', EngineProtocol.Commands), answers[7]);
    }

    [Fact]
    public void A_finished_match_has_a_final_score_and_takes_no_more_turns()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllText(file, "d3-c2/c3 a2-b3/a2 c2-d1/c2 b3-a4/b3 c1-b2/c1 d2-d3/d4 d1-d2/d1");
            var answers = Session("boardsize 4", $"loadsgf {file}", "final_score", "genmove white", $"loadsgf {file} 3", "showboard");
            Assert.Equal("=", answers[0]);
            Assert.Equal("= black", answers[1]);
            Assert.Equal("= W+1", answers[2]);
            Assert.Equal("? the match is over", answers[3]);
            Assert.Equal("= white", answers[4]);
            Assert.EndsWith("white to move, turn 3", answers[5]);
        }
        finally
        {
            File.Delete(file);
        }
    }

    /// <summary>Lines as a person types them: a pause before the line after the marker.</summary>
    /// <summary>Input served a line at a time as the protocol reads it (in blocks, as from a pipe).</summary>
    private abstract class LinesInput : TextReader
    {
        private string _rest = "";

        /// <summary>The next line, null at the end.</summary>
        protected abstract string? NextLine();

        public override int Read(char[] buffer, int index, int count)
        {
            if (_rest.Length == 0)
            {
                if (NextLine() is not { } line)
                    return 0;
                _rest = line + "\n";
            }
            int n = Math.Min(count, _rest.Length);
            _rest.CopyTo(0, buffer, index, n);
            _rest = _rest[n..];
            return n;
        }
    }

    private sealed class SlowInput(params string[] lines) : LinesInput
    {
        private readonly Queue<string> _lines = new(lines);

        protected override string? NextLine()
        {
            if (_lines.Count == 0)
                return null;
            var line = _lines.Dequeue();
            if (line != "pause")
                return line;
            Thread.Sleep(400);
            return _lines.Count > 0 ? _lines.Dequeue() : null;
        }
    }

    [Fact]
    public void Analyze_streams_info_lines_until_the_next_command()
    {
        var answers = Session(new SlowInput("boardsize 6", "play w c1-c4/d3", "analyze black 5", "pause", "protocol_version"));
        Assert.Equal(4, answers.Count);
        var lines = answers[2].Split('\n');
        Assert.Equal("=", lines[0]);
        Assert.True(lines.Length >= 2);
        foreach (var info in lines.Skip(1))
        {
            var m = System.Text.RegularExpressions.Regex.Match(info, @"^info depth \d+ score ([+-]?\d+\.\d\d|win \d+|loss \d+) nodes \d+ line (.+)$");
            Assert.True(m.Success, info);
            RecordPlayer.Play(6, "c1-c4/d3 " + m.Groups[2].Value);
        }
        Assert.Equal("= 2", answers[3]);
    }

    /// <summary>Output the test can wait on: the text so far, and a signal at every write.</summary>
    private sealed class WatchedOutput : StringWriter
    {
        private readonly object _gate = new();

        public override void Write(string? value)
        {
            lock (_gate)
            {
                base.Write(value);
                Monitor.PulseAll(_gate);
            }
        }

        public bool WaitFor(Func<string, bool> holds, TimeSpan limit)
        {
            var end = DateTime.UtcNow + limit;
            lock (_gate)
            {
                while (!holds(ToString()))
                    if (!Monitor.Wait(_gate, end - DateTime.UtcNow > TimeSpan.Zero ? end - DateTime.UtcNow : TimeSpan.Zero) && DateTime.UtcNow >= end)
                        return holds(ToString());
                return true;
            }
        }
    }

    /// <summary>Lines handed over one at a time; after the marker line the next waits until the output shows what is asked.</summary>
    private sealed class InputAfter(WatchedOutput output, Func<string, bool> ready, params string[] lines) : LinesInput
    {
        private readonly Queue<string> _lines = new(lines);

        protected override string? NextLine()
        {
            if (_lines.Count == 0)
                return null;
            var line = _lines.Dequeue();
            if (line != "wait")
                return line;
            Assert.True(output.WaitFor(ready, TimeSpan.FromMinutes(2)), "no candidates came");
            return _lines.Count > 0 ? _lines.Dequeue() : null;
        }
    }

    [Fact]
    public void Analyze_with_multipv_gives_one_info_line_per_candidate_best_first()
    {
        var output = new WatchedOutput();
        bool Ready(string text) => text.Contains("info multipv 3 ", StringComparison.Ordinal);
        new EngineProtocol(new InputAfter(output, Ready, "boardsize 6", "play w c1-c4/d3", "analyze black 1 multipv 3", "wait", "protocol_version"), output, 50).Run();
        var answers = output.ToString()[..^2].Split("\n\n");
        var infos = answers[2].Split('\n').Skip(1).ToList();
        Assert.True(infos.Count >= 3);
        var first = infos.Take(3).Select(info => System.Text.RegularExpressions.Regex.Match(info,
            @"^info multipv (\d) depth (\d+) score ([+-]?\d+\.\d\d|win \d+|loss \d+) nodes \d+ line (.+)$")).ToList();
        Assert.All(first, m => Assert.True(m.Success, m.Value));
        Assert.Equal(new[] { "1", "2", "3" }, first.Select(m => m.Groups[1].Value));
        Assert.Single(first.Select(m => m.Groups[2].Value).Distinct());
        // Different turns, each line legal from the position, scores for black from best to worst.
        Assert.Equal(3, first.Select(m => m.Groups[4].Value.Split(' ')[0]).Distinct().Count());
        foreach (var m in first)
            RecordPlayer.Play(6, "c1-c4/d3 " + m.Groups[4].Value);
        var scores = first.Select(m => m.Groups[3].Value).Where(v => !v.StartsWith('w') && !v.StartsWith('l'))
            .Select(v => double.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.OrderByDescending(v => v), scores);
        Assert.Equal("= 2", answers[3]);
    }

    [Theory]
    [InlineData("analyze black 10 multipv 0")]
    [InlineData("analyze black 10 multipv 21")]
    [InlineData("analyze black 10 lines 3")]
    [InlineData("analyze black 10 multipv")]
    public void Analyze_refuses_a_bad_multipv(string line)
    {
        var answers = Session("boardsize 6", "play w c1-c4/d3", line);
        Assert.StartsWith("? ", answers[2]);
    }
}
