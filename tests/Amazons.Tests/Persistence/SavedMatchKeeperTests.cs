using Amazons.Match;
using Amazons.Menus;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.Scenes;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

public class SavedMatchKeeperTests
{
    /// <summary>Ways a match can stand when it is saved.</summary>
    public static TheoryData<string> Matches => new() { "two players", "computer black", "computer white", "half-made turn", "ended", "resigned", "lost on time" };

    private static void Keys(IPreferenceStore p, string match)
    {
        Installation.TwoPlayer(p, width: match == "ended" ? 6 : 10, start: match == "lost on time" ? 2 : 600);
        if (match.StartsWith("computer"))
        {
            p.SetFloat("comp_difficulty", 0);
            p.SetInt("computer_white", match == "computer white" ? 1 : 0);
        }
        if (match == "lost on time")
            p.SetInt("clock_zero_loses", 1);
    }

    private static void Play(MatchDriver d, string match)
    {
        var gm = d.Gm;
        switch (match)
        {
            case "computer white":
                Assert.True(d.Game.StepUntil(() => gm.turns == 1, 300));
                break;
            case "computer black":
                d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
                Assert.True(d.Game.StepUntil(() => gm.turns == 2, 300));
                break;
            case "ended":
                d.PlayOut(3);
                break;
            default:
                d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
                d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
                if (match == "half-made turn")
                    d.Drag(P(8, 1), P(8, 4));
                else if (match == "resigned")
                    gm.Resign();
                else if (match == "lost on time")
                    d.Game.Wait(3);
                break;
        }
        d.Game.Step(2);
        Assert.Equal(match is "ended" or "resigned" or "lost on time", gm.game_ended);
        Assert.Equal(match == "half-made turn", gm.moved_an_amazon);
    }

    [Theory]
    [MemberData(nameof(Matches))]
    public void Save_resume_save_writes_the_same_file(string match)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Keys(p, match));
        game.Step();
        Play(MatchDriver.On(game), match);
        game.PressButton("Home button");
        game.Step();
        string first = install.Data.Files["data.json"];
        Assert.Contains("\"computer_player\":{", first);
        Assert.Equal(match.StartsWith("computer"), Json.Deserialize<GameDataHolder>(first)!.computer_player!.on);

        install.Run();
        var gm = Installation.Gm;
        Assert.True(gm.game_resumed);
        gm.SaveForLeaving();
        Assert.Equal(first, install.Data.Files["data.json"]);
        // The queens own their histories: playing on changes nothing in the record resumed from.
        var record = gm.save_data!;
        Assert.All(gm.pieces, q => Assert.DoesNotContain(record.pieces_data, e => ReferenceEquals(e.past_moves, q.past_moves)));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_computer_keeps_its_side_and_level_whatever_the_preferences_say_at_resume(bool computerWhite)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Keys(p, computerWhite ? "computer white" : "computer black"));
        game.Step();
        Play(MatchDriver.On(game), computerWhite ? "computer white" : "computer black");
        game.PressButton("Home button");
        game.Step();
        // The new-match screens were visited since: they changed the keys but started nothing.
        var later = install.Run("Home", p =>
        {
            p.SetFloat("comp_difficulty", 2);
            p.SetInt("computer_white", computerWhite ? 0 : 1);
        });
        later.Step();
        later.PressButton("Resume button");
        later.Step();
        var gm = Installation.Gm;
        Assert.Equal((computerWhite, !computerWhite, 0), (gm.ai_white, gm.ai_black, gm.ai_difficulty));
    }

    [Fact]
    public void A_file_from_an_earlier_build_takes_the_computer_from_the_preferences()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Keys(p, "two players"));
        game.Step();
        Play(MatchDriver.On(game), "two players");
        game.PressButton("Home button");
        game.Step();
        var old = Json.Deserialize<GameDataHolder>(install.Data.Files["data.json"])!;
        old.computer_player = null;
        install.Data.Files["data.json"] = Json.Serialize(old).Replace(",\"computer_player\":null", "");
        install.Run(prefs: p =>
        {
            p.SetFloat("comp_difficulty", 1);
            p.SetInt("computer_white", 0);
        });
        var gm = Installation.Gm;
        Assert.Equal((2, false, true, 1), (gm.turns, gm.ai_white, gm.ai_black, gm.ai_difficulty));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("never filled")]
    [InlineData("damaged")]
    public void Resume_is_offered_only_when_there_is_a_match_to_resume(string file)
    {
        var install = new Installation();
        if (file == "never filled")
            FileManager.Save(install.Data, SaveGame._gameDataFileName, new GameDataHolder());
        else if (file == "damaged")
            install.Data.Files["data.json"] = "{\"turns\": 12, \"garb";
        var game = install.Run("Home", p =>
        {
            p.SetInt("resumable", 1);
            p.SetInt("new_game", 0);
        });
        game.Step();
        Assert.False(game.Object("Resume button").GetComponent<Button>()!.Interactable);
        // The screen says why a match the keys promised is not offered.
        Assert.Equal(file != "none", game.Shown("Save notice") && game.Host.Saves.Text.Contains("kept aside"));
        game.Find<HomePage>().ResumeMatch();
        game.Step();
        Assert.Equal("Home", game.Scene.Name);
    }

    [Fact]
    public void The_holder_loads_what_was_saved_and_a_default_record_when_there_is_none()
    {
        var folder = new MemoryDataFolder();
        Assert.Equal(-10, SaveGame.Instance.Load(folder).turns);
        Assert.Empty(folder.Files);
        var record = new GameDataHolder { turns = 3, width = 8 };
        FileManager.Save(folder, SaveGame._gameDataFileName, record);
        var read = SaveGame.Instance.Load(folder);
        Assert.Equal(Json.Serialize(record), Json.Serialize(read));
        Assert.Same(read, SaveGame.Instance.game_data);
        SaveGame.Clear(folder);
        SaveGame.Clear(folder);
        Assert.Null(SaveGame.Instance.game_data);
        Assert.Throws<FormatException>(() => FileManager.Load<GameDataHolder>(new MemoryDataFolder { Files = { ["x"] = "null" } }, "x"));
    }
}
