using Amazons.Match;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Ads;

public class AdvertTests
{
    private static Amazons.Platform.Headless.HeadlessHost Match(float timeSpent, float chance = 0.4f)
    {
        var install = new Installation();
        var game = install.Run("GameScene", p =>
        {
            Installation.TwoPlayer(p);
            p.SetFloat("time_spent", timeSpent);
        });
        GameManager.Instance!.chance_of_video_ad = chance;
        game.Step();
        return game;
    }

    [Theory]
    [InlineData(599f, 1f, 0)]
    [InlineData(100f, 1f, 0)]
    [InlineData(601f, 0f, 0)]
    [InlineData(601f, 1f, 3)]
    public void Video_gate_needs_play_time_and_the_draw(float timeSpent, float chance, int videos)
    {
        var game = Match(timeSpent, chance);
        for (int i = 0; i < 3; i++)
            game.PressButton("Rematch button");
        Assert.Equal(videos, game.Adverts.Calls.Count(c => c == "video"));
    }

    [Fact]
    public void Exactly_600_seconds_of_play_draws_nothing()
    {
        var game = Match(0, 1);
        game.Host.Preferences.SetFloat("time_spent", 600);
        GameManager.Instance!.StartANewGame(true);
        Assert.DoesNotContain("video", game.Adverts.Calls);
    }

    [Fact]
    public void A_rematch_asks_for_the_video_after_the_board_is_cleared_and_before_the_new_queens()
    {
        var game = Match(601, 1);
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        (int queens, int arrows) seen = (-1, -1);
        game.Adverts.OnVideo = () => seen = (GameManager.Instance!.pieces.Count, GameManager.Instance.fires.Count);
        game.PressButton("Rematch button");
        game.PressButton("Confirm button");
        Assert.Equal((0, 0), seen);
        Assert.Equal(8, GameManager.Instance!.pieces.Count);
    }

    [Fact]
    public void A_match_scene_opening_never_shows_a_video_and_the_new_match_button_can()
    {
        var game = Match(601, 1);
        Assert.DoesNotContain("video", game.Adverts.Calls);
        game.PressButton("New match button");
        Assert.Contains("video", game.Adverts.Calls);
        Assert.Contains("hide banner", game.Adverts.Calls);
        Assert.Equal("NewGameSettings", game.Scene.Name);
    }

    [Fact]
    public void The_banner_waits_half_a_second_at_a_time_until_it_is_ready()
    {
        var install = new Installation();
        var game = install.Run("Home");
        game.Adverts.ReadyAfterChecks = 3;
        game.Step();
        Assert.Contains("position TopCenter", game.Adverts.Calls);
        game.Wait(0.45f);
        Assert.DoesNotContain("banner GameOver", game.Adverts.Calls);
        game.Wait(1.1f);
        Assert.Contains("banner GameOver", game.Adverts.Calls);
        Assert.Equal(4, game.Adverts.Checks);
    }

    [Theory]
    [InlineData("Home", true)]
    [InlineData("GameScene", true)]
    [InlineData("GameScene", false)]
    public void Every_advert_of_a_development_run_is_a_test_advert_and_the_banner_is_set_up_once(string scene, bool development)
    {
        var install = new Installation();
        var game = install.Run(scene, p => Installation.TwoPlayer(p));
        game.App.IsDevelopmentRun = development;
        game.Step();
        game.Wait(1f);
        string mode = development ? "test" : "live";
        Assert.Single(game.Adverts.Calls, c => c == "position TopCenter");
        Assert.Single(game.Adverts.Calls, c => c == "banner GameOver");
        Assert.All(game.Adverts.Calls.Where(c => c.StartsWith("initialize", StringComparison.Ordinal)), c => Assert.EndsWith(mode, c));
        if (scene == "GameScene")
        {
            // The match scene's banner is the advert manager's own, started when it starts.
            Assert.Equal(development, game.Find<Amazons.Ads.AdsManager>().testMode);
            game.Find<Amazons.Ads.AdsManager>().ShowVideoAd();
            Assert.EndsWith(mode, game.Adverts.Calls.Last(c => c.StartsWith("initialize", StringComparison.Ordinal)));
        }
    }

    [Fact]
    public void The_settings_button_hides_the_banner_and_development_runs_use_test_mode()
    {
        var install = new Installation();
        var game = install.Run("GameScene", p => Installation.TwoPlayer(p));
        game.App.IsDevelopmentRun = true;
        game.Find<Amazons.Ads.AdsManager>().ShowVideoAd();
        Assert.Contains($"initialize {Amazons.Ads.AdsManager.DefaultGameId} test", game.Adverts.Calls);
        game.Step();
        game.PressButton("Settings button");
        Assert.Contains("hide banner", game.Adverts.Calls);
    }
}
