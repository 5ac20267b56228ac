using Amazons.Records;
using Amazons.Scenes;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Records;

public sealed class DroppedRecordTests : IDisposable
{
    private const string Record = "(;FF[4]GM[18]SZ[10]PW[Ann]PB[Computer (Easy)]DT[2026-12-24]RE[W+R]AW[cj][hj][ah][jh]AB[ca][ha][ac][jc]PL[W];W[cjcfff];B[cacded];W[hjhghf])";

    private readonly string _dir = Directory.CreateTempSubdirectory("amazons-drop").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    private string File(string name, string text)
    {
        string path = Path.Combine(_dir, name);
        System.IO.File.WriteAllText(path, text);
        return path;
    }

    private static void Drop(Amazons.Platform.Headless.HeadlessHost game, string path)
    {
        game.Host.DroppedFiles = new[] { path };
        game.Step();
        game.Host.DroppedFiles = null;
        game.Step(3);
    }

    [Theory]
    [InlineData("game.sgf", Record, 3)]
    [InlineData("game.txt", "1. c1-c5/f5 c10-c7/e7\n2. h1-h4/h5\n", 3)]
    public void A_record_dropped_on_the_home_screen_opens_at_its_last_turn(string name, string text, int turns)
    {
        var game = new Installation().Run("Home");
        game.Step();
        Drop(game, File(name, text));
        Assert.Equal(GameSceneBuilder.Name, game.Scene.Name);
        Assert.Equal(turns, Installation.Gm.turns);
        Assert.Equal("c1-c5/f5 c10-c7/e7 h1-h4/h5", MatchRecord.From(Installation.Gm).PlainTurns());
    }

    [Fact]
    public void A_record_dropped_on_a_match_in_progress_asks_before_replacing_it()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, 8));
        game.Step(2);
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Drop(game, File("game.sgf", Record));
        Assert.True(game.Shown("Confirm panel"));
        game.PressButton("Cancel button");
        Assert.Equal((8, 1), (Installation.Gm.width, Installation.Gm.turns));
        Drop(game, File("game.sgf", Record));
        game.PressButton("Confirm button");
        game.Step(3);
        Assert.Equal((10, 3), (Installation.Gm.width, Installation.Gm.turns));
    }

    [Theory]
    [InlineData("notes.txt", "shopping: eggs, milk", "not an SGF")]
    [InlineData("bad.txt", "c1-c5/f5 c1-c9/c2", "Turn 2")]
    [InlineData("far.txt", "c1-c5/f5 c10-q7/e7", "beyond the largest board")]
    public void A_dropped_file_that_is_no_playable_record_says_why_and_changes_nothing(string name, string text, string says)
    {
        var install = new Installation();
        var game = install.Run("Home");
        game.Step();
        Drop(game, File(name, text));
        Assert.Equal("Home", game.Scene.Name);
        Assert.True(game.Shown("Drop message"));
        Assert.Contains(name, game.LabelText("Drop message text"));
        Assert.Contains(says, game.LabelText("Drop message text"));
        Assert.False(install.Data.Exists(Amazons.Persistence.SaveGame._gameDataFileName));
    }

    [Fact]
    public void A_dropped_folder_or_missing_file_is_refused_in_a_line()
    {
        var game = new Installation().Run("Home");
        game.Step();
        Drop(game, _dir);
        Assert.Contains("cannot be opened", game.LabelText("Drop message text"));
        Drop(game, Path.Combine(_dir, "gone.sgf"));
        Assert.Contains("cannot be opened", game.LabelText("Drop message text"));
        // In the player's words, not the system's message with its path.
        Assert.Contains("it is not there", game.LabelText("Drop message text"));
        Assert.DoesNotContain(_dir, game.LabelText("Drop message text"));
        Assert.Equal("Home", game.Scene.Name);
    }

    [Fact]
    public void The_record_list_shows_players_result_length_and_date_and_lists_plain_records()
    {
        var install = new Installation();
        var folder = RecordFiles.Folder(install.Data);
        folder.WriteAllText("2026-12-24_09-00-00.sgf", Record);
        folder.WriteAllText("2026-12-25_10-00-00.txt", "c1-c5/f5");
        folder.WriteAllText("2026-12-25_11-00-00.sgf", "(;GM[18]SZ[10];W[zz");
        var game = install.Run("Home");
        game.Step();
        game.PressButton("Open record button");
        Assert.Equal("2026-12-25_11-00-00.sgf", game.LabelText("Record file 1 text"));
        Assert.StartsWith("Cannot be read", game.LabelText("Record file 1 details"));
        Assert.Equal("No result · 1 turn", game.LabelText("Record file 2 details"));
        Assert.Equal("Ann – Computer (Easy) · White won · 3 turns · 2026-12-24", game.LabelText("Record file 3 details"));
    }
}
