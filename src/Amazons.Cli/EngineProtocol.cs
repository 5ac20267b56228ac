using System.Globalization;
using System.Reflection;
using System.Text;
using Amazons.Engine;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>
/// The engine's line protocol on standard input and output, after the Go Text Protocol version 2:
/// a command a line (an optional number in front is echoed back), answered by <c>= result</c> or
/// <c>? reason</c> and an empty line. A bad line is answered and the engine goes on.
/// </summary>
public sealed class EngineProtocol
{
    public static readonly string[] Commands =
    {
        "protocol_version", "name", "version", "known_command", "list_commands", "quit", "boardsize", "clear_board",
        "play", "genmove", "undo", "time_settings", "time_left", "showboard", "final_score", "loadsgf", "analyze",
    };

    /// <summary>The longest line read; longer input is refused, not held.</summary>
    public const int MaxLine = 4096;

    private readonly LineReader _input;
    private bool _overlong;
    private readonly TextWriter _output;
    private readonly object _write = new();
    private readonly int _defaultMs;
    private readonly int _threads;
    // The process's one table, kept from turn to turn as the game's own player keeps it; made at
    // the first search, not for a session that never searches.
    private TranspositionTable Table => Expert.TableFor(_threads);
    private GameRecord _record = GameRecord.Standard(10);
    private MatchHistory _game = HistoryPlayer.Starting(10);
    // Seconds: the main time, the byo-yomi period and its turns; then what each side has left.
    private (double main, double period, int turns)? _time;
    private (double seconds, int turns)? _whiteLeft, _blackLeft;

    public EngineProtocol(TextReader input, TextWriter output, int defaultMs = 1000, int threads = 1)
    {
        _input = new LineReader(input, MaxLine);
        _output = output;
        _defaultMs = defaultMs;
        _threads = threads;
    }

    /// <summary>Answers commands until <c>quit</c> or the end of the input.</summary>
    public void Run()
    {
        string? pending = null;
        while (true)
        {
            string? line = pending ?? ReadLine();
            pending = null;
            if (line == null)
                return;
            var (id, name, args) = Split(line);
            if (_overlong)
            {
                Respond(id, null, $"a line is at most {MaxLine} characters");
                continue;
            }
            if (name == null)
                continue;
            if (name == "analyze")
            {
                pending = Analyze(id, args);
                continue;
            }
            string? result, reason = null;
            try
            {
                result = Answer(name, args);
            }
            catch (ProtocolException e)
            {
                result = null;
                reason = e.Message;
            }
            catch (RecordException e)
            {
                result = null;
                reason = e.Turn > 0 ? $"turn {e.Turn}: {e.Message}" : e.Message;
            }
            Respond(id, result, reason);
            if (name == "quit" && result != null)
                return;
        }
    }

    private sealed class ProtocolException(string message) : Exception(message);

    // A line ends at LF alone; CR characters are removed, so one line is always one command.
    private string? ReadLine() => _input.ReadLine(out _overlong);

    /// <summary>The id, the command and its arguments; no command for an empty or comment line.</summary>
    private static (string id, string? name, string[] args) Split(string line)
    {
        int hash = line.IndexOf('#');
        if (hash >= 0)
            line = line[..hash];
        var clean = new StringBuilder(line.Length);
        foreach (char c in line)
            clean.Append(c == '\t' ? ' ' : char.IsControl(c) ? '\0' : c);
        var words = clean.ToString().Replace("\0", "", StringComparison.Ordinal)
            .Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
            return ("", null, Array.Empty<string>());
        string id = "";
        if (words[0].All(char.IsAsciiDigit))
        {
            id = words[0];
            words = words[1..];
            if (words.Length == 0)
                return (id, "", Array.Empty<string>());
        }
        return (id, words[0].ToLowerInvariant(), words[1..]);
    }

    private void Respond(string id, string? result, string? reason)
    {
        lock (_write)
        {
            _output.Write(result != null ? "=" + id : "?" + id);
            string text = result ?? reason ?? "";
            _output.Write(text.Length == 0 || text[0] == '\n' ? text : " " + text);
            _output.Write("\n\n");
            _output.Flush();
        }
    }

