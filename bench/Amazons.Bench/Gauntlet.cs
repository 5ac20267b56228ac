using System.Diagnostics;
using System.Globalization;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Bench;

/// <summary>
/// Whole games between two programs, one process per turn (as match runners play), colours
/// alternating, every turn checked by the game's own rules. A player is `expert:MS:THREADS` (`expert:nCOUNT:THREADS` for a budget of positions),
/// `master`, a level, each run as the CLI's `bestmove`, optionally `@PATH` to another build of the
/// CLI, or `sparring:MS` for the reference opponent; `+NAME=VALUE,...` sets environment variables of that player's processes. A turn that is refused or missing loses that game and is reported.
/// `--colour black` (or `white`) gives A one colour in every game; `--records FILE` appends each game's turns.
/// </summary>
public static class Gauntlet
{
    private sealed record Side(string Name, string Program, string[] Args, int Ms)
    {
        public Dictionary<string, string> Environment { get; init; } = new();
        public Timing Timing { get; init; } = new();
    }

    /// <summary>Each whole turn's process, start to exit, against the budget + 10 % + 20 ms.</summary>
    private sealed class Timing
    {
        private readonly List<double> _ms = new();

        public void Add(double ms)
        {
            lock (_ms)
                _ms.Add(ms);
        }

        public string Describe(int budget)
        {
            lock (_ms)
            {
                if (_ms.Count == 0)
                    return "no turns";
                double allowed = budget * 1.1 + 20;
                return string.Create(CultureInfo.InvariantCulture,
                    $"{_ms.Count} turns, mean {_ms.Average():0} ms, max {_ms.Max():0} ms, {_ms.Count(m => m > allowed)} over {allowed:0} ms");
            }
        }
    }

