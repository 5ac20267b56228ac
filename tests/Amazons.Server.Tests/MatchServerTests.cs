using Amazons.Engine;
using Amazons.Online;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;

namespace Amazons.Server.Tests;

public class MatchServerTests
{
    /// <summary>A legal turn for the side to move after the record, picked by the seed; none when stuck.</summary>
    internal static string? SomeTurn(int width, IReadOnlyList<string> record, int seed)
    {
        var board = EngineBoard.Starting(width);
        foreach (var t in record)
            board.Make(board.AllTurns().First(x => x.ToString() == t));
        var all = board.AllTurns();
        return all.Count == 0 ? null : all[(seed * 7919 + record.Count * 31) % all.Count].ToString();
    }

    internal static ChallengeOptions Clock(int width = 6, int seconds = 600, int increment = 0, string colour = "white", bool isPrivate = true) =>
        new() { Width = width, Kind = "clock", Seconds = seconds, IncrementSeconds = increment, Colour = colour, Private = isPrivate };

    /// <summary>Two players in a new match from a private challenge; the first plays white.</summary>
    internal static async Task<(ServerClient white, ServerClient black, MatchView match)> Pair(ServerHost host, ChallengeOptions? options = null)
    {
        var white = await host.Connect("Ada");
        var black = await host.Connect("Bo");
        var seen = new Watcher(white);
        var challenge = await white.ChallengeAsync(options ?? Clock());
        var match = await black.AcceptAsync(challenge.Code);
        seen.WaitFor(v => v.Id == match.Id);
        await white.OpenAsync(match.Id);
        return (white, black, match);
    }