    private string Answer(string name, string[] args)
    {
        switch (name)
        {
            case "protocol_version": return "2";
            case "name": return "amazons-cli";
            case "version":
                return typeof(EngineProtocol).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0] ?? "1.0";
            case "known_command": return Commands.Contains(Arg(args, 0, "a command name").ToLowerInvariant()) ? "true" : "false";
            case "list_commands": return string.Join('\n', Commands);
            case "quit": return "";
            case "boardsize":
                {
                    if (!int.TryParse(Arg(args, 0, "a board size"), NumberStyles.None, CultureInfo.InvariantCulture, out int w) || !StartingLayout.IsPlayableWidth(w))
                        throw new ProtocolException("unacceptable size (4 or 6 to 16)");
                    SetRecord(GameRecord.Standard(w));
                    return "";
                }
            case "clear_board":
                SetRecord(GameRecord.Standard(_record.Width));
                return "";
            case "play": return Play(args);
            case "genmove": return GenMove(args);
            case "undo":
                {
                    if (_record.Turns.Count == 0)
                        throw new ProtocolException("cannot undo");
                    var r = Copy(_record);
                    r.Turns.RemoveAt(r.Turns.Count - 1);
                    SetRecord(r);
                    return "";
                }
            case "time_settings":
                {
                    double main = Seconds(args, 0), period = Seconds(args, 1);
                    int turns = Count(args, 2);
                    _time = (main, period, turns);
                    _whiteLeft = _blackLeft = null;
                    return "";
                }
            case "time_left":
                {
                    bool white = Colour(args);
                    var left = (Seconds(args, 1), Count(args, 2));
                    if (white) _whiteLeft = left;
                    else _blackLeft = left;
                    return "";
                }
            case "showboard": return "\n" + Board(_game);
            case "final_score": return FinalScore();
            case "loadsgf": return LoadSgf(args);
            case "": throw new ProtocolException("no command after the id");
            default: throw new ProtocolException($"unknown command '{Printable.Escape(name)}'");
        }
    }

    private static string Arg(string[] args, int i, string what) =>
        i < args.Length ? args[i] : throw new ProtocolException($"missing {what}");

    private static double Seconds(string[] args, int i) =>
        double.TryParse(Arg(args, i, "a time in seconds"), NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= 0 && v < 1e7
            ? v : throw new ProtocolException($"'{Printable.Escape(args[i])}' is not a time in seconds");

    private static int Count(string[] args, int i) =>
        int.TryParse(Arg(args, i, "a number of turns"), NumberStyles.None, CultureInfo.InvariantCulture, out int v)
            ? v : throw new ProtocolException($"'{Printable.Escape(args[i])}' is not a number of turns");

    private static bool Colour(string[] args) => Arg(args, 0, "a colour").ToLowerInvariant() switch
    {
        "w" or "white" => true,
        "b" or "black" => false,
        var c => throw new ProtocolException($"'{Printable.Escape(c)}' is not a colour (white or black)"),
    };

    private static string Side(bool white) => white ? "white" : "black";

    /// <summary>The colour named must be the side to move of an open match.</summary>
    private void ToMove(bool white)
    {
        if (_game.Position.IsOver)
            throw new ProtocolException("the match is over");
        if (white != _game.Position.WhiteToMove)
            throw new ProtocolException($"it is {Side(_game.Position.WhiteToMove)}'s turn");
    }

    private static GameRecord Copy(GameRecord r) => new()
    {
        Width = r.Width,
        WhiteQueens = r.WhiteQueens.ToList(),
        BlackQueens = r.BlackQueens.ToList(),
        WhiteFirst = r.WhiteFirst,
        Turns = r.Turns.ToList(),
    };

    /// <summary>The new position, played by the rules; on a bad turn the old one stays.</summary>
    private void SetRecord(GameRecord r)
    {
        var game = HistoryPlayer.Play(r);
        if (EngineBoard.CannotHold(game.Position) is { } why)
            throw new ProtocolException(why);
        _record = r;
        _game = game;
    }

    private string Play(string[] args)
    {
        bool white = Colour(args);
        string text = Arg(args, 1, "a turn");
        ToMove(white);
        if (!Notation.TryParseTurn(text, out var from, out var to, out var arrow, out var error))
            throw new ProtocolException($"'{Printable.Escape(text)}': {error}");
        var r = Copy(_record);
        r.Turns.Add(new RecordedTurn(from, to, arrow));
        try
        {
            SetRecord(r);
        }
        catch (RecordException e)
        {
            throw new ProtocolException("illegal move: " + e.Message);
        }
        return "";
    }

    private string GenMove(string[] args)
    {
        bool white = Colour(args);
        ToMove(white);
        var board = EngineBoard.FromPosition(_game.Position);
        var limits = new SearchLimits { Milliseconds = Budget(white, board), Threads = _threads, Seed = (ulong)_record.Turns.Count + 1 };
        var result = Expert.Think(board, limits, Table);
        if (result == null)
            return "resign";
        var r = Copy(_record);
        r.Turns.Add(new RecordedTurn(result.Turn.FromCell, result.Turn.ToCell, result.Turn.ArrowCell));
        SetRecord(r);
        return result.Turn.ToString();
    }

    /// <summary>Milliseconds for this turn, from the clock the controller gave, or the default.</summary>
    private int Budget(bool white, EngineBoard board)
    {
        var left = white ? _whiteLeft : _blackLeft;
        // Roughly the turns this side still makes: half the empty squares, at least ten.
        double turnsAhead = Math.Max(10, board.Empties.Count / 4.0);
        double seconds;
        if (left is { } l)
            seconds = l.turns > 0 ? l.seconds / l.turns : l.seconds / turnsAhead;
        else if (_time is { } t && (t.main > 0 || t.period > 0))
            seconds = t.main / turnsAhead + (t.turns > 0 ? t.period / t.turns : 0);
        else
            return _defaultMs;
        // A margin for reading, writing and the other side's clock.
        return (int)Math.Clamp(seconds * 1000 * 0.9 - 30, 10, 3_600_000);
    }

    private string FinalScore()
    {
        if (!_game.Position.IsOver)
            throw new ProtocolException("the match is not over");
        bool whiteWon = _game.Position.Result == EndResult.WhiteWon;
        var board = EngineBoard.FromPosition(_game.Position);
        return $"{(whiteWon ? "W" : "B")}+{Endgame.TurnsLeft(board, whiteWon)}";
    }

    private string LoadSgf(string[] args)
    {
        string path = Arg(args, 0, "a file name");
        int? stop = args.Length > 1 ? Count(args, 1) : null;
        string text;
        try
        {
            text = RecordInput.ReadFile(path, RecordInput.ReadLimit);
        }
        catch (RecordException e)
        {
            // The file is named by this command, not by an option.
            throw new ProtocolException(e.Message.Replace($"--record-file '{path}'", path, StringComparison.Ordinal));
        }
        var r = Sgf.LooksLikeSgf(text) ? Sgf.Parse(text) : PlainRecord.Parse(_record.Width, text);
        // The turn number to stop before, as the protocol counts moves.
        if (stop is { } n && n >= 1 && n - 1 < r.Turns.Count)
            r.Turns.RemoveRange(n - 1, r.Turns.Count - (n - 1));
        SetRecord(r);
        return Side(_game.Position.WhiteToMove);
    }

    /// <summary>The board from the top row down: W and B queens, # arrows, . empty squares.</summary>
    public static string Board(MatchHistory game)
    {
        var p = game.Position;
        int w = p.Width;
        var sb = new StringBuilder();
        sb.Append("   ");
        for (int x = 0; x < w; x++)
            sb.Append(' ').Append((char)('a' + x));
        sb.Append('\n');
        for (int y = w; y >= 1; y--)
        {
            sb.Append(y.ToString(CultureInfo.InvariantCulture).PadLeft(3));
            for (int x = 1; x <= w; x++)
            {
                var square = new GridPos(x, y);
                int q = p.QueenAt(square);
                char c = q >= 0 ? (p.IsWhite(q) ? 'W' : 'B') : p.HasArrow(square) ? '#' : '.';
                sb.Append(' ').Append(c);
            }
            sb.Append('\n');
        }
        sb.Append(p.IsOver
            ? $"{(p.Result == EndResult.WhiteWon ? "white" : "black")} has won"
            : $"{Side(p.WhiteToMove)} to move, turn {game.Turns + 1}");
        return sb.ToString();
    }

    /// <summary>
    /// Streams the expert's analysis for the side to move, an <c>info</c> line each interval (in
    /// hundredths of a second), until the next line arrives; that line is returned to be answered.
    /// </summary>
    private string? Analyze(string id, string[] args)
    {
        int centis, multipv = 0;
        try
        {
            ToMove(Colour(args));
            centis = args.Length > 1 ? Count(args, 1) : 100;
            if (args.Length > 2)
                multipv = args.Length == 4 && args[2] == "multipv" && Count(args, 3) is >= 1 and <= 20 and var n ? n
                    : throw new ProtocolException("after the interval only 'multipv N' (1 to 20) may follow");
        }
        catch (ProtocolException e)
        {
            Respond(id, null, e.Message);
            return null;
        }
        // The = line opens the answer; the empty line after the last info line ends it.
        lock (_write)
        {
            _output.Write("=" + id + "\n");
            _output.Flush();
        }
        var board = EngineBoard.FromPosition(_game.Position);
        using var stop = new CancellationTokenSource();
        SearchResult? latest = null;
        Analysis.CandidateDepth? candidates = null;
        var search = new Thread(() =>
        {
            if (multipv > 0)
            {
                try
                {
                    Analysis.CandidateSearch.Run(board, Array.Empty<EngineTurn>(), 3, new SearchLimits { Threads = _threads },
                        d => Volatile.Write(ref candidates, d), Math.Max(multipv, Analysis.CandidateSearch.Width), Table, stop.Token);
                }
                catch (OperationCanceledException)
                {
                }
                return;
            }
            for (int depth = 2; depth <= 40 && !stop.IsCancellationRequested; depth++)
            {
                var r = Expert.Think(board.Clone(), new SearchLimits { MaxDepth = depth, Threads = _threads }, Table, null, stop.Token);
                if (r == null)
                    return;
                if (!r.Cancelled || latest == null)
                    Volatile.Write(ref latest, r);
                // Decided, or no deeper line to find.
                if (Math.Abs(r.Score) >= Evaluator.MateBound || r.Depth < depth)
                    return;
            }
        })
        { IsBackground = true, Name = "analysis" };
        int printed = 0;
        var printer = new Thread(() =>
        {
            while (!stop.Token.WaitHandle.WaitOne(Math.Max(1, centis) * 10))
                if (multipv > 0 ? Volatile.Read(ref candidates) is { } d && Infos(d, multipv) : Volatile.Read(ref latest) is { } r && Info(r))
                    printed++;
        })
        { IsBackground = true, Name = "analysis output" };
        search.Start();
        printer.Start();
        string? next;
        do
            next = ReadLine();
        while (next != null && Split(next).name == null);
        stop.Cancel();
        printer.Join();
        search.Join();
        if (printed == 0 && Volatile.Read(ref latest) is { } last)
            Info(last);
        if (printed == 0 && Volatile.Read(ref candidates) is { } deepest)
            Infos(deepest, multipv);
        lock (_write)
        {
            _output.Write("\n");
            _output.Flush();
        }
        return next;
    }

    private static string ScoreText(int score) => Math.Abs(score) >= Evaluator.MateBound
        ? $"{(score > 0 ? "win" : "loss")} {Evaluator.Mate - Math.Abs(score)}"
        : string.Create(CultureInfo.InvariantCulture, $"{score / 100.0:+0.00;-0.00;0.00}");

    private bool Info(SearchResult r)
    {
        lock (_write)
        {
            _output.Write(string.Create(CultureInfo.InvariantCulture,
                $"info depth {r.Depth} score {ScoreText(r.Score)} nodes {r.Nodes} line {string.Join(' ', r.Line)}\n"));
            _output.Flush();
        }
        return true;
    }

    /// <summary>One info line per candidate of the deepest finished depth, best first, numbered by <c>multipv K</c>.</summary>
    private bool Infos(Analysis.CandidateDepth d, int count)
    {
        lock (_write)
        {
            foreach (var (c, k) in d.Ranked.Take(count).Select((c, k) => (c, k + 1)))
                _output.Write(string.Create(CultureInfo.InvariantCulture,
                    $"info multipv {k} depth {d.Depth} score {ScoreText(c.Score)} nodes {d.Nodes} line {string.Join(' ', c.Line)}\n"));
            _output.Flush();
        }
        return true;
    }
}
