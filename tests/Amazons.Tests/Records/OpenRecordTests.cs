using Amazons.Persistence;
using Amazons.Records;
using Amazons.Scenes;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Records;

public class OpenRecordTests
{
    private const string Record = "(;FF[4]GM[18]SZ[10]PW[Human]PB[Computer (Easy)]AW[cj][hj][ah][jh]AB[ca][ha][ac][jc]PL[W];W[cjcfff];B[cacded];W[hjhghf])";

    private static (Installation install, Amazons.Platform.Headless.HeadlessHost game) Home()
    {
        var install = new Installation();
        var game = install.Run("Home", p => Installation.TwoPlayer(p));
        game.Step();
        return (install, game);
    }

    [Fact]
    public void A_record_from_records_opens_as_a_two_player_match_at_its_last_turn_ready_to_play_on()
    {
        var (install, game) = Home();
        RecordFiles.Folder(install.Data).WriteAllText("2026-12-24_09-00-00.sgf", Record);
        game.PressButton("Open record button");
        Assert.True(game.Shown("Open record panel"));
        Assert.Equal("2026-12-24_09-00-00.sgf", game.LabelText("Record file 1 text"));
        game.PressButton("Record file 1");
        game.Step(3);
        Assert.Equal(GameSceneBuilder.Name, game.Scene.Name);
        var gm = Installation.Gm;
        Assert.Equal((3, false, false, false), (gm.turns, gm.whites_turn, gm.ai_white, gm.ai_black));
        Assert.Equal(P(8, 4), gm.pieces.Single(q => q.id == 2).position);
        Assert.Equal("c1-c5/f5 c10-c7/e7 h1-h4/h5", MatchRecord.From(gm).PlainTurns());
        // A record has no clock times: no clocks show and there is nothing to pause.
        game.Step(2);
        Assert.False(game.Shown("White clock") || game.Shown("Black clock"));
        Assert.Equal("", game.LabelText("White clock caption"));
        Assert.False(game.Object("Pause button").GetComponent<Amazons.Platform.Ui.Button>()!.Interactable);
        gm.RevertAMove();
        gm.RevertAMove();
        Assert.Equal(2, gm.turns);
        Assert.Equal(P(8, 1), gm.pieces.Single(q => q.id == 2).position);
    }

    [Theory]
    [InlineData("(;FF[4]GM[18]SZ[10];B[djddgd];W[dadddb])", "Turn 2:")]
    [InlineData("(;FF[4]GM[1]SZ[19];B[dd])", "GM[1]")]
    [InlineData("(;FF[4]GM[18]SZ[10];B[djdd", "cut short")]
    [InlineData("not a record at all", "not an SGF")]
    public void A_damaged_record_or_clipboard_junk_says_why_and_changes_nothing(string text, string mentions)
    {
        foreach (bool fromClipboard in new[] { false, true })
        {
            var (install, game) = Home();
            install.Data.WriteAllText(SaveGame._gameDataFileName, "{\"kept\":1}");
            game.PressButton("Open record button");
            if (fromClipboard)
            {
                game.App.Clipboard = text;
                game.PressButton("Open clipboard button");
            }
            else
            {
                RecordFiles.Folder(install.Data).WriteAllText("bad.sgf", text);
                game.PressButton("Open record close button");
                game.PressButton("Open record button");
                game.PressButton("Record file 1");
            }
            game.Step();
            Assert.Equal("Home", game.Scene.Name);
            Assert.Contains(mentions, game.LabelText("Open record message"));
            Assert.Equal("{\"kept\":1}", install.Data.ReadAllText(SaveGame._gameDataFileName));
        }
    }

    [Fact]
    public void No_record_is_opened_while_this_run_may_not_write_the_match()
    {
        var (install, game) = Home();
        install.Data.WriteAllText(SaveGame._gameDataFileName, "{\"kept\":1}");
        game.Host.Saves.TurnOffMatchWrites("another copy owns the folder");
        game.PressButton("Open record button");
        game.App.Clipboard = Record;
        game.PressButton("Open clipboard button");
        game.Step();
        Assert.Equal("Home", game.Scene.Name);
        Assert.Contains("not saved in this run", game.LabelText("Open record message"));
        Assert.Equal("{\"kept\":1}", install.Data.ReadAllText(SaveGame._gameDataFileName));
    }

    [Fact]
    public void A_record_where_black_moves_first_is_played_with_the_sides_exchanged()
    {
        var saved = RecordOpener.SavedMatch("(;GM[18]SZ[6]AW[ca][cf]AB[af][ff]PL[B];B[afacbc])");
        Assert.Null(SavedMatchCheck.Problem(saved));
        Assert.Equal((1, false), (saved.turns, saved.whites_turn));
        Assert.Equal(new[] { P(1, 4), P(6, 1) }, saved.pieces_data.Where(q => q.is_white).Select(q => q.position));
    }

