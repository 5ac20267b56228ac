/*
 * Covers match-server play in three ways: a real temporary folder for the secret file, a headless
 * host set up by CannedServer.Install for the screens, and direct calls to the clock formatter.
 * The tests share no state. The screen test walks from the home screen to the lobby and then
 * through its tabs, and its expected names, counts and time limits come from the canned data, so
 * the two must change together.
 */
using Amazons.Online;
using Amazons.Platform.Headless;
using Amazons.Scenes;
using Amazons.ServerPlay;

namespace Amazons.Tests.Online;

/// <summary>The game's side of a match server that needs no server: the player's secret, the lists on screen, the long clocks.</summary>
public class ServerPlayTests
{
    [Fact]
    public void The_player_secret_is_made_once_kept_owner_only_and_a_damaged_one_is_replaced()
    {
        var folder = Directory.CreateTempSubdirectory("amazons-secret-").FullName;
        try
        {
            string first = MatchServers.SecretIn(folder);
            string path = Path.Combine(folder, MatchServers.SecretFile);
            Assert.Matches("^[0-9a-f]{64}$", first);
            // GetUnixFileMode is not supported on Windows, so the owner-only check runs elsewhere
            // only.
            if (!OperatingSystem.IsWindows())
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
            Assert.Equal(first, MatchServers.SecretIn(folder));
            // Text that is not 64 lowercase hex digits must not come back as a secret. The next
            // call makes a new one and writes it to the same path, which the last assertion reads
            // back.
            File.WriteAllText(path, "not a secret");
            string second = MatchServers.SecretIn(folder);
            Assert.Matches("^[0-9a-f]{64}$", second);
            Assert.NotEqual(first, second);
            Assert.Equal(second, File.ReadAllText(path));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void The_lobby_and_the_home_screen_show_the_servers_lists_with_whose_turn()
    {
        var game = new HeadlessHost(GameScenes.Library(), "Home", configure: CannedServer.Install);
        game.Step(3);
        // The home screen puts the matches waiting for this player first, in place of the pictures.
        Assert.True(game.Shown("Your matches panel"));
        Assert.False(game.Shown("White queen art"));
        Assert.Equal("Your matches: 4 wait for you", game.LabelText("Your matches caption"));
        Assert.EndsWith("your turn", game.LabelText("Home match 1 text"));
        // Rows are numbered from 1, so the row just past RowsShown must stay hidden.
        Assert.False(game.Shown($"Home match {ServerHomeList.RowsShown + 1}"));

        game.Host.LoadScene(ServerScenes.LobbyName);
        game.Step(3);
        Assert.Equal("http://club.example:47311 as Maximiliane Wolkenstein", game.LabelText("Server status"));
        Assert.Equal("Maximiliane Wolkenstein, either colour · 12×12 · 30 min + 10 s", game.LabelText("Challenge 1 text"));
        Assert.Equal("Bartholomew Quennell-Ash, plays black · 12×12 · 7 days a turn", game.LabelText("Challenge 2 text"));
        game.PressButton("Your matches tab");
        Assert.Equal("Bartholomew Quennell-Ash · 12×12 · by days · your turn", game.LabelText("Your match 1 text"));
        game.PressButton("Watch tab");
        Assert.Equal("Bartholomew Quennell-Ash – Bartholomew Quennell-Ash · 12×12 · turn 51", game.LabelText("Live match 1 text"));
    }

    /// <summary>
    /// The rows sit around the change of format: 86399 s is one second short of a day and keeps the
    /// clock form, while 86400 × 1.5 = 129600 s is one day plus 43200 s, shown as 12 h.
    /// </summary>
    [Theory]
    [InlineData(3600f, "1:00:00")]
    [InlineData(86399f, "23:59:59")]
    [InlineData(86400f * 1.5f, "1 d 12 h")]
    [InlineData(7 * 86400f, "7 d 00 h")]
    public void A_clock_past_the_hour_shows_hours_and_past_a_day_days(float seconds, string text) =>
        Assert.Equal(text, ServerMatch.LongClock(seconds));
}
