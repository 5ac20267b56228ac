using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using System.Net.Sockets;
using Amazons.Online;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>
/// `host` and `join`: one online match played headless by a computer player. Standard output gets
/// the whole record on one line, then "white won" or "black won" with the reason; progress and
/// the opponent's notices go to standard error.
/// </summary>
public static class OnlineCommands
{
    public const int NoMatch = 3;

    public static IEnumerable<Command> Create(TextWriter output, TextWriter error, Func<Func<int>, int> guard)
    {
        Option<string> Player() => new Option<string>("--player") { Required = true }.Help($"who plays this end: {Cli.Player.AcceptedInMatch}");
        Option<string> State() => new Option<string>("--state").Help("a file that keeps the match, so a restarted run goes on with it");
        Option<int?> Wait()
        {
            var wait = NumberOptions.Whole("--wait", "seconds to wait for the opponent, or for a lost link to return", 1, NumberOptions.MaxSeconds);
            wait.DefaultValueFactory = _ => 300;
            return wait;
        }
        Option<ulong?> Seed() => NumberOptions.Seed();

        var port = NumberOptions.Whole("--port", "UDP port to listen on", 1, 65535);
        port.DefaultValueFactory = _ => JoinAddress.DefaultPort;
        var code = new Option<string>("--code").Help("the six-character join code (a new one when not given)");
        var width = NumberOptions.Width();
        width.DefaultValueFactory = _ => 10;
        var time = NumberOptions.Whole("--time", "each clock's starting time in seconds (clocks count up when not given)", 0, NumberOptions.MaxSeconds);
        var increment = NumberOptions.Whole("--increment", "seconds added after each turn", 0, NumberOptions.MaxSeconds);
        increment.DefaultValueFactory = _ => 0;
        var white = new Option<string>("--white") { DefaultValueFactory = _ => "host" }.Help("who plays white: host, join or random");
        var zero = new Option<bool>("--zero-loses").Help("a countdown clock at zero loses the match");
        var forfeit = NumberOptions.Whole("--forfeit", "with --zero-loses: seconds a side whose time ran out while the link was down has to come back", 0, OnlineSettings.MaxForfeitMs / 1000);
        forfeit.DefaultValueFactory = _ => OnlineSettings.DefaultForfeitMs / 1000;
        var (hp, hs, hw, hseed) = (Player(), State(), Wait(), Seed());
        var host = new Command("host", "host one online match and play it with a computer player") { port, code, width, time, increment, white, zero, forfeit, hp, hs, hw, hseed };
        host.SetAction(r => guard(() =>
        {
            string c = r.GetValue(code) is { } given ? JoinCode.Normalize(given) ?? throw new RecordException(0, $"--code must be {JoinCode.Length} of {JoinCode.Alphabet}") : JoinCode.New();
            int p = r.GetValue(port) ?? JoinAddress.DefaultPort;
            var settings = new OnlineSettings
            {
                Width = r.GetValue(width) ?? 10,
                StartMs = r.GetValue(time) is { } t ? t * 1000 : -1,
                IncrementMs = (r.GetValue(increment) ?? 0) * 1000,
                HostWhite = r.GetValue(white) switch
                {
                    "host" => true,
                    "join" => false,
                    "random" => Random.Shared.Next(2) == 0,
                    var other => throw new RecordException(0, $"--white '{other}' is not host, join or random"),
                },
                ZeroLoses = r.GetValue(zero),
                ForfeitMs = (r.GetValue(forfeit) ?? OnlineSettings.DefaultForfeitMs / 1000) * 1000,
            };
            if (!StartingLayout.IsPlayableWidth(settings.Width))
                throw new RecordException(0, $"width {settings.Width} is not playable (use 4 or 6 to 16)");
            if (!settings.IsValid)
                throw new RecordException(0, "an increment or --zero-loses needs --time");
            var player = Cli.Player.ParseInMatch(r.GetValue(hp)!, null);
            // The state file is read before the port opens, so a damaged one is the only line.
            var session = Restored(new OnlineSession(OnlineRole.Host, c, settings, OnlineSession.StartClock()), r.GetValue(hs));
            NetTransport transport;
            try
            {
                transport = NetTransport.Host(p);
            }
            catch (SocketException)
            {
                throw new RecordException(0, $"port {p} cannot be opened (is it taken?)");
            }
            error.WriteLine($"hosting on port {p}, join code {c}");
            error.Flush();
            return Play(session, transport, player, r.GetValue(hs), r.GetValue(hw) ?? 300, r.GetValue(hseed) ?? 1, output, error);
        }));

        var address = new Argument<string>("address").Help("the host's ADDRESS or ADDRESS:PORT");
        var joinCode = new Option<string>("--code") { Required = true }.Help("the host's join code");
        var (jp, js, jw, jseed) = (Player(), State(), Wait(), Seed());
        var join = new Command("join", "join an online match by address and play it with a computer player") { address, joinCode, jp, js, jw, jseed };
        join.SetAction(r => guard(() =>
        {
            if (!JoinAddress.TryParse(r.GetValue(address), out string h, out int p, out string why))
                throw new RecordException(0, why);
            string c = JoinCode.Normalize(r.GetValue(joinCode)) ?? throw new RecordException(0, $"--code must be {JoinCode.Length} of {JoinCode.Alphabet}");
            var player = Cli.Player.ParseInMatch(r.GetValue(jp)!, null);
            // The host's settings come with its greeting; these only fill the time before it.
            var session = Restored(new OnlineSession(OnlineRole.Join, c, new OnlineSettings(), OnlineSession.StartClock()), r.GetValue(js));
            var transport = NetTransport.Join(h, p);
            return Play(session, transport, player, r.GetValue(js), r.GetValue(jw) ?? 300, r.GetValue(jseed) ?? 1, output, error);
        }));
        return new[] { host, join };
    }

