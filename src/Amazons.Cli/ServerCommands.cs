/*
 * Builds two commands that differ in how they get a match: one opens a challenge and waits for it
 * to be taken, the other accepts a code, and either can resume a match instead. Both check their
 * options, fetch the player's secret and call Run, which turns server and link failures into a
 * message and an exit code around Play. Play keeps the newest view of the match in a variable that
 * the client's events and its own polling loop share under a lock. The loop sends a turn when that
 * view shows this end to move, and stops when the match is over.
 */
using System.CommandLine;
using System.Diagnostics;
using Amazons.Online;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;
using Microsoft.AspNetCore.SignalR;

namespace Amazons.Cli;

/// <summary>
/// `server-host` and `server-join`: one match through a match server, played headless by a
/// computer player. The host's private challenge code is the first line of standard error; standard
/// output gets the whole record on one line, then "white won" or "black won" with the reason.
/// </summary>
public static class ServerCommands
{
    /// <summary>
    /// Each action runs wholly inside guard, so a RecordException thrown while options are read is
    /// raised within it.
    /// </summary>
    public static IEnumerable<Command> Create(TextWriter output, TextWriter error, Func<Func<int>, int> guard)
    {
        // Options that both commands take come from local functions, so each command has its own
        // instances and its action reads the values through them.
        Option<string[]> Server() => new Option<string[]>("--server") { Required = true, AllowMultipleArgumentsPerToken = true }
            .Help("the server's address (http://HOST:PORT); more than one are instances tried in turn when the link drops");
        Option<string> Player() => new Option<string>("--player") { Required = true }.Help($"who plays this end: {Cli.Player.Accepted}");
        Option<string> Name() => new Option<string>("--name") { DefaultValueFactory = _ => "amazons-cli" }.Help("the display name the opponent sees");
        Option<string> SecretFile() => new Option<string>("--secret-file")
            .Help("a file that keeps this player's secret (made when missing), so a later run is the same player");
        Option<bool> Resume() => new Option<bool>("--resume").Help("play this player's match in progress (with --secret-file) rather than a new one");
        Option<int?> Wait()
        {
            var wait = NumberOptions.Whole("--wait", "seconds to wait for the opponent, or for a lost server to return", 1, NumberOptions.MaxSeconds);
            wait.DefaultValueFactory = _ => 300;
            return wait;
        }

        var width = NumberOptions.Width();
        width.DefaultValueFactory = _ => 10;
        var time = NumberOptions.Whole("--time", "each clock's starting time in seconds", 10, NumberOptions.MaxSeconds);
        time.DefaultValueFactory = _ => 600;
        var increment = NumberOptions.Whole("--increment", "seconds added after each turn", 0, 600);
        increment.DefaultValueFactory = _ => 0;
        // Has no default on purpose of the code below: a missing value is what selects a clock
        // match.
        var days = NumberOptions.Whole("--days", "a match by correspondence: days a turn (1, 3 or 7) in place of a clock", 1, 7);
        var reserve = NumberOptions.Whole("--reserve-days", "with --days, the days each side may run over in all", 0, 30);
        reserve.DefaultValueFactory = _ => 1;
        var white = new Option<string>("--white") { DefaultValueFactory = _ => "host" }.Help("who plays white: host, join or random");
        var (hs, hp, hn, hw, hseed, hf, hr) = (Server(), Player(), Name(), Wait(), NumberOptions.Seed(), SecretFile(), Resume());
        var host = new Command("server-host", "open a private challenge on a match server, print its code and play the match") { hs, width, time, increment, days, reserve, white, hp, hn, hw, hseed, hf, hr };
        host.SetAction(r => guard(() =>
        {
            // With --days 3 the kind is "days" and Seconds still carries its default of 600;
            // without --days the kind is "clock" and Days falls back to 1.
            var options = new ChallengeOptions
            {
                Width = r.GetValue(width) ?? 10,
                Kind = r.GetValue(days) is null ? "clock" : "days",
                Seconds = r.GetValue(time) ?? 600,
                IncrementSeconds = r.GetValue(increment) ?? 0,
                Days = r.GetValue(days) ?? 1,
                ReserveDays = r.GetValue(reserve) ?? 1,
                Colour = r.GetValue(white) switch
                {
                    "host" => "white",
                    "join" => "black",
                    "random" => "random",
                    var other => throw new RecordException(0, $"--white '{other}' is not host, join or random"),
                },
                Private = true,
            };
            // The option's range is 1 to 7, so 2, 4, 5 and 6 are left to be refused here.
            if (options.Kind == "days" && options.Days is not (1 or 3 or 7))
                throw new RecordException(0, "--days is 1, 3 or 7");
            var player = Cli.Player.Parse(r.GetValue(hp)!);
            // Comes after the challenge options and the player are checked, because it may create
            // a file: a mistake in those leaves no new secret behind.
            string secret = Secret(r.GetValue(hf), r.GetValue(hr));
            return Run(Servers(r.GetValue(hs)), secret, r.GetValue(hn)!, player, r.GetValue(hw) ?? 300, r.GetValue(hseed) ?? 1, output, error, async (client, started) =>
            {
                if (r.GetValue(hr))
                    return await InProgress(client);
                // This call returns with the code while the challenge is still open; the match
                // itself arrives through started, which Play completes from the client's Started
                // event. The code is flushed before that wait, since the opponent needs it to end
                // the wait.
                var challenge = await client.ChallengeAsync(options);
                error.WriteLine($"challenge code {challenge.Code} on {client.Server}");
                error.Flush();
                return await started;
            });
        }));

        var code = new Option<string>("--code").Help("the challenge's six-character code (not with --resume)");
        var (js, jp, jn, jw, jseed, jf, jr) = (Server(), Player(), Name(), Wait(), NumberOptions.Seed(), SecretFile(), Resume());
        var join = new Command("server-join", "accept a challenge on a match server by its code and play the match") { js, code, jp, jn, jw, jseed, jf, jr };
        join.SetAction(r => guard(() =>
        {
            bool resume = r.GetValue(jr);
            // The throw belongs to the right-hand side of the conditional, so c is null only when
            // resuming, and the callback below relies on that.
            string? c = resume ? null : JoinCode.Normalize(r.GetValue(code)) ?? throw new RecordException(0, $"--code must be {JoinCode.Length} of {JoinCode.Alphabet}");
            var player = Cli.Player.Parse(r.GetValue(jp)!);
            string secret = Secret(r.GetValue(jf), resume);
            // Accepting returns the match directly, so the started task is not used here.
            return Run(Servers(r.GetValue(js)), secret, r.GetValue(jn)!, player, r.GetValue(jw) ?? 300, r.GetValue(jseed) ?? 1, output, error,
                async (client, _) => c == null ? await InProgress(client) : await client.AcceptAsync(c));
        }));
        return new[] { host, join };
    }