    [Fact]
    public async Task A_match_is_played_to_its_end_and_both_players_and_a_spectator_hold_the_same_record()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await Pair(host);
        var spectator = await host.Connect("Cy");
        var watching = new Watcher(spectator);
        var whiteSees = new Watcher(white);
        var blackSees = new Watcher(black);
        await spectator.OpenAsync(match.Id);
        var view = match;
        while (view.Status == "playing")
        {
            var mover = view.WhiteToMove ? white : black;
            view = await mover.TurnAsync(match.Id, view.Turns.Count, SomeTurn(view.Width, view.Turns, 3)!);
        }
        Assert.Equal("no-move", view.Reason);
        Assert.Null(SomeTurn(view.Width, view.Turns, 0));
        Assert.Equal(view.Turns.Count % 2 == 0 ? "black" : "white", view.Winner);
        foreach (var w in new[] { watching, whiteSees, blackSees })
        {
            var last = w.WaitFor(v => v.Status == "over");
            Assert.Equal(view.Turns, last.Turns);
            Assert.Equal(view.ResultLine, last.ResultLine);
        }
        var theirs = await white.MyMatchesAsync();
        Assert.Contains(theirs, s => s.Id == match.Id && s.Status == "over" && s.Turns == view.Turns.Count);
        var refused = await Assert.ThrowsAsync<HubException>(() => spectator.TurnAsync(match.Id, view.Turns.Count, "a1-a2/a3"));
        Assert.Contains("do not play", refused.Message);
    }

    public static TheoryData<string, int, string, string> BadTurns => new()
    {
        // who sends it, at which sequence, the turn, the refusal
        { "white", 0, "a1-a1/a2", "breaks the rules" },
        { "white", 0, "c1-c6/c5", "breaks the rules" },
        { "white", 0, "z9-a1/a2", "leaves the board" },
        { "white", 0, "a1-a2/g9", "leaves the board" },
        { "white", 0, "", "notation" },
        { "white", 1, "__next__", "ahead" },
        { "black", 0, "__next__", "not your turn" },
        { "spectator", 0, "__next__", "do not play" },
        { "white", 0, new string('a', 5000), "notation" },
    };

    [Theory]
    [MemberData(nameof(BadTurns))]
    public async Task A_turn_that_is_illegal_out_of_sequence_or_not_the_senders_is_refused_and_the_record_is_unchanged(string who, int seq, string turn, string refusal)
    {
        await using var host = new ServerHost();
        var (white, black, match) = await Pair(host);
        var spectator = await host.Connect("Cy");
        if (turn == "__next__")
            turn = SomeTurn(6, Array.Empty<string>(), 1)!;
        var sender = who switch { "white" => white, "black" => black, _ => spectator };
        var e = await Assert.ThrowsAsync<HubException>(() => sender.TurnAsync(match.Id, seq, turn));
        Assert.True(e.Message.Contains(refusal, StringComparison.Ordinal), e.Message);
        var after = await white.OpenAsync(match.Id);
        Assert.Empty(after.Turns);
        Assert.Equal("playing", after.Status);
        // The match goes on from where it was.
        var played = await white.TurnAsync(match.Id, 0, SomeTurn(6, Array.Empty<string>(), 1)!);
        Assert.Single(played.Turns);
    }

    [Fact]
    public async Task A_turn_already_played_is_refused_and_not_doubled()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await Pair(host);
        string first = SomeTurn(6, Array.Empty<string>(), 1)!;
        await white.TurnAsync(match.Id, 0, first);
        var e = await Assert.ThrowsAsync<HubException>(() => white.TurnAsync(match.Id, 0, first));
        Assert.Contains("already played", e.Message);
        Assert.Single((await black.OpenAsync(match.Id)).Turns);
    }

    [Fact]
    public async Task Of_many_copies_of_one_turn_sent_at_once_exactly_one_is_taken()
    {
        await using var host = new ServerHost();
        var (white, _, match) = await Pair(host);
        var service = host.Service;
        string turn = SomeTurn(6, Array.Empty<string>(), 2)!;
        // The same player's turn through several connections at once, and straight to the referee.
        var again = await host.Connect("Ada again", null);
        var copies = Enumerable.Range(0, 16).Select(i => i % 2 == 0
            ? Task.Run(() => service.TurnAsync(match.WhiteId, match.Id, 0, turn))
            : Task.Run(() => white.TurnAsync(match.Id, 0, turn))).ToArray();
        int taken = 0, refused = 0;
        foreach (var c in copies)
        {
            try
            {
                await c;
                taken++;
            }
            catch (Exception e) when (e is RefusedException or HubException)
            {
                Assert.Contains("already played", e.Message);
                refused++;
            }
        }
        Assert.Equal((1, 15), (taken, refused));
        Assert.Equal(new[] { turn }, (await white.OpenAsync(match.Id)).Turns);
        _ = again;
    }

    [Fact]
    public async Task Two_instances_on_one_database_never_both_take_a_turn()
    {
        await using var one = new ServerHost();
        await using var two = new ServerHost(one.Folder, one.Time);
        string secret = ServerClient.NewSecret();
        var white = await one.Connect("Ada", secret);
        var whiteElsewhere = await two.Connect("Ada", secret);
        var black = await two.Connect("Bo");
        var challenge = await white.ChallengeAsync(Clock());
        var match = await black.AcceptAsync(challenge.Code);
        for (int seq = 0; seq < 6; seq += 2)
        {
            var view = await black.OpenAsync(match.Id);
            string turn = SomeTurn(6, view.Turns, seq)!;
            var both = new[] { white, whiteElsewhere }.Select(c => Task.Run(async () =>
            {
                try
                {
                    await c.TurnAsync(match.Id, seq, turn);
                    return true;
                }
                catch (HubException e) when (e.Message.Contains("already played", StringComparison.Ordinal))
                {
                    return false;
                }
            })).ToArray();
            Assert.Equal(1, (await Task.WhenAll(both)).Count(taken => taken));
            view = await black.TurnAsync(match.Id, seq + 1, SomeTurn(6, view.Turns.Append(turn).ToList(), seq)!);
            Assert.Equal(seq + 2, view.Turns.Count);
        }
        var mine = await black.MyMatchesAsync();
        Assert.Equal(mine.Single().WhiteId, mine.Single().ToMove);
    }

    public static TheoryData<string, int, int, int, long, long> Charges => new()
    {
        // kind, starting seconds or days, increment seconds or reserve days, seconds used, white's time left after, the mover's deadline from then
        { "clock", 60, 0, 5, 55_000, 60_000 + 1000 },
        { "clock", 60, 2, 5, 57_000, 60_000 + 1000 },
        { "days", 1, 1, 3600, MatchService.DayMs, MatchService.DayMs * 2 + 1000 },
        { "days", 1, 1, 36 * 3600, MatchService.DayMs / 2, MatchService.DayMs * 2 + 1000 },
        { "days", 3, 0, 71 * 3600, 0, MatchService.DayMs * 3 + 1000 },
    };

    [Theory]
    [MemberData(nameof(Charges))]
    public async Task The_server_charges_the_mover_the_time_from_the_last_turn_sent(string kind, int time, int extra, int usedSeconds, long whiteLeft, long blackDeadline)
    {
        await using var host = new ServerHost();
        var options = kind == "clock" ? Clock(seconds: time, increment: extra)
            : new ChallengeOptions { Width = 6, Kind = "days", Days = time, ReserveDays = extra, Colour = "white", Private = true };
        var (white, _, match) = await Pair(host, options);
        host.Time.Advance(TimeSpan.FromSeconds(usedSeconds));
        var view = await white.TurnAsync(match.Id, 0, SomeTurn(6, Array.Empty<string>(), 0)!);
        Assert.InRange(view.WhiteLeftMs, whiteLeft, whiteLeft + MatchService.MaxLagAllowanceMs);
        Assert.Equal(view.LastAtMs + blackDeadline, view.DeadlineMs);
        Assert.InRange(view.TurnTimesMs.Single(), usedSeconds * 1000L - MatchService.MaxLagAllowanceMs, usedSeconds * 1000L);
    }

    [Fact]
    public async Task A_player_away_on_their_turn_loses_on_time_by_the_sweep_and_a_late_turn_is_refused()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await Pair(host, Clock(seconds: 30));
        var whiteSees = new Watcher(white);
        var view = await white.TurnAsync(match.Id, 0, SomeTurn(6, Array.Empty<string>(), 0)!);
        await black.DisposeAsync();
        host.Time.Advance(TimeSpan.FromSeconds(29));
        host.Time.Advance(TimeSpan.FromSeconds(2) + TimeSpan.FromMilliseconds(MatchService.MaxLagAllowanceMs));
        var over = whiteSees.WaitFor(v => v.Status == "over");
        Assert.Equal(("white", "time", 0L), (over.Winner, over.Reason, over.BlackLeftMs));
        Assert.Equal(view.Turns, over.Turns);
        await using var back = await host.Connect("Bo");
        var e = await Assert.ThrowsAsync<HubException>(() => white.TurnAsync(match.Id, 1, "a1-a2/a3"));
        Assert.Contains("over", e.Message);
    }

    [Fact]
    public async Task A_turn_that_arrives_after_the_movers_time_loses_on_time_rather_than_counting()
    {
        await using var host = new ServerHost();
        var (white, _, match) = await Pair(host, Clock(seconds: 10));
        var service = host.Service;
        host.Time.Advance(TimeSpan.FromSeconds(12));
        // The sweep may end the match first; either way the late turn does not count.
        try
        {
            var answer = await service.TurnAsync(match.WhiteId, match.Id, 0, SomeTurn(6, Array.Empty<string>(), 0)!);
            Assert.Equal("over", answer.Status);
        }
        catch (RefusedException e)
        {
            Assert.Contains(e.Message, new[] { "your time ran out", "the match is over" });
        }
        var view = await service.MatchAsync(match.Id);
        Assert.Equal(("black", "time"), (view.Winner, view.Reason));
        Assert.Empty(view.Turns);
        _ = white;
    }

    [Fact]
    public async Task A_match_by_days_is_kept_across_a_restart_of_the_server_and_times_out_by_the_sweep_after_it()
    {
        string folder;
        var time = new ManualTime();
        string whiteSecret = ServerClient.NewSecret(), blackSecret = ServerClient.NewSecret();
        long id;
        string[] turns;
        await using (var host = new ServerHost(time: time))
        {
            folder = host.Folder;
            var white = await host.Connect("Ada", whiteSecret);
            var black = await host.Connect("Bo", blackSecret);
            var challenge = await white.ChallengeAsync(new ChallengeOptions { Width = 8, Kind = "days", Days = 1, ReserveDays = 1, Colour = "white", Private = true });
            var view = await black.AcceptAsync(challenge.Code);
            id = view.Id;
            time.Advance(TimeSpan.FromHours(20));
            view = await white.TurnAsync(id, 0, SomeTurn(8, view.Turns, 0)!);
            time.Advance(TimeSpan.FromHours(30));
            view = await black.TurnAsync(id, 1, SomeTurn(8, view.Turns, 0)!);
            // The measured lag may take up to its bound off the time charged.
            Assert.InRange(view.BlackLeftMs, MatchService.DayMs - 6 * 3600_000L, MatchService.DayMs - 6 * 3600_000L + MatchService.MaxLagAllowanceMs);
            turns = view.Turns.ToArray();
        }
        await using (var again = new ServerHost(folder, time))
        {
            var white = await again.Connect("Ada", whiteSecret);
            var mine = await white.MyMatchesAsync();
            Assert.Equal((id, "playing", 2), (mine.Single().Id, mine.Single().Status, mine.Single().Turns));
            var view = await white.OpenAsync(id);
            Assert.Equal(turns, view.Turns);
            view = await white.TurnAsync(id, 2, SomeTurn(8, view.Turns, 0)!);
            var sees = new Watcher(white);
            // Black has a day and what is left of the reserve; then the sweep ends the match.
            time.Advance(TimeSpan.FromDays(1) + TimeSpan.FromHours(17));
            Assert.Equal("playing", (await white.OpenAsync(id)).Status);
            time.Advance(TimeSpan.FromHours(2));
            var over = sees.WaitFor(v => v.Status == "over");
            Assert.Equal(("white", "time", 3), (over.Winner, over.Reason, over.Turns.Count));
        }
    }

    [Theory]
    // how long the returning player's answer to the hello's ping takes (-1: never), the time allowed off the turn
    [InlineData(400, 400)]
    [InlineData(5000, MatchService.MaxLagAllowanceMs)]
    [InlineData(-1, 0)]
    public async Task A_player_back_through_another_instance_is_allowed_the_lag_measured_when_they_said_hello(int pongMs, long allowed)
    {
        await using var one = new ServerHost();
        await using var two = new ServerHost(one.Folder, one.Time);
        string secret = ServerClient.NewSecret();
        var white = await one.Connect("Ada");
        var black = await one.Connect("Bo", secret);
        var challenge = await white.ChallengeAsync(Clock());
        var match = await black.AcceptAsync(challenge.Code);
        var view = await white.TurnAsync(match.Id, 0, SomeTurn(6, match.Turns, 0)!);
        await black.DisposeAsync();

        // Black comes back through the other instance, which has never sent them a change.
        var back = two.Raw();
        var pinged = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        back.On<long>("Ping", n => pinged.TrySetResult(n));
        await back.StartAsync();
        await back.InvokeAsync<HelloReply>("Hello", secret, "Bo");
        long nonce = await pinged.Task.WaitAsync(TimeSpan.FromSeconds(60));
        if (pongMs >= 0)
        {
            one.Time.Advance(TimeSpan.FromMilliseconds(pongMs));
            await back.InvokeAsync("Pong", nonce);
        }
        one.Time.Advance(TimeSpan.FromSeconds(10));
        var played = await back.InvokeAsync<MatchView>("Turn", match.Id, 1, SomeTurn(6, view.Turns, 0)!);
        long used = 10_000 + Math.Max(0, pongMs);
        Assert.Equal(view.BlackLeftMs - used + allowed, played.BlackLeftMs);
        await back.DisposeAsync();
    }

    [Fact]
    public async Task A_match_by_days_waits_for_its_mover_while_both_the_server_and_a_game_restart_and_the_sweep_ends_it_later()
    {
        var time = new ManualTime();
        int port = ServerHost.FreePort();
        string blackSecret = ServerClient.NewSecret();
        var first = new ServerHost(time: time, kestrel: true, port: port);
        string folder = first.Folder;
        // White's game stays open through the restart; black's game is closed and started again.
        await using var white = new ServerClient(new[] { first.Address! }, ServerClient.NewSecret(), "Ada");
        var whiteSees = new Watcher(white);
        var notices = new Heard<string>();
        white.Notice += notices.Add;
        await white.ConnectAsync();
        var black = new ServerClient(new[] { first.Address! }, blackSecret, "Bo");
        await black.ConnectAsync();
        var challenge = await white.ChallengeAsync(new ChallengeOptions { Width = 6, Kind = "days", Days = 1, ReserveDays = 0, Colour = "white", Private = true });
        var view = await black.AcceptAsync(challenge.Code);
        whiteSees.WaitFor(v => v.Id == view.Id);
        await white.OpenAsync(view.Id);
        view = await white.TurnAsync(view.Id, 0, SomeTurn(6, view.Turns, 4)!);
        time.Advance(TimeSpan.FromHours(23));
        view = await black.TurnAsync(view.Id, 1, SomeTurn(6, view.Turns, 4)!);
        await black.DisposeAsync();
        await first.DisposeAsync();

        // Days pass with the server down; white's turn waits for them, with its day counted from the last turn.
        time.Advance(TimeSpan.FromHours(20));
        await using var again = new ServerHost(folder, time, kestrel: true, port: port);
        notices.WaitFor(n => n.StartsWith("Connected again", StringComparison.Ordinal));
        var resumed = whiteSees.WaitFor(v => v.Id == view.Id && v.Turns.Count == 2 && v.Status == "playing");
        Assert.Equal(view.Turns, resumed.Turns);
        await using var blackAgain = new ServerClient(new[] { again.Address! }, blackSecret, "Bo");
        await blackAgain.ConnectAsync();
        Assert.Equal(white.PlayerId, (await blackAgain.MyMatchesAsync()).Single().ToMove);
        view = await white.TurnAsync(view.Id, 2, SomeTurn(6, view.Turns, 4)!);

        // Black never moves again: past their day the sweep ends the match, and white's game hears it.
        time.Advance(TimeSpan.FromDays(1) - TimeSpan.FromMinutes(1));
        Assert.Equal("playing", (await blackAgain.OpenAsync(view.Id)).Status);
        time.Advance(TimeSpan.FromMinutes(1) + TimeSpan.FromMilliseconds(MatchService.MaxLagAllowanceMs + 1));
        var over = whiteSees.WaitFor(v => v.Id == view.Id && v.Status == "over");
        Assert.Equal(("white", "time", 3), (over.Winner, over.Reason, over.Turns.Count));
    }
}