    [Fact]
    public void Opening_a_record_over_an_unfinished_saved_match_asks_first()
    {
        var (install, game) = Home();
        FileManager.Save(install.Data, SaveGame._gameDataFileName, RecordOpener.SavedMatch("(;GM[18]SZ[8]AW[ch][fh][af][hf]AB[ca][fa][ac][hc]PL[W];W[chcdbd])"));
        string before = install.Data.ReadAllText(SaveGame._gameDataFileName);
        game.Host.Preferences.SetInt("resumable", 1);
        RecordFiles.Folder(install.Data).WriteAllText("r.sgf", Record);
        game.PressButton("Open record button");
        game.PressButton("Record file 1");
        Assert.Equal(Amazons.Menus.OpenRecordPanel.ReplaceQuestion, game.LabelText("Confirm text").Replace('\n', ' '));
        game.PressButton("Cancel button");
        game.Step();
        Assert.Equal(("Home", before), (game.Scene.Name, install.Data.ReadAllText(SaveGame._gameDataFileName)));
        game.PressButton("Record file 1");
        game.PressButton("Confirm button");
        game.Step(3);
        Assert.Equal((GameSceneBuilder.Name, 10, 3), (game.Scene.Name, Installation.Gm.width, Installation.Gm.turns));
    }

    [Fact]
    public void The_record_list_pages_through_older_records_newest_first()
    {
        var (install, game) = Home();
        var folder = RecordFiles.Folder(install.Data);
        for (int i = 10; i < 20; i++)
            folder.WriteAllText($"2026-12-{i}_09-00-00.sgf", Record);
        game.PressButton("Open record button");
        Assert.Equal("2026-12-19_09-00-00.sgf", game.LabelText("Record file 1 text"));
        Assert.False(game.Shown("Newer records button"));
        game.PressButton("Older records button");
        Assert.Equal("2026-12-11_09-00-00.sgf", game.LabelText("Record file 1 text"));
        Assert.Equal("2026-12-10_09-00-00.sgf", game.LabelText("Record file 2 text"));
        Assert.False(game.Shown("Record file 3") || game.Shown("Older records button"));
        game.PressButton("Record file 2");
        game.Step(3);
        Assert.Equal(GameSceneBuilder.Name, game.Scene.Name);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1536, 864)]
    public void The_open_record_panel_takes_every_click_meant_for_the_home_buttons_beneath(int w, int h)
    {
        var game = new Installation().Run("Home", p => p.SetInt("resumable", 0));
        game.Host.ScreenWidth = w;
        game.Host.ScreenHeight = h;
        game.Step();
        game.PressButton("Open record button");
        game.Step();
        foreach (var beneath in new[] { "Quit button", "Open record button", "Two players button", "Settings button" })
        {
            game.Tap(game.ScreenOfObject(beneath));
            game.Step();
            Assert.Equal("Home", game.Scene.Name);
            Assert.False(((Amazons.Platform.RecordingAppServices)game.Host.App).QuitRequested, $"a click on the panel over {beneath} quit the game");
            Assert.True(game.Shown("Open record panel"), $"a click over {beneath} closed the panel");
        }
        // The keys stay with the panel: Tab walks its own buttons, Escape closes it and the shade over the screen.
        Assert.True(game.Shown("Open record shade"));
        game.Input.PressKey(Amazons.Platform.Key.Tab);
        game.Step();
        Assert.Equal("Open clipboard button", game.Host.UiFocus.Focused?.gameObject.Name);
        game.Input.PressKey(Amazons.Platform.Key.Escape);
        game.Step();
        Assert.False(game.Shown("Open record panel") || game.Shown("Open record shade"));
        Assert.Equal("Home", game.Scene.Name);
    }

    // The side to move has no move in the record: the match opens over, lost by that side, and nothing was mended.
    [Theory]
    [InlineData("(;FF[4]GM[18]SZ[6]AW[af]AB[ae][bf][be][fa]PL[W])", false)]
    [InlineData("(;FF[4]GM[18]SZ[6]AB[af]AW[ae][bf][be][fa]PL[B])", false)]
    [InlineData("(;FF[4]GM[18]SZ[6]AB[af]AW[ae][bf][be][ca]PL[W];W[cacbcc])", true)]
    public void A_record_whose_side_to_move_is_shut_in_opens_as_over_without_saying_it_was_mended(string sgf, bool whiteWins)
    {
        var (install, game) = Home();
        RecordFiles.Folder(install.Data).WriteAllText("shut in.sgf", sgf);
        game.PressButton("Open record button");
        game.PressButton("Record file 1");
        game.Step(3);
        Assert.Equal(GameSceneBuilder.Name, game.Scene.Name);
        var gm = Installation.Gm;
        // A record where black starts is played with the sides exchanged, so its shut-in side is white here.
        Assert.Equal((true, whiteWins ? Amazons.Rules.EndResult.WhiteWon : Amazons.Rules.EndResult.BlackWon), (gm.game_ended, gm.end_result));
        Assert.DoesNotContain("mended", game.Host.Saves.Text);
    }

    // A named pipe with a long name in records/: its name and why it cannot be read stay inside the panel.
    [Theory]
    [InlineData(800, 600, 0.8f)]
    [InlineData(800, 600, 1.5f)]
    [InlineData(600, 800, 1.5f)]
    public void A_pipe_in_records_is_listed_with_its_problem_inside_the_panel(float w, float h, float size)
    {
        using var disk = new DiskInstallation();
        string records = Path.Combine(disk.DataDir, RecordFiles.FolderName);
        Directory.CreateDirectory(records);
        string name = "a named pipe that someone left in the records folder with a very long name indeed.sgf";
        System.Diagnostics.Process.Start("mkfifo", new[] { Path.Combine(records, name) })!.WaitForExit();
        var game = new Amazons.Platform.Headless.HeadlessHost(GameScenes.Library(), "Home", w, h,
            dataFolder: new Amazons.Platform.DiskDataFolder(disk.DataDir), configFolder: new Amazons.Platform.DiskDataFolder(disk.ConfigDir),
            configure: host => host.InterfaceSize = size);
        game.Step();
        game.PressButton("Open record button");
        game.Step();
        Assert.StartsWith("Cannot be read: not a regular file", game.LabelText("Record file 1 details"));
        var host = game.Host;
        var groups = new Dictionary<string, float>();
        Amazons.Platform.Ui.LabelFit.GroupSizes(host, host.UiDrawOrder(), FontWidths.Game.Width, groups);
        var panel = game.Object("Open record panel").GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(host);
        foreach (var label in new[] { "Record file 1 text", "Record file 1 details" })
        {
            var go = game.Object(label);
            var (text, box, pixels, _) = ScreenSweepTests.TextOf(host, go, go.GetComponent<Amazons.Platform.Ui.Label>()!, groups);
            Assert.True(pixels >= Amazons.Platform.Ui.TextFit.MinPixels, $"{label} at {pixels} px");
            Assert.True(text.x >= box.x - 1 && text.x + text.w <= box.x + box.w + 1, $"{label} {text} runs out of its box {box}");
            Assert.True(text.x >= panel.x && text.x + text.w <= panel.x + panel.w, $"{label} {text} runs out of the panel");
        }
    }
}