    /// <summary>
    /// Accepts separate values and comma lists alike: "A" and "B,C" give three servers in that
    /// order. Empty pieces are dropped, one bad address refuses the whole list, and an empty list
    /// is refused too, so callers get at least one.
    /// </summary>
    private static List<Uri> Servers(string[]? typed)
    {
        var list = new List<Uri>();
        foreach (var t in (typed ?? Array.Empty<string>()).SelectMany(s => s.Split(',', StringSplitOptions.RemoveEmptyEntries)))
            list.Add(ServerClient.TryParseServer(t, out var uri, out string why) ? uri : throw new RecordException(0, why));
        return list.Count > 0 ? list : throw new RecordException(0, "--server needs an address");
    }

    /// <summary>
    /// The refusal message in Secret spells this out as 1 KB, so the two must change together.
    /// </summary>
    public const int MaxSecretFileBytes = 1024;

    /// <summary>
    /// The player's secret: read from the file (a regular file of at most 1 KB holding one secret),
    /// or made and written there, readable by its owner only; a new one each run without a file.
    /// </summary>
    internal static string Secret(string? file, bool resume)
    {
        // A freshly made secret would be a new player with no match to resume, so resuming
        // requires the file.
        if (file == null)
            return resume ? throw new RecordException(0, "--resume needs --secret-file") : ServerClient.NewSecret();
        // A directory counts as present, so it goes to the read below and not to the creation of a
        // file.
        if (File.Exists(file) || Directory.Exists(file))
        {
            string text;
            try
            {
                // Trimmed because the secret is written with a line end, which the digit check
                // below would refuse.
                text = RealFileOps.Instance.ReadAllText(file, MaxSecretFileBytes).Trim();
            }
            catch (Exception e) when (e is RefusedFileException or IOException or UnauthorizedAccessException)
            {
                throw new RecordException(0, "--secret-file is not a regular file of at most 1 KB that can be read");
            }
            // Accepts 32 to 128 lower-case hex digits: 64 of "a" pass, while 31 of them or 64 of
            // "A" do not.
            return text.Length is >= 32 and <= 128 && text.All(char.IsAsciiHexDigitLower) ? text
                : throw new RecordException(0, "--secret-file does not hold a player's secret");
        }
        if (resume)
            throw new RecordException(0, "--secret-file does not exist: there is no match to resume");
        string secret = ServerClient.NewSecret();
        try
        {
            // CreateNew fails if the file has appeared since the check above, so a secret written
            // meanwhile by another run is not overwritten; the failure is reported by the catch
            // below.
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
            // Setting the mode throws on Windows. Elsewhere it applies as the file is created, so
            // there is no moment with wider permissions.
            if (!OperatingSystem.IsWindows())
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using var writer = new StreamWriter(file, System.Text.Encoding.ASCII, options);
            writer.WriteLine(secret);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            throw new RecordException(0, $"--secret-file cannot be written ({Printable.Escape(e.Message)})");
        }
        return secret;
    }

