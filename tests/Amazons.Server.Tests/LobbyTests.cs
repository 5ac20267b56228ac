using Amazons.Online;
using Microsoft.AspNetCore.SignalR;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Data.Sqlite;

namespace Amazons.Server.Tests;

public class LobbyTests
{
    [Fact]
    public async Task A_player_is_known_again_by_their_secret_and_the_server_keeps_only_its_hash()
    {
        await using var host = new ServerHost();
        string secret = ServerClient.NewSecret();
        var first = await host.Connect("Ada", secret);
        var again = await host.Connect("Ada Lovelace", secret);
        var other = await host.Connect("Ada");
        Assert.Equal(first.PlayerId, again.PlayerId);
        Assert.NotEqual(first.PlayerId, other.PlayerId);
        await using var db = new SqliteConnection($"Data Source={Path.Combine(host.Folder, "amazons.db")}");
        await db.OpenAsync();
        using var cmd = db.CreateCommand();
        cmd.CommandText = "SELECT lookup || hash || name FROM players";
        var rows = new List<string>();
        using (var r = await cmd.ExecuteReaderAsync())
            while (await r.ReadAsync())
                rows.Add(r.GetString(0));
        Assert.Equal(2, rows.Count);
        Assert.DoesNotContain(rows, row => row.Contains(secret, StringComparison.Ordinal) || row.Contains(secret[..16], StringComparison.Ordinal));
        Assert.Contains(rows, row => row.EndsWith("Ada Lovelace", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("short", "Ada", "secret")]
    [InlineData("UPPERCASE0123456789ABCDEF0123456789", "Ada", "secret")]
    [InlineData(null, "", "name")]
    [InlineData(null, "a name that is far too long for a panel", "name")]
    [InlineData(null, "bad\u0007bell", "name")]
    [InlineData(null, "../../etc", "name")]
    public async Task A_malformed_secret_or_name_is_refused_with_one_line(string? secret, string name, string about)
    {
        await using var host = new ServerHost();
        var raw = host.Raw();
        await raw.StartAsync();
        var e = await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync<HelloReply>("Hello", secret ?? ServerClient.NewSecret(), name));
        Assert.Contains(about, ServerClient.Refusal(e));
        // Nothing else is taken before a hello.
        var before = await Assert.ThrowsAsync<HubException>(() => raw.InvokeAsync<List<MatchSummary>>("MyMatches"));
        Assert.Contains("hello", ServerClient.Refusal(before));
        await raw.DisposeAsync();
    }

    [Fact]
    public async Task Open_challenges_are_listed_private_ones_only_taken_by_code_and_each_is_taken_once()
    {
        await using var host = new ServerHost();
        var ada = await host.Connect("Ada");
        var bo = await host.Connect("Bo");
        var cy = await host.Connect("Cy");
        var open = await ada.ChallengeAsync(new ChallengeOptions { Width = 10, Kind = "days", Days = 3, ReserveDays = 2, Colour = "black" });
        var hidden = await ada.ChallengeAsync(MatchServerTests.Clock(isPrivate: true));
        var listed = await cy.OpenChallengesAsync();
        Assert.Equal(new[] { open.Code }, listed.Select(c => c.Code));
        Assert.Equal(("Ada", 10, "days", 3, "black"), (listed[0].Owner, listed[0].Width, listed[0].Kind, listed[0].Days, listed[0].Colour));
        var own = await Assert.ThrowsAsync<HubException>(() => ada.AcceptAsync(hidden.Code));
        Assert.Contains("your own", ServerClient.Refusal(own));
        var match = await bo.AcceptAsync(hidden.Code.ToLowerInvariant());
        Assert.Equal((ada.PlayerId, bo.PlayerId), (match.WhiteId, match.BlackId));
        var late = await Assert.ThrowsAsync<HubException>(() => cy.AcceptAsync(hidden.Code));
        Assert.Contains("no open challenge", ServerClient.Refusal(late));
        var byDays = await cy.AcceptAsync(open.Code);
        Assert.Equal((cy.PlayerId, ada.PlayerId, 3 * MatchService.DayMs, 2 * MatchService.DayMs), (byDays.WhiteId, byDays.BlackId, byDays.TurnMs, byDays.WhiteLeftMs));
        var mine = await ada.MyMatchesAsync();
        Assert.Equal(new[] { match.Id, byDays.Id }.Order(), mine.Select(m => m.Id).Order());
        var live = await cy.LiveMatchesAsync();
        Assert.Equal(2, live.Count);
        Assert.Empty(await cy.OpenChallengesAsync());
    }

    [Fact]
    public async Task Of_many_players_accepting_one_challenge_at_once_exactly_one_gets_the_match()
    {
        await using var host = new ServerHost();
        var ada = await host.Connect("Ada");
        var takers = new List<ServerClient>();
        for (int i = 0; i < 6; i++)
            takers.Add(await host.Connect($"Taker {i}"));
        var challenge = await ada.ChallengeAsync(new ChallengeOptions());
        var tries = takers.Select(t => Task.Run(async () =>
        {
            try
            {
                return await t.AcceptAsync(challenge.Code);
            }
            catch (HubException e) when (ServerClient.Refusal(e) is "the challenge was taken by someone else" or "no open challenge has this code")
            {
                return null;
            }
        })).ToArray();
        var started = (await Task.WhenAll(tries)).Where(v => v != null).ToList();
        Assert.Single(started);
        Assert.Single(await ada.MyMatchesAsync());
        var cancel = await Assert.ThrowsAsync<HubException>(() => ada.CancelAsync(challenge.Code));
        Assert.Contains("no such challenge", ServerClient.Refusal(cancel));
    }

    public static TheoryData<ChallengeOptions, string> BadChallenges => new()
    {
        { new ChallengeOptions { Width = 5 }, "board" },
        { new ChallengeOptions { Width = 17 }, "board" },
        { new ChallengeOptions { Kind = "clock", Seconds = 5 }, "clock" },
        { new ChallengeOptions { Kind = "clock", IncrementSeconds = -1 }, "clock" },
        { new ChallengeOptions { Kind = "days", Days = 2 }, "1, 3 or 7" },
        { new ChallengeOptions { Kind = "days", Days = 7, ReserveDays = 31 }, "reserve" },
        { new ChallengeOptions { Kind = "blitz" }, "clock or by days" },
        { new ChallengeOptions { Colour = "green" }, "colour" },
    };

    [Theory]
    [MemberData(nameof(BadChallenges))]
    public async Task A_challenge_outside_the_games_settings_is_refused(ChallengeOptions options, string about)
    {
        await using var host = new ServerHost();
        var ada = await host.Connect("Ada");
        var e = await Assert.ThrowsAsync<HubException>(() => ada.ChallengeAsync(options));
        Assert.Contains(about, ServerClient.Refusal(e));
        Assert.Empty(await ada.OpenChallengesAsync());
    }

    [Fact]
    public async Task A_player_holds_a_bounded_number_of_open_challenges()
    {
        await using var host = new ServerHost();
        var ada = await host.Connect("Ada");
        for (int i = 0; i < MatchService.MaxOpenChallenges; i++)
            await ada.ChallengeAsync(new ChallengeOptions());
        var e = await Assert.ThrowsAsync<HubException>(() => ada.ChallengeAsync(new ChallengeOptions()));
        Assert.Contains("at most", ServerClient.Refusal(e));
    }

    [Fact]
    public async Task Calls_past_the_rate_are_refused_and_a_message_over_the_size_closes_the_connection()
    {
        await using var host = new ServerHost(callsPerSecond: 5);
        var ada = await host.Connect("Ada");
        var refusals = new List<string>();
        for (int i = 0; i < 20; i++)
        {
            try
            {
                await ada.OpenChallengesAsync();
            }
            catch (HubException e)
            {
                refusals.Add(ServerClient.Refusal(e));
            }
        }
        Assert.NotEmpty(refusals);
        Assert.All(refusals, r => Assert.Equal("too many messages; slow down", r));

        var raw = host.Raw();
        var closed = new TaskCompletionSource();
        raw.Closed += _ => { closed.TrySetResult(); return Task.CompletedTask; };
        await raw.StartAsync();
        await raw.InvokeAsync<HelloReply>("Hello", ServerClient.NewSecret(), "Bo");
        _ = raw.SendAsync("Chat", 1L, new string('x', 20_000));
        await closed.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal(HubConnectionState.Disconnected, raw.State);
    }

    [Fact]
    public async Task Chat_goes_to_the_match_and_only_a_player_may_speak()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var heard = new TaskCompletionSource<ChatLine>();
        black.Chat += l => heard.TrySetResult(l);
        await white.ChatAsync(match.Id, "good luck");
        var line = await heard.Task.WaitAsync(TimeSpan.FromSeconds(60));
        Assert.Equal((white.PlayerId, "good luck"), (line.From, line.Text));
        var spectator = await host.Connect("Cy");
        var e = await Assert.ThrowsAsync<HubException>(() => spectator.ChatAsync(match.Id, "boo"));
        Assert.Contains("only the players", ServerClient.Refusal(e));
        var bad = await Assert.ThrowsAsync<HubException>(() => white.ChatAsync(match.Id, "a\u202ehidden"));
        Assert.Contains("printable", ServerClient.Refusal(bad));
    }