    public static int Run(string[] args)
    {
        string? a = null, b = null;
        int games = 10, width = 10, parallel = 4;
        ulong seed = 1;
        string cli = "src/Amazons.Cli/bin/Release/net10.0/amazons-cli.dll";
        string sparring = "../shared/sparring/sparring.dll";
        string? records = null;
        string colours = "both";
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--a": a = v; break;
                case "--b": b = v; break;
                case "--games": games = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--parallel": parallel = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(v, CultureInfo.InvariantCulture); break;
                case "--cli": cli = v; break;
                case "--sparring": sparring = v; break;
                case "--records": records = v; break;
                case "--colour": colours = v; break;
                default: Console.Error.WriteLine($"gauntlet: unknown option {args[i]}"); return 2;
            }
        }
        if (a == null || b == null)
        {
            Console.Error.WriteLine("gauntlet: --a PLAYER --b PLAYER [--games N] [--width W] [--parallel P] [--seed S] [--cli DLL] [--sparring DLL] [--records FILE] [--colour both|white|black (A's)]");
            return 2;
        }
        if (colours is not ("both" or "white" or "black"))
        {
            Console.Error.WriteLine($"gauntlet: --colour is both, white or black, not {colours}");
            return 2;
        }
        var sa = Parse(a, cli, sparring);
        var sb = Parse(b, cli, sparring);
        var results = new (bool aWhite, bool aWon)[games];
        var overrun = new double[games];
        var lockObj = new object();
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, parallel) }, g =>
        {
            bool aWhite = colours == "white" || (colours != "black" && g % 2 == 0);
            var (w, bl) = aWhite ? (sa, sb) : (sb, sa);
            var (whiteWon, turns, note, late, played) = Play(w, bl, width, seed + (ulong)g * 1000);
            results[g] = (aWhite, whiteWon == aWhite);
            overrun[g] = late;
            lock (lockObj)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"game {g + 1}: white {w.Name} black {bl.Name}: {(whiteWon ? "white" : "black")} won in {turns} turns{note}; slowest turn {late:0} ms"));
                Console.Out.Flush();
                if (records != null)
                    File.AppendAllText(records, $"game {g + 1} white {w.Name} black {bl.Name} {(whiteWon ? "white" : "black")} won: {played}\n");
            }
        });
        int x1 = results.Count(r => r.aWhite && r.aWon), n1 = results.Count(r => r.aWhite);
        int x2 = results.Count(r => !r.aWhite && r.aWon), n2 = games - n1;
        Console.WriteLine($"{sa.Name} vs {sb.Name}: {sa.Name} won {x1 + x2} of {games} (white {x1} of {n1}, black {x2} of {n2})");
        foreach (var (side, label) in new[] { (sa, "A"), (sb, "B") })
            Console.WriteLine($"{label} {side.Name}: {side.Timing.Describe(side.Ms)}");
        return 0;
    }

    private static Side Parse(string text, string cli, string sparring)
    {
        string name = text;
        var env = new Dictionary<string, string>();
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        if (plus >= 0)
        {
            foreach (var kv in text[(plus + 1)..].Split(',', StringSplitOptions.RemoveEmptyEntries))
            {
                var pair = kv.Split('=', 2);
                env[pair[0]] = pair.Length > 1 ? pair[1] : "";
            }
            text = text[..plus];
        }
        int at = text.IndexOf('@', StringComparison.Ordinal);
        if (at >= 0)
        {
            cli = text[(at + 1)..];
            text = text[..at];
        }
        var parts = text.Split(':');
        if (parts[0] == "sparring")
        {
            int ms = parts.Length > 1 ? int.Parse(parts[1], CultureInfo.InvariantCulture) : 1000;
            return new Side(name, sparring, new[] { "best", "--ms", ms.ToString(CultureInfo.InvariantCulture) }, ms) { Environment = env };
        }
        var rest = new List<string> { "bestmove", "--level", parts[0] };
        int budget = parts[0] == "master" ? 5000 : 1000;
        if (parts.Length > 1 && parts[1].StartsWith('n'))
            rest.AddRange(new[] { "--nodes", parts[1][1..] });
        else if (parts.Length > 1)
        {
            rest.AddRange(new[] { "--ms", parts[1] });
            budget = int.Parse(parts[1], CultureInfo.InvariantCulture);
        }
        if (parts.Length > 2)
            rest.AddRange(new[] { "--threads", parts[2] });
        return new Side(name, cli, rest.ToArray(), budget) { Environment = env };
    }

    private static (bool whiteWon, int turns, string note, double slowest, string record) Play(Side white, Side black, int width, ulong seed)
    {
        var record = new List<string>();
        var game = HistoryPlayer.Starting(width);
        var gm = game.Position;
        double slowest = 0;
        while (!gm.IsOver)
        {
            var side = gm.WhiteToMove ? white : black;
            var args = new List<string> { side.Program };
            args.AddRange(side.Args);
            args.AddRange(new[] { "--width", width.ToString(CultureInfo.InvariantCulture), "--record", string.Join(' ', record),
                "--seed", (seed + (ulong)record.Count).ToString(CultureInfo.InvariantCulture) });
            var watch = Stopwatch.StartNew();
            var (code, output, error) = Exec("dotnet", args, side.Environment);
            double ms = watch.Elapsed.TotalMilliseconds;
            slowest = Math.Max(slowest, ms);
            side.Timing.Add(ms);
            string turn = output.Trim();
            string who = gm.WhiteToMove ? "white" : "black";
            if (code != 0 || turn.Length == 0)
                return (!gm.WhiteToMove, record.Count, $" ({who} {side.Name} gave no turn, exit {code}: {error.Trim()})", slowest, string.Join(' ', record));
            try
            {
                var parsed = PlainRecord.Parse(width, turn).Turns;
                if (parsed.Count != 1)
                    throw new RecordException(record.Count + 1, "not one turn");
                HistoryPlayer.PlayNext(game, parsed[0]);
            }
            catch (RecordException e)
            {
                return (!gm.WhiteToMove, record.Count, $" ({who} {side.Name} played '{turn}', refused: {e.Message})", slowest, string.Join(' ', record));
            }
            record.Add(turn);
        }
        return (gm.Result == EndResult.WhiteWon, record.Count, "", slowest, string.Join(' ', record));
    }

    private static (int code, string output, string error) Exec(string program, IEnumerable<string> args, Dictionary<string, string> env)
    {
        var info = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var (k, v) in env)
            info.Environment[k] = v;
        foreach (var a in args)
            info.ArgumentList.Add(a);
        using var p = Process.Start(info)!;
        var err = p.StandardError.ReadToEndAsync();
        string output = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        return (p.ExitCode, output, err.Result);
    }
}