public class OpenRecordOverTheSavedMatchTests
{
    private const string Record = "(;FF[4]GM[18]SZ[10]AW[cj][hj][ah][jh]AB[ca][ha][ac][jc]PL[W];W[cjcfff];B[cacded])";

    [Theory]
    [InlineData("damaged")]
    [InlineData("unreadable")]
    public void A_saved_match_that_cannot_be_read_is_never_written_over(string kind)
    {
        using var disk = new DiskInstallation();
        const string old = "{\"turns\": 12, \"garb";
        File.WriteAllText(disk.DataFile("data.json"), old);
        if (kind == "unreadable")
            disk.DataOps.Fault = (op, path) => op == "read" && path.EndsWith("data.json") ? new UnauthorizedAccessException("denied") : null;
        var game = disk.Run("Home", p =>
        {
            p.SetInt("resumable", 1);
            p.SetInt("new_game", 0);
        });
        game.Step();
        game.App.Clipboard = Record;
        game.PressButton("Open record button");
        game.PressButton("Open clipboard button");
        game.Step(2);
        if (kind == "unreadable")
        {
            Assert.Equal("Home", game.Scene.Name);
            Assert.Contains("could not be read", game.LabelText("Open record message"));
            Assert.Equal(old, File.ReadAllText(disk.DataFile("data.json")));
            return;
        }
        Assert.Equal((GameSceneBuilder.Name, 2), (game.Scene.Name, Installation.Gm.turns));
        var aside = Amazons.Tests.Persistence.DamagedFileTests.Aside(Directory.GetFiles(disk.DataDir).Select(Path.GetFileName)!, "data.json");
        Assert.Equal(old, File.ReadAllText(disk.DataFile(Assert.Single(aside))));
        Assert.Contains("kept aside", game.Host.Saves.Text);
    }
}