    public static TheoryData<string, bool> ChatTexts => new()
    {
        // the line sent, whether the server takes it
        { "good luck", true },
        { new string('x', ChatLine.MaxLength), true },
        { "well played \ud83d\ude00", true },
        { new string('x', ChatLine.MaxLength + 1), false },
        { "", false },
        { "   ", false },
        { "bell\u0007", false },
        { "two\nlines", false },
        { "left\u2028right", false },
        { "\u200bzero width", false },
    };

    [Theory]
    [MemberData(nameof(ChatTexts))]
    public async Task A_chat_line_is_taken_only_when_short_and_printable(string text, bool taken)
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var heard = new Heard<ChatLine>();
        black.Chat += heard.Add;
        if (!taken)
        {
            var e = await Assert.ThrowsAsync<HubException>(() => white.ChatAsync(match.Id, text));
            Assert.Contains("printable", ServerClient.Refusal(e));
            text = "after";
            await white.ChatAsync(match.Id, text);
        }
        else
            await white.ChatAsync(match.Id, text);
        Assert.Equal(text, heard.WaitFor(l => true).Text);
        Assert.Single(heard.Now);
    }

    [Fact]
    public async Task Chat_reaches_the_two_players_but_no_spectator_and_a_player_sends_only_a_few_lines_in_ten_seconds()
    {
        await using var host = new ServerHost();
        var (white, black, match) = await MatchServerTests.Pair(host);
        var spectator = await host.Connect("Cy");
        await spectator.OpenAsync(match.Id);
        var watching = new Watcher(spectator);
        var spectatorHeard = new Heard<ChatLine>();
        spectator.Chat += spectatorHeard.Add;
        var blackHeard = new Heard<ChatLine>();
        black.Chat += blackHeard.Add;
        var whiteHeard = new Heard<ChatLine>();
        white.Chat += whiteHeard.Add;

        for (int i = 0; i < MatchService.ChatLinesPerWindow; i++)
            await white.ChatAsync(match.Id, $"line {i}");
        var e = await Assert.ThrowsAsync<HubException>(() => white.ChatAsync(match.Id, "one too many"));
        Assert.Contains("too many chat lines", ServerClient.Refusal(e));
        await black.ChatAsync(match.Id, "the opponent has lines of their own");
        host.Time.Advance(TimeSpan.FromMilliseconds(MatchService.ChatWindowMs));
        await white.ChatAsync(match.Id, "again");

        // The spectator hears the turn after every line, and none of the lines.
        await white.TurnAsync(match.Id, 0, MatchServerTests.SomeTurn(6, Array.Empty<string>(), 0)!);
        watching.WaitFor(v => v.Turns.Count == 1);
        Assert.Empty(spectatorHeard.Now);
        blackHeard.WaitFor(l => l.Text == "again");
        Assert.Equal(Enumerable.Range(0, MatchService.ChatLinesPerWindow).Select(i => $"line {i}").Append("the opponent has lines of their own").Append("again"),
            blackHeard.Now.Select(l => l.Text));
        Assert.Equal("again", whiteHeard.WaitFor(l => l.Text == "again").Text);
    }
}
