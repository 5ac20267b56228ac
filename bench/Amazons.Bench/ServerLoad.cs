/*
 * Loads a real server process with simulated players and checks that every turn reaches both
 * players of its match exactly once. RunAsync starts the server, connects the clients, pairs them
 * into matches and attaches a handler to each client. After white's opening turns play drives
 * itself: a changed match raises the handler, which counts the view, records the latency and calls
 * Move, whose answer raises the other player's handler. When all matches are done or time is up,
 * the counts in Seen are compared with the server's records. The server is killed and its folder
 * deleted whatever happens.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Amazons.Online;
using Amazons.Rules;

namespace Amazons.Bench;

/// <summary>
/// `server-load [CLIENTS] [MATCHES_CAP_TURNS] [THINK_MS] [SERVER_DLL]`: one server instance on a
/// fresh SQLite folder, on loopback, and CLIENTS simulated players in CLIENTS/2 matches, each
/// playing a random legal turn THINK_MS after the opponent's arrives, up to a number of turns a
/// match. Reports the relay latency (a turn sent until the opponent has it) as median and 99th
/// percentile, the server's resident memory per match, and whether any turn was lost or doubled.
/// Bounded in count (turns a match) and in time (three minutes).
/// </summary>
public static class ServerLoad
{
    public static int Run(string[] args)
    {
        int clients = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 200;
        int turnCap = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 40;
        int think = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 100;
        string dll = args.Length > 3 ? args[3] : Path.Combine(AppContext.BaseDirectory, "../../../../../src/Amazons.Server/bin/Release/net10.0/amazons-server.dll");
        // Clearing the lowest bit makes the count even, since clients play in pairs: 201 becomes
        // 200.
        return RunAsync(clients & ~1, turnCap, think, Path.GetFullPath(dll)).GetAwaiter().GetResult();
    }

    private sealed class Side
    {
        public required ServerClient Client;
        public required long Match;
        public required bool White;
        /// <summary>
        /// Maps the number of turns in a received view to how often such a view came, so a missing
        /// key is a lost turn and a value of 2 a doubled one.
        /// </summary>
        public readonly ConcurrentDictionary<int, int> Seen = new();
    }

    private static async Task<int> RunAsync(int clients, int turnCap, int think, string dll)
    {
        if (!File.Exists(dll))
        {
            Console.Error.WriteLine($"no server at {dll}: dotnet build -c Release src/Amazons.Server");
            return 2;
        }
        var data = Directory.CreateTempSubdirectory("amazons-load-");
        // Port 0 lets the system pick a free port, which the server then prints. The connection
        // limit is set high because all the clients connect from this one machine within moments.
        using var server = Process.Start(new ProcessStartInfo("dotnet")
        {
            ArgumentList = { dll, "--urls", "http://127.0.0.1:0", "--data", data.FullName, "--connects-per-minute", "100000" },
            RedirectStandardOutput = true,
            UseShellExecute = false,
        })!;
        try
        {
            string? line;
            Uri? url = null;
            // Waits for the line with the address; a null line means the output closed before
            // that, so the server is not running.
            while ((line = await server.StandardOutput.ReadLineAsync()) != null)
                if (line.StartsWith("listening on ", StringComparison.Ordinal)) { url = new Uri(line["listening on ".Length..]); break; }
            if (url == null)
                throw new InvalidOperationException("the server did not start");
            // Keeps emptying the pipe, for a server whose output nobody reads would block once the
            // pipe is full.
            _ = server.StandardOutput.ReadToEndAsync();
            var limit = Stopwatch.StartNew();
            var players = new List<ServerClient>();
            for (int i = 0; i < clients; i++)
            {
                var c = new ServerClient(new[] { url }, ServerClient.NewSecret(), $"Load {i}");
                await c.ConnectAsync();
                players.Add(c);
            }
            await Task.Delay(500);
            // The baseline for the memory per match: everyone connected, no match made yet.
            long idle = Rss(server.Id);

            // Keyed by the number of turns before the one sent. A turn sent as number 5 arrives in
            // a view of 6 turns, so the handler looks it up under the count less one.
            var sent = new ConcurrentDictionary<(long match, int seq), long>();
            var latencies = new ConcurrentBag<double>();
            var sides = new List<Side>();
            for (int i = 0; i < clients; i += 2)
            {
                // The even client creates a private match as white, and the next one joins by its
                // code, so pairs cannot get mixed.
                var challenge = await players[i].ChallengeAsync(new ChallengeOptions { Width = 10, Kind = "clock", Seconds = 3600, Colour = "white", Private = true });
                var view = await players[i + 1].AcceptAsync(challenge.Code);
                await players[i].OpenAsync(view.Id);
                sides.Add(new Side { Client = players[i], Match = view.Id, White = true });
                sides.Add(new Side { Client = players[i + 1], Match = view.Id, White = false });
            }
            var done = new ConcurrentDictionary<long, bool>();
            var finished = new TaskCompletionSource();
            int matches = clients / 2;
            // Plays for s if the view says it is its turn. It keeps no state between calls, so it
            // can be called for every view, the player's own turns included.
            void Move(Side s, MatchView v)
            {
                if (v.Status != "playing" || v.Turns.Count >= turnCap)
                {
                    // Both players see the end of a match, but TryAdd succeeds once per match.
                    // TrySetResult tolerates two last matches ending together.
                    if (done.TryAdd(v.Id, true) && done.Count == matches)
                        finished.TrySetResult();
                    return;
                }
                if (v.WhiteToMove != s.White)
                    return;
                // The view carries only the turns as text, so the position is rebuilt from the
                // start before a legal turn is drawn.
                var position = Position.Starting(v.Width);
                foreach (var t in v.Turns)
                    position.Make(Parse(t));
                var turns = position.LegalTurns();
                var turn = turns[Random.Shared.Next(turns.Count)].ToString();
                // Run in the background so that the handler returns at once and the thinking time
                // does not hold up this client's other messages.
                _ = Task.Run(async () =>
                {
                    await Task.Delay(think);
                    // Stored before sending, because the opponent may have the turn before
                    // TurnAsync completes. The think time is already over and is not part of the
                    // latency.
                    sent[(v.Id, v.Turns.Count)] = Stopwatch.GetTimestamp();
                    await s.Client.TurnAsync(v.Id, v.Turns.Count, turn);
                });
            }
            // All handlers are attached before the first turn is sent below, or early turns would
            // be missing from Seen.
            foreach (var s in sides)
            {
                var side = s;
                s.Client.MatchChanged += v =>
                {
                    if (v.Id != side.Match)
                        return;
                    // Counted for the mover as well as the opponent, since the check at the end
                    // expects both to have received each turn.
                    side.Seen.AddOrUpdate(v.Turns.Count, 1, (_, n) => n + 1);
                    // The opponent's turn has arrived: how long since it was sent.
                    if (v.Turns.Count > 0 && v.WhiteToMove == side.White && sent.TryGetValue((v.Id, v.Turns.Count - 1), out long at))
                        latencies.Add(Stopwatch.GetElapsedTime(at).TotalMilliseconds);
                    Move(side, v);
                };
            }
            var start = Stopwatch.StartNew();
            // Only white is started by hand; black moves when the first changed view arrives.
            foreach (var s in sides.Where(s => s.White))
                Move(s, await s.Client.OpenAsync(s.Match));
            // After three minutes the report is made from whatever was played, and unfinished
            // matches make the exit code 1.
            await Task.WhenAny(finished.Task, Task.Delay(TimeSpan.FromMinutes(3)));
            double seconds = start.Elapsed.TotalSeconds;
            long busy = Rss(server.Id);

            // Every match's record on the server against what both of its players received.
            int lost = 0, doubled = 0, turnsInAll = 0;
            foreach (var group in sides.GroupBy(s => s.Match))
            {
                var stored = await group.First().Client.OpenAsync(group.Key);
                turnsInAll += stored.Turns.Count;
                foreach (var s in group)
                    for (int n = 1; n <= stored.Turns.Count; n++)
                    {
                        // A match stored with 40 turns should have keys 1 to 40 once for each
                        // player. A turn that neither received counts as two lost.
                        int times = s.Seen.GetValueOrDefault(n);
                        if (times == 0) lost++;
                        if (times > 1) doubled++;
                    }
            }
            var sorted = latencies.OrderBy(x => x).ToArray();
            // Takes the value at a rank in the sorted list: of 200 latencies p99 is index 198. Min
            // keeps the index inside the list, and an empty list gives NaN.
            double Pct(double p) => sorted.Length == 0 ? double.NaN : sorted[Math.Min(sorted.Length - 1, (int)(p * sorted.Length))];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"clients {clients} matches {matches} finished {done.Count} turns {turnsInAll} in {seconds:0.0} s ({turnsInAll / seconds:0} turns/s, think {think} ms)"));
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"relay latency ms: median {Pct(0.5):0.0} p99 {Pct(0.99):0.0} max {sorted.LastOrDefault():0.0} ({sorted.Length} turns)"));
            // Memory growth shared among the matches: 10,240,000 bytes over 100 matches is 100 KB
            // each.
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server memory: {idle / 1048576.0:0.0} MB with {clients} connected, {busy / 1048576.0:0.0} MB in play: {(busy - idle) / 1024.0 / matches:0.0} KB a match"));
            Console.WriteLine($"turns lost {lost} doubled {doubled}");
            foreach (var p in players)
                await p.DisposeAsync();
            return lost == 0 && doubled == 0 && done.Count == matches ? 0 : 1;
        }
        finally
        {
            // The process must be gone before its data folder is deleted, as it may still hold
            // files there open.
            server.Kill(entireProcessTree: true);
            await server.WaitForExitAsync();
            data.Delete(recursive: true);
        }
    }

    private static Turn Parse(string text)
    {
        return Notation.TryParseTurn(text, out var from, out var to, out var arrow, out var why)
            ? new Turn(from, to, arrow) : throw new InvalidOperationException(why);
    }

    /// <summary>
    /// Reads resident memory from Linux's /proc, which gives it in kB: "VmRSS: 51200 kB" returns
    /// 52,428,800 bytes. The result is 0 if the status has no such line.
    /// </summary>
    private static long Rss(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
        return 0;
    }
}