    /// <summary>The session with the match its state file keeps, when there is one.</summary>
    private static OnlineSession Restored(OnlineSession session, string? statePath)
    {
        if (statePath == null)
            return session;
        if (SavedOnlineMatch.Read(statePath, out string why) is { } s)
            session.Restore(s.Settings, s.Game, s.Turns, s.End, s.Secret, s.Owed, s.TakebackAt);
        else if (why.Length > 0)
            throw new RecordException(0, why);
        return session;
    }

    private static int Play(OnlineSession session, NetTransport transport, Player player, string? statePath, int waitSeconds, ulong seed, TextWriter output, TextWriter error)
    {
        using var link = transport;
        using var outside = player.Outside;
        // The library's own lines go to standard error, a few and then a count: the output stays two lines.
        NetTransport.Log = new BoundedNetworkLog(line => error.WriteLine(Printable.Escape(line)));
        var engineState = new EngineState();
        if (statePath != null)
            session.RecordChanged += () => SavedOnlineMatch.Write(statePath, session);
        AI.AI.PrepareSearch();
        if (player.IsExpert)
            Engine.Expert.Prepare();
        var random = new Pcg32(seed);
        Task<string?>? thinking = null;
        int thinkingAt = -1;
        var waitingSince = Stopwatch.StartNew();
        Stopwatch? overFor = null;
        while (true)
        {
            transport.Poll(session);
            session.Tick();
            foreach (var n in session.TakeNotices())
                error.WriteLine(Printable.Escape(n));
            error.Flush();
            if (session.State == OnlineState.Closed)
                return Stop(error, session.Status);
            if (session.State == OnlineState.Paused)
            {
                // Either computer may have refused a turn; this end is ready to go on, and waits for the other.
                session.AskResume();
            }
            if (session.State is OnlineState.Playing or OnlineState.Over)
                waitingSince.Restart();
            else if (waitingSince.Elapsed.TotalSeconds > waitSeconds && session.State == OnlineState.Paused)
                return Stop(error, session.Status);
            else if (waitingSince.Elapsed.TotalSeconds > waitSeconds)
                return Stop(error, session.State == OnlineState.Lost ? "the opponent did not come back"
                    : session.Role == OnlineRole.Host ? "nobody joined" : "the host did not answer");
            if (session.State == OnlineState.Over || session.IsOver)
            {
                // A moment more, and on a lossy link until the last messages are acknowledged (at most 20 s), so they reach the other end.
                overFor ??= Stopwatch.StartNew();
                if (overFor.Elapsed.TotalSeconds > 1.0 && (transport.Delivered || overFor.Elapsed.TotalSeconds > 20))
                    break;
            }
            else if (session.TakebackOffered)
                session.AnswerTakeback(false);
            else if (session.State == OnlineState.Playing && session.LocalToMove)
            {
                if (thinkingAt != session.Record.Count)
                {
                    thinkingAt = session.Record.Count;
                    var position = HistoryPlayer.Play(session.Settings.Width, session.PlainRecord).Position;
                    ulong turnSeed = seed + (ulong)session.Record.Count;
                    var turns = session.Record.Select(t => t.Turn.ToString()).ToList();
                    int game = session.Game;
                    bool white = session.LocalWhite;
                    thinking = Task.Run(() => player.Outside is { } engine
                        ? OutsideTurn(engine, engineState, player, game, turns, white, session.Settings.Width)
                        : player.Turn(position, random, turnSeed));
                }
                else if (thinking?.IsCompleted == true)
                {
                    // Played once: a turn refused (the time is up) is not searched again.
                    string? turn = thinking.Result;
                    thinking = null;
                    if (turn is "resign" or OutsideFailed)
                    {
                        if (turn == OutsideFailed)
                            error.WriteLine(Printable.Escape($"the engine failed: {engineState.Error}"));
                        session.Resign();
                    }
                    else if (turn != null && Notation.TryParseTurn(turn, out var from, out var to, out var arrow, out _) && !session.Play(new RecordedTurn(from, to, arrow), out string why))
                        error.WriteLine($"turn {session.Record.Count + 1} not played: {why}");
                }
            }
            Thread.Sleep(5);
        }
        output.WriteLine(session.PlainRecord);
        output.WriteLine(session.ResultLine);
        return 0;
    }