    /// <summary>This player's match in progress, the one that waits longest on its mover first.</summary>
    private static async Task<MatchView> InProgress(ServerClient client)
    {
        // Ordered by the earliest deadline: of two matches due at 5000 and 2000, the second is
        // opened. Having none raises an IOException, whose message Run prints as it stands.
        var mine = (await client.MyMatchesAsync()).Where(m => m.Status == "playing").OrderBy(m => m.DeadlineMs).ToList();
        return mine.Count > 0 ? await client.OpenAsync(mine[0].Id) : throw new IOException("this player has no match in progress");
    }

    /// <summary>
    /// The order of the catches matters: LinkFailed also accepts an IOException, so the plain
    /// IOException catch has to come first for its message to be shown without the link prefix.
    /// </summary>
    private static int Run(List<Uri> servers, string secret, string name, Player player, int waitSeconds, ulong seed, TextWriter output, TextWriter error,
        Func<ServerClient, Task<MatchView>, Task<MatchView>> begin)
    {
        try
        {
            // Checked before Play, so a bad name is refused before any connection is made.
            CheckName(name);
            // GetResult rethrows the original exception, not an AggregateException, which the
            // typed catches below depend on.
            return Play(servers, secret, name, player, waitSeconds, seed, output, error, begin).GetAwaiter().GetResult();
        }
        catch (HubException e)
        {
            return Stop(error, ServerClient.Refusal(e));
        }
        catch (IOException e)
        {
            return Stop(error, e.Message);
        }
        catch (Exception e) when (LinkFailed(e))
        {
            return Stop(error, $"the link to the server failed ({e.Message})");
        }
    }

    // What a call can throw when the link drops under it (an instance killed mid-call): the socket's
    // and the web socket's errors as well as the client's own.
    private static bool LinkFailed(Exception e) => e is IOException or InvalidOperationException or OperationCanceledException
        or System.Net.WebSockets.WebSocketException or System.Net.Http.HttpRequestException;

    private static void CheckName(string name)
    {
        if (!MatchView.IsName(name.Trim()))
            throw new RecordException(0, "--name is 1 to 24 letters, digits, spaces or - _ . '");
    }

