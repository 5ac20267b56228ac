using System.Collections.Concurrent;
using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>
/// A program outside this one that plays through the engine protocol on its standard input and
/// output. It is started without a shell, from a command line split into words (double or single
/// quotes keep spaces); what it says is only ever read as protocol answers.
/// </summary>
public sealed class OutsideEngine : IDisposable
{
    /// <summary>Time for an answer that needs no thinking.</summary>
    public TimeSpan QuickAnswer { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>Time for the first answer, while the program starts and warms up.</summary>
    public TimeSpan FirstAnswer { get; init; } = TimeSpan.FromSeconds(60);

    private readonly string _command;
    private readonly string[] _words;
    private Process? _process;
    // Lines of its standard output, read by a thread of its own so an answer is seen in time even
    // when the thread pool is busy; null once the output ends.
    private BlockingCollection<Line>? _lines;
    private CancellationTokenSource? _stop;

    /// <summary>The longest line of its output that is read; a longer one loses the game.</summary>
    public const int MaxLine = 8192;
    /// <summary>The most lines one answer may have.</summary>
    public const int MaxAnswerLines = 64;
    private const int MaxQueuedLines = 256;

    /// <summary>A line of its output; no text once the output ended.</summary>
    private readonly record struct Line(string? Text, bool Overlong);
    private int _sent;

    public OutsideEngine(string command)
    {
        _command = command;
        _words = Words(command);
        if (_words.Length == 0)
            throw new RecordException(0, "engine: needs a command to run");
    }

    /// <summary>The command split into words, as a shell would split it without expanding anything.</summary>
    public static string[] Words(string command)
    {
        var words = new List<string>();
        var word = new StringBuilder();
        bool inWord = false;
        char quote = '\0';
        foreach (char c in command)
        {
            if (quote != '\0')
            {
                if (c == quote) quote = '\0';
                else word.Append(c);
            }
            else if (c is '"' or '\'')
            {
                quote = c;
                inWord = true;
            }
            else if (char.IsWhiteSpace(c))
            {
                if (inWord) words.Add(word.ToString());
                word.Clear();
                inWord = false;
            }
            else
            {
                word.Append(c);
                inWord = true;
            }
        }
        if (quote != '\0')
            throw new RecordException(0, $"engine:{command}: a quote is not closed");
        if (inWord)
            words.Add(word.ToString());
        return words.ToArray();
    }

    /// <summary>Starts the program if it is not running; a program that cannot start is a usage error.</summary>
    /// <summary>True when the program was started now.</summary>
    public bool Start()
    {
        if (_process is { HasExited: false })
            return false;
        var info = new ProcessStartInfo(_words[0])
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var w in _words.Skip(1))
            info.ArgumentList.Add(w);
        try
        {
            _process = Process.Start(info) ?? throw new RecordException(0, $"engine:{_command}: could not be started");
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or IOException)
        {
            throw new RecordException(0, $"engine:{_command}: could not be started ({e.Message})");
        }
        _process.StandardInput.NewLine = "\n";
        // What it writes on its standard error is not ours to show; it is drained so it never blocks,
        // a block at a time, so no endless line is ever held.
        var error = _process.StandardError.BaseStream;
        new Thread(() =>
        {
            var sink = new byte[4096];
            try
            {
                while (error.Read(sink, 0, sink.Length) > 0) { }
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException) { }
        })
        { IsBackground = true, Name = "engine errors" }.Start();
        // Lines of its standard output, a bounded queue: a program that floods its output waits on
        // its pipe instead of filling this one's memory.
        var stop = _stop = new CancellationTokenSource();
        var lines = _lines = new BlockingCollection<Line>(MaxQueuedLines);
        var output = new LineReader(_process.StandardOutput, MaxLine);
        new Thread(() =>
        {
            try
            {
                while (output.ReadLine(out bool overlong) is { } line)
                    lines.Add(new Line(line, overlong), stop.Token);
                lines.Add(new Line(null, false), stop.Token);
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException or InvalidOperationException or OperationCanceledException)
            {
                // Stopped or closed while reading: nobody waits for more.
            }
        })
        { IsBackground = true, Name = "engine output" }.Start();
        _sent = 0;
        return true;
    }