    private const string OutsideFailed = "\u0000failed";

    /// <summary>What the outside engine of one run was told.</summary>
    private sealed class EngineState
    {
        public int Game = -1;
        public List<string> Told = new();
        public string Error = "";
    }

    /// <summary>
    /// The outside engine's turn. The turns it is told are this end's own checked record in the game's
    /// notation, never the peer's bytes; it starts a new game whenever the record is not the one it
    /// knows plus the turns since (a takeback, a rematch, a resume).
    /// </summary>
    private static string? OutsideTurn(OutsideEngine engine, EngineState state, Player player, int game, List<string> turns, bool white, int width)
    {
        try
        {
            if (state.Game != game || turns.Count < state.Told.Count || !turns.Take(state.Told.Count).SequenceEqual(state.Told))
            {
                engine.NewGame(width, player.Milliseconds);
                state.Game = game;
            }
            string answer = engine.Turn(turns, white, player.Milliseconds).Trim();
            state.Told = turns.Append(answer).ToList();
            return answer.Equals("resign", StringComparison.OrdinalIgnoreCase) ? "resign" : answer.ToLowerInvariant();
        }
        catch (OutsideEngine.EngineFailedException e)
        {
            state.Error = e.Message;
            state.Told = new List<string>();
            state.Game = -1;
            return OutsideFailed;
        }
    }

    private static int Stop(TextWriter error, string why)
    {
        error.WriteLine(Printable.Escape($"error: {why}"));
        error.Flush();
        return NoMatch;
    }
}