    /// <summary>
    /// Returns 0 once the match is over, whoever won, and the code from Stop when nobody takes the
    /// challenge or the server stays away longer than waitSeconds. Other failures leave as
    /// exceptions for Run.
    /// </summary>
    private static async Task<int> Play(List<Uri> servers, string secret, string name, Player player, int waitSeconds, ulong seed, TextWriter output, TextWriter error,
        Func<ServerClient, Task<MatchView>, Task<MatchView>> begin)
    {
        await using var client = new ServerClient(servers, secret, name);
        // Guards latest, which client events may replace while the loop below reads it.
        var gate = new object();
        MatchView? latest = null;
        // Continuations run asynchronously so that the code waiting for the match does not run
        // inside the client's event handler.
        var started = new TaskCompletionSource<MatchView>(TaskCreationOptions.RunContinuationsAsynchronously);
        // The first view taken fixes the match id, and views of other matches are then dropped.
        // Holding 6 turns changed at 900, it takes one of 7 turns, or one of 5 turns changed at
        // 950, but drops one of 5 turns changed at 800.
        void Take(MatchView v)
        {
            lock (gate)
            {
                // Changes can arrive out of order (a reply and a broadcast): the longer record, the end,
                // or a later change (a takeback is shorter) holds.
                if (latest == null || (v.Id == latest.Id && (v.Turns.Count > latest.Turns.Count || (v.Status == "over" && latest.Status != "over")
                        || v.LastAtMs > latest.LastAtMs)))
                    latest = v;
            }
        }
        // The handlers are attached before ConnectAsync, so an event raised while connecting is
        // not missed.
        client.Started += v => started.TrySetResult(v);
        client.MatchChanged += Take;
        // A computer player takes nothing back, as `host` and `join` decline; the asker is not kept waiting.
        client.TakebackAsked += q =>
        {
            // This end's own question is skipped. The reply runs as a separate task, so the event
            // handler returns without waiting for the server.
            if (q.AskerId != client.PlayerId)
                _ = Task.Run(async () =>
                {
                    try
                    {
                        await client.AnswerTakebackAsync(q.MatchId, false);
                    }
                    catch (Exception e) when (e is HubException || LinkFailed(e))
                    {
                        // Answered already, or the match moved on.
                    }
                });
        };
        client.Notice += n =>
        {
            lock (error)
            {
                error.WriteLine(Printable.Escape(n));
                error.Flush();
            }
        };
        await client.ConnectAsync();
        var waiting = begin(client, started.Task);
        // If begin fails during the wait, it still counts as finished here, and the await below
        // rethrows its exception to Run.
        if (await Task.WhenAny(waiting, Task.Delay(TimeSpan.FromSeconds(waitSeconds))) != waiting)
            return Stop(error, "nobody accepted the challenge");
        var first = await waiting;
        // Makes sure latest is set before the loop, which reads it without a null check.
        Take(first);
        await client.OpenAsync(first.Id);
        long id = first.Id;
        bool white = first.WhiteId == client.PlayerId;
        error.WriteLine(Printable.Escape($"playing {(white ? "white" : "black")} against {(white ? first.Black : first.White)}"));
        error.Flush();

        AI.AI.PrepareSearch();
        if (player.IsExpert)
            Engine.Expert.Prepare();
        var random = new Pcg32(seed);
        var away = Stopwatch.StartNew();
        // The record length at which this end last had a turn accepted or refused; -1 matches no
        // length. After sending at 4 turns the loop does not send again at 4, but does at 6, once
        // the opponent has replied. A slow-down or a dropped link leaves it unchanged, so the turn
        // is tried again.
        int sentAt = -1;
        while (true)
        {
            // One snapshot serves the whole pass, so the position, the turn number and sentAt
            // agree even if latest is replaced during the search.
            MatchView view;
            lock (gate)
                view = latest!;
            if (view.Status == "over")
                break;
            // Restarted on each connected pass, so only the current outage counts: with a limit of
            // 300, two outages of 200 seconds do not add up.
            if (client.Connected)
                away.Restart();
            else if (away.Elapsed.TotalSeconds > waitSeconds)
                return Stop(error, "the server did not come back");
            if (client.Connected && view.WhiteToMove == white && sentAt != view.Turns.Count)
            {
                var position = HistoryPlayer.Play(view.Width, string.Join(' ', view.Turns)).Position;
                // The seed moves with the record, so seed 1 at 4 turns gives 5, and a retry at the
                // same length gets 5 again. The shared generator, in contrast, carries on from its
                // last state.
                string? turn = await Task.Run(() => player.Turn(position, random, seed + (ulong)view.Turns.Count));
                try
                {
                    // No turn from the player means resigning. The reply is itself a view of the
                    // match, so it is taken at once without waiting for a broadcast.
                    Take(turn == null ? await client.ResignAsync(id) : await client.TurnAsync(id, view.Turns.Count, turn));
                    sentAt = view.Turns.Count;
                }
                catch (HubException e) when (ServerClient.IsSlowDown(e))
                {
                    // Faster than the server takes calls: the same turn again in a moment.
                    await Task.Delay(1000);
                }
                catch (HubException e)
                {
                    // Refused: the server's record is the match; look again before trying anything more.
                    error.WriteLine($"turn {view.Turns.Count + 1} not played: {ServerClient.Refusal(e)}");
                    // Marks this length as dealt with, so a refused turn is not sent over and
                    // over; play goes on when the record's length changes.
                    sentAt = view.Turns.Count;
                    await Task.Delay(1000);
                    try
                    {
                        Take(await client.OpenAsync(id));
                    }
                    catch (Exception again) when (again is HubException || LinkFailed(again))
                    {
                        // Read again after the next reconnection.
                    }
                }
                catch (Exception e) when (LinkFailed(e))
                {
                    // The link dropped with the turn on its way: the reconnection reads the match again,
                    // and the turn is sent again only if it did not land.
                }
            }
            // Nothing signals the loop when latest changes, so it polls; the pause keeps it from
            // spinning while the opponent thinks.
            await Task.Delay(10);
        }
        MatchView end;
        lock (gate)
            end = latest!;
        output.WriteLine(string.Join(' ', end.Turns));
        output.WriteLine(end.ResultLine);
        return 0;
    }

    /// <summary>
    /// Ends a run that finished no match. The message is escaped because it can carry text from the
    /// server or an exception.
    /// </summary>
    private static int Stop(TextWriter error, string why)
    {
        error.WriteLine(Printable.Escape($"error: {why}"));
        error.Flush();
        return OnlineCommands.NoMatch;
    }
}
