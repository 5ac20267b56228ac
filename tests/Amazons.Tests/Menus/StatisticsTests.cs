using System.Text.Json.Nodes;
using Amazons.Persistence;
using Amazons.Platform.Headless;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Menus;

public class StatisticsTests
{
    /// <summary>A match against the computer at a strength, the player taking white or black.</summary>
    private static (Installation install, Amazons.Platform.Headless.HeadlessHost game) VsComputer(float level, bool playerWhite, Installation? install = null, int width = 8)
    {
        install ??= new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p, width);
            p.SetFloat("comp_difficulty", level);
            p.SetInt("computer_white", playerWhite ? 0 : 1);
        });
        game.Step(2);
        return (install, game);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_resignation_counts_one_loss_at_that_strength_once(bool playerWhite)
    {
        var (install, game) = VsComputer(1, playerWhite);
        var gm = Installation.Gm;
        if (!playerWhite)
            Assert.True(game.StepUntil(() => gm.turns == 1));
        gm.Resign();
        game.Step(3);
        Assert.Equal((0, 1), Statistics.Read(game.Host).For(1));
        // Stepping on, undoing and redoing a finished match count nothing more.
        gm.RevertAMove();
        game.Step(3);
        Assert.Equal((0, 1), Statistics.Read(game.Host).For(1));
        Assert.True(install.Data.Exists(Statistics.FileName));
    }

    [Fact]
    public void A_win_on_the_board_counts_and_the_screen_shows_it_with_the_totals()
    {
        var install = new Installation();
        install.Data.WriteAllText(Statistics.FileName, "{\"strengths\":[{\"level\":2,\"wins\":3,\"losses\":4}]}");
        var (_, game) = VsComputer(0, true, install);
        var gm = Installation.Gm;
        // The board decides for the player (as when no black queen can move).
        gm.GameEnded(Amazons.Rules.EndResult.WhiteWon);
        game.Step(3);
        Assert.Equal((1, 0), Statistics.Read(game.Host).For(0));
        game.Host.LoadScene("Statistics");
        game.Step(2);
        int random = Array.FindIndex(Amazons.AI.Strength.Offered, s => s.level == 0) + 1;
        int medium = Array.FindIndex(Amazons.AI.Strength.Offered, s => s.level == 2) + 1;
        Assert.Equal(("1", "0"), (game.LabelText($"Strength {random} won"), game.LabelText($"Strength {random} lost")));
        Assert.Equal(("3", "4"), (game.LabelText($"Strength {medium} won"), game.LabelText($"Strength {medium} lost")));
        Assert.Equal(("4", "4"), (game.LabelText("Total won"), game.LabelText("Total lost")));
        game.PressButton("Clear statistics button");
        game.PressButton("Confirm button");
        Assert.Equal(("0", "0"), (game.LabelText("Total won"), game.LabelText("Total lost")));
    }

    [Fact]
    public void A_two_player_match_counts_nothing()
    {
        var d = new MatchDriver(width: 8);
        d.Gm.Resign();
        d.Game.Step(3);
        Assert.False(d.Game.Host.DataFolder.Exists(Statistics.FileName));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"strengths\":[{\"level\":1,\"wins\":-3,\"losses\":0}]}")]
    [InlineData("{\"strengths\":null}")]
    public void A_damaged_file_is_kept_aside_and_counting_starts_again(string text)
    {
        var install = new Installation();
        install.Data.WriteAllText(Statistics.FileName, text);
        var (_, game) = VsComputer(1, true, install);
        Installation.Gm.Resign();
        game.Step(3);
        Assert.Equal((0, 1), Statistics.Read(game.Host).For(1));
        Assert.Contains(install.Data.Files.Keys, k => k.StartsWith(Statistics.FileName + ".corrupt", StringComparison.Ordinal));
        Assert.Contains(game.App.Lines, l => l.Contains("could not be used"));
        // Said on screen in words, naming no type of the program.
        Assert.Contains("statistics file could not be used", game.Host.Saves.Text);
        Assert.DoesNotContain("Exception", game.Host.Saves.Text + string.Join("\n", game.App.Lines));
    }

    /// <summary>The player's random turns against the computer until the match is over.</summary>
    private static void Finish(HeadlessHost game, int seed)
    {
        var d = MatchDriver.On(game);
        var rng = new Random(seed);
        Assert.True(game.StepUntil(() =>
        {
            var gm = Installation.Gm;
            if (!gm.game_ended && !gm.ComputerThinking && gm.whites_turn == gm.ai_black && !gm.moved_an_amazon)
            {
                var (from, to, arrow) = d.RandomTurn(rng);
                d.TapTurn(from, to, arrow);
            }
            return gm.game_ended;
        }, maxFrames: 5000));
        game.Step(3);
    }

    /// <summary>
    /// Steps of a match against the computer on 6 by 6 and how many matches the statistics hold after
    /// them: "resume" is a later visit, "strip" leaves data.json as an earlier build wrote it (no
    /// match_id), "start" undoes every turn, "forget" clears the counts.
    /// </summary>
    [Theory]
    [InlineData("finish", 1)]
    [InlineData("finish undo finish", 1)]
    [InlineData("finish start finish", 1)]
    [InlineData("finish resume undo finish", 1)]
    [InlineData("finish resume start finish resume undo finish", 1)]
    [InlineData("finish forget resume undo finish", 0)]
    [InlineData("finish rematch finish", 2)]
    [InlineData("finish rematch finish resume undo finish", 2)]
    [InlineData("play strip resume finish resume undo finish", 1)]
    [InlineData("finish strip resume undo finish resume undo finish", 2)]
    public void Each_match_counts_once_with_its_first_result(string steps, int counted)
    {
        var install = new Installation();
        var (_, game) = VsComputer(0, true, install, width: 6);
        int seed = 1;
        (int wins, int losses) first = default;
        foreach (string step in steps.Split(' '))
        {
            var gm = Installation.Gm;
            switch (step)
            {
                case "finish":
                    Finish(game, seed++);
                    if (first == default)
                        first = Statistics.Read(game.Host).For(0);
                    break;
                case "play":
                    var d = MatchDriver.On(game);
                    var (from, to, arrow) = d.RandomTurn(new Random(seed++));
                    d.TapTurn(from, to, arrow);
                    Assert.True(game.StepUntil(() => gm.turns == 2));
                    break;
                case "undo":
                    gm.Undo();
                    game.Step(3);
                    Assert.False(gm.game_ended);
                    break;
                case "start":
                    Assert.True(game.StepUntil(() =>
                    {
                        gm.Undo();
                        return gm.turns == 0;
                    }));
                    break;
                case "forget":
                    Assert.True(Statistics.Clear(game.Host));
                    break;
                case "rematch":
                    game.Find<Amazons.Match.ButtonHandler>().Rematch();
                    game.Step(3);
                    break;
                case "strip":
                    game.PressButton("Home button");
                    var record = JsonNode.Parse(install.Data.Files["data.json"])!.AsObject();
                    Assert.True(record.Remove("match_id"));
                    install.Data.Files["data.json"] = record.ToJsonString();
                    break;
                case "resume":
                    if (game.Scene.Name == Amazons.Scenes.GameSceneBuilder.Name)
                        game.PressButton("Home button");
                    game = install.Run();
                    game.Step(2);
                    Assert.True(Installation.Gm.game_resumed);
                    break;
                default:
                    throw new ArgumentException($"no step {step}");
            }
        }
        var (wins, losses) = Statistics.Read(game.Host).For(0);
        Assert.Equal(counted, wins + losses);
        // An undo and a different finish do not change the result a match was counted with.
        if (counted == 1)
            Assert.Equal(first, (wins, losses));
    }
}