    /// <summary>A new game on a board of the given width, with this many milliseconds a turn.</summary>
    public void NewGame(int width, int milliseconds)
    {
        bool fresh = Start();
        Ask($"boardsize {width}", fresh ? FirstAnswer : QuickAnswer);
        Ask("clear_board", QuickAnswer);
        Ask(string.Create(CultureInfo.InvariantCulture, $"time_settings 0 {milliseconds / 1000.0:0.###} 1"), QuickAnswer);
        _sent = 0;
    }

    /// <summary>
    /// The engine's turn after the turns of the record, which it is told first: its answer as
    /// given (the caller checks it by the rules). Throws <see cref="EngineFailedException"/> when it answers
    /// with an error, not in time, or not at all.
    /// </summary>
    public string Turn(IReadOnlyList<string> record, bool white, int milliseconds)
    {
        for (; _sent < record.Count; _sent++)
            Ask($"play {(_sent % 2 == 0 ? "white" : "black")} {record[_sent]}", QuickAnswer);
        var answer = Ask($"genmove {(white ? "white" : "black")}", TimeSpan.FromMilliseconds(milliseconds * 2L) + QuickAnswer);
        _sent = record.Count + 1;
        return answer;
    }

    public sealed class EngineFailedException(string message) : Exception(message);

    /// <summary>Sends a command and reads its answer; the result text of a <c>=</c> answer.</summary>
    private string Ask(string command, TimeSpan limit)
    {
        var p = _process ?? throw new EngineFailedException("it is not running");
        try
        {
            p.StandardInput.WriteLine(command);
            p.StandardInput.Flush();
        }
        catch (IOException)
        {
            Stop();
            throw new EngineFailedException($"it stopped before '{command}'");
        }
        var answer = ReadAnswer(_lines!, command, limit, out string? fault);
        if (fault != null)
        {
            Stop();
            throw new EngineFailedException(fault);
        }
        string first = answer![0];
        if (first.StartsWith('?'))
            throw new EngineFailedException($"'{command}' was refused: {Printable.Escape(first[1..].Trim())}");
        return string.Join('\n', answer).TrimStart('=').Trim();
    }

    /// <summary>
    /// The lines up to the empty line that ends an answer, or why there is none: the output ended, no
    /// answer in time, a line too long, a first line that is no answer, or an answer without end.
    /// </summary>
    private static List<string>? ReadAnswer(BlockingCollection<Line> output, string command, TimeSpan limit, out string? fault)
    {
        fault = null;
        var deadline = DateTime.UtcNow + limit;
        var lines = new List<string>();
        while (true)
        {
            var left = deadline - DateTime.UtcNow;
            if (left < TimeSpan.Zero || !output.TryTake(out var line, left))
            {
                fault = $"no answer to '{command}' within {limit.TotalSeconds:0.#} s";
                return null;
            }
            if (line.Text == null)
            {
                fault = $"it stopped on '{command}'";
                return null;
            }
            if (line.Overlong)
            {
                fault = $"a line of its output is longer than {MaxLine} characters (after '{command}')";
                return null;
            }
            if (line.Text.Length == 0)
            {
                if (lines.Count > 0)
                    return lines;
                continue;
            }
            if (lines.Count == 0 && !line.Text.StartsWith('=') && !line.Text.StartsWith('?'))
            {
                fault = $"'{Printable.Escape(line.Text)}' is no answer to '{command}'";
                return null;
            }
            if (lines.Count == MaxAnswerLines)
            {
                fault = $"its answer to '{command}' runs past {MaxAnswerLines} lines";
                return null;
            }
            lines.Add(line.Text);
        }
    }

    /// <summary>Ends the program at once; the next game starts it again.</summary>
    private void Stop()
    {
        if (_process == null)
            return;
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or Win32Exception)
        {
            // Gone already.
        }
        _stop?.Cancel();
        _process.Dispose();
        _process = null;
        _lines = null;
        _stop = null;
    }

    /// <summary>Says quit, waits a moment for the program to end, and ends it if it does not.</summary>
    public void Dispose()
    {
        if (_process is { HasExited: false } p)
        {
            try
            {
                p.StandardInput.WriteLine("quit");
                p.StandardInput.Flush();
                p.StandardInput.Close();
                p.WaitForExit(2000);
            }
            catch (IOException)
            {
                // It went on its own.
            }
        }
        Stop();
    }
}
