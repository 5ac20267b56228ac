using System.Diagnostics;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

/// <summary>Nothing a player does or suffers loses the match: saves, lost preferences, going back, confirmations, failures.</summary>
public class KeepingTheMatchTests
{
    private static GameDataHolder Saved(MemoryDataFolder data) => Json.Deserialize<GameDataHolder>(data.Files["data.json"])!;

    private static bool Interactable(HeadlessHost game, string button) => game.Object(button).GetComponent<Button>()!.Interactable;

    [Fact]
    public void The_match_is_written_after_every_turn_undo_and_redo_and_when_the_application_quits()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        var match = MatchDriver.On(game);
        match.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.Equal(1, Saved(install.Data).turns);
        match.TapTurn(P(3, 10), P(3, 7), P(3, 9));
        Assert.Equal(2, Saved(install.Data).turns);
        game.PressButton("Undo button");
        Assert.Equal((1, true), (Saved(install.Data).turns, Saved(install.Data).moved_an_amazon));
        game.PressButton("Redo button");
        Assert.Equal((2, false), (Saved(install.Data).turns, Saved(install.Data).moved_an_amazon));

        // Half a turn is written when the application quits.
        match.Tap(P(8, 1));
        match.Tap(P(8, 4));
        game.Host.NotifyQuitting();
        var r = Saved(install.Data);
        Assert.Equal((2, true), (r.turns, r.moved_an_amazon));
        Assert.Null(SavedMatchCheck.Problem(r));
    }

    public static TheoryData<string, Action<DiskInstallation>> LostPreferences => new()
    {
        { "missing", d => File.Delete(d.ConfigFile("prefs.json")) },
        { "empty", d => File.WriteAllText(d.ConfigFile("prefs.json"), "") },
        { "truncated", d => File.WriteAllText(d.ConfigFile("prefs.json"), File.ReadAllText(d.ConfigFile("prefs.json"))[..20]) },
        { "an empty object", d => File.WriteAllText(d.ConfigFile("prefs.json"), "{}") },
        { "an array", d => File.WriteAllText(d.ConfigFile("prefs.json"), "[]") },
        { "null", d => File.WriteAllText(d.ConfigFile("prefs.json"), "null") },
        { "wrong types", d => File.WriteAllText(d.ConfigFile("prefs.json"), "{\"ints\":{\"resumable\":\"yes\"},\"floats\":[],\"strings\":7}") },
        { "binary", d => File.WriteAllBytes(d.ConfigFile("prefs.json"), new byte[] { 0, 255, 254, 1, 2, 3, 0x1b, 0x80 }) },
        { "a folder", d => { File.Delete(d.ConfigFile("prefs.json")); Directory.CreateDirectory(d.ConfigFile("prefs.json")); } },
        { "not readable", d => d.ConfigOps.Fault = (op, path) => op == "read" && path.EndsWith("prefs.json") ? new UnauthorizedAccessException("denied") : null },
    };

    [Theory, MemberData(nameof(LostPreferences))]
    public void Damaged_or_missing_preferences_leave_the_saved_match_resumable(string what, Action<DiskInstallation> damage)
    {
        using var disk = new DiskInstallation();
        var first = disk.Run(prefs: p => Installation.TwoPlayer(p, board: "FlipPiecesRotation"));
        first.Step();
        MatchDriver.On(first).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        first.PressButton("Home button");
        damage(disk);

        var game = disk.Run("Home");
        game.Step();
        Assert.True(Interactable(game, "Resume button"), what);
        game.PressButton("Resume button");
        Assert.Equal(("GameScene", 1), (game.Scene.Name, Installation.Gm.turns));
        Assert.True(File.Exists(disk.DataFile("data.json")));
    }

    [Theory]
    [InlineData("Two players button", "After each turn: Turn the board")]
    [InlineData("Computer button", "Board size: 6 × 6")]
    public void Back_from_a_new_match_screen_keeps_the_saved_match_and_its_settings(string screen, string touched)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, board: "None", inc: 5));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Home button");
        string[] keys = { "board_option", "map_size", "comp_difficulty", "time_inc", "start_time", "size_big", "new_game", "resumable" };
        string Stored()
        {
            var store = new FilePreferenceStore(install.Config, "prefs.json", _ => { });
            return string.Join(",", keys.Select(k => $"{store.GetInt(k)}/{store.GetFloat(k)}/{store.GetString(k)}"));
        }
        string before = Stored();

        game.PressButton(screen);
        game.Step(3);
        game.PressButton(touched);
        game.Step(3);
        game.PressButton("Back button");
        game.Step();
        Assert.Equal(before, Stored());
        Assert.True(Interactable(game, "Resume button"));
        game.PressButton("Resume button");
        var gm = Installation.Gm;
        Assert.Equal((1, Amazons.Rules.ChangeBoardAfterMove.None, 5f, false, 10), (gm.turns, gm.change_in_board_after_move, gm.time_increment, gm.ai_black, gm.width));
    }

    [Fact]
    public void Rematch_and_new_match_ask_first_in_an_unfinished_match()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));

        game.PressButton("Rematch button");
        Assert.True(game.Shown("Confirm panel"));
        // The question takes the presses meant for the board.
        MatchDriver.On(game).Tap(P(3, 10));
        Assert.Null(Installation.Gm.piece_selected);
        game.PressButton("Cancel button");
        game.Step();
        Assert.False(game.Shown("Confirm panel"));
        Assert.Equal(1, Installation.Gm.turns);

        game.PressButton("New match button");
        Assert.Equal("GameScene", game.Scene.Name);
        game.PressButton("Confirm button");
        game.Step();
        Assert.Equal("NewGameSettings", game.Scene.Name);
        // Agreed once on the match screen: starting does not ask again.
        game.PressButton("Start button");
        Assert.Equal(("GameScene", 0), (game.Scene.Name, Installation.Gm.turns));

        game.PressButton("Rematch button");
        Assert.False(game.Shown("Confirm panel"));
    }

    [Theory]
    [InlineData("NewGameSettings", "Start button", "Start new match")]
    [InlineData("NewGameComputer", "Start button", "Start new match")]
    [InlineData("Settings", "Start over button", "Forget it")]
    public void Starting_over_from_the_menus_asks_while_an_unfinished_match_is_saved(string screen, string button, string yes)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Home button");
        game.Host.LoadScene(screen);
        game.Step(2);

        game.PressButton(button);
        Assert.Equal(screen, game.Scene.Name);
        Assert.Equal(yes, game.LabelText("Confirm button text"));
        game.PressButton("Cancel button");
        game.Step();
        Assert.Equal(screen, game.Scene.Name);
        Assert.True(install.Data.Exists("data.json"));

        game.PressButton(button);
        game.PressButton("Confirm button");
        game.Step();
        Assert.NotEqual(screen, game.Scene.Name);
    }

    [Fact]
    public void A_failed_save_is_shown_with_its_place_and_closing_asks_once_more()
    {
        using var disk = new DiskInstallation();
        var game = disk.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        Assert.True(QuitGuard.MayQuit(game.Host));
        disk.DataOps.Fault = (op, _) => op == "create" ? new IOException("No space left on device") : null;
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step();
        Assert.True(game.Shown("Save notice"));
        Assert.Contains(disk.DataFile("data.json"), game.Host.Saves.Text);
        Assert.Contains("the disk is full", game.LabelText("Save notice text").Replace("\n", " "));
        // The player can put the notice away; a new failure after a good save shows it again.
        game.PressButton("Save notice");
        game.Step();
        Assert.False(game.Shown("Save notice"));
        Assert.True(game.Host.Saves.MatchSaveFailed);

        Assert.False(QuitGuard.MayQuit(game.Host));
        Assert.True(game.Shown("Confirm panel"));
        game.PressButton("Cancel button");
        game.Step();
        Assert.False(game.App.QuitRequested);
        Assert.False(QuitGuard.MayQuit(game.Host));
        // Closing again while asked is the answer.
        Assert.True(QuitGuard.MayQuit(game.Host));

        // Once the disk is back, the next turn is saved and the notice goes.
        disk.DataOps.Fault = (_, _) => null;
        game.PressButton("Cancel button");
        MatchDriver.On(game).TapTurn(P(3, 10), P(3, 7), P(3, 9));
        game.Step();
        Assert.False(game.Shown("Save notice"));
        Assert.True(QuitGuard.MayQuit(game.Host));
    }

    [Fact]
    public void Quit_on_the_home_screen_after_a_failed_save_asks_too()
    {
        using var disk = new DiskInstallation();
        var game = disk.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        disk.DataOps.Fault = (op, _) => op == "create" ? new IOException("Read-only file system") : null;
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Home button");
        game.Step();
        Assert.True(game.Shown("Save notice"));
        game.PressButton("Quit button");
        Assert.True(game.Shown("Confirm panel"));
        Assert.False(game.App.QuitRequested);
        game.PressButton("Confirm button");
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void A_saved_match_that_may_not_be_read_is_left_alone_and_the_game_runs_without_saving()
    {
        using var disk = new DiskInstallation();
        File.WriteAllText(disk.DataFile("data.json"), "kept as it is");
        disk.DataOps.Fault = (op, path) => op == "read" && path.EndsWith("data.json") ? new UnauthorizedAccessException("denied") : null;
        var game = disk.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.SetInt("new_game", 0);
            p.SetInt("resumable", 1);
        });
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Rematch button");
        game.PressButton("Confirm button");
        Assert.Equal("kept as it is", File.ReadAllText(disk.DataFile("data.json")));
        Assert.Single(Directory.GetFileSystemEntries(disk.DataDir));
        Assert.True(game.Shown("Save notice"));
        Assert.Contains("does not save", game.Host.Saves.Text);
    }

    public static TheoryData<string, Action<string>> NotFiles => new()
    {
        { "a folder", path => Directory.CreateDirectory(Path.Combine(path, "inside")) },
        { "a named pipe", path => Process.Start("mkfifo", path)!.WaitForExit() },
        { "a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a link to a folder", path => File.CreateSymbolicLink(path, Path.GetTempPath()) },
        { "a file of many megabytes", path => File.WriteAllBytes(path, new byte[DataFiles.MaxBytes + 1]) },
    };

    [Theory, MemberData(nameof(NotFiles))]
    public void What_is_not_a_saved_match_file_is_refused_kept_aside_and_saving_goes_on(string what, Action<string> make)
    {
        using var disk = new DiskInstallation();
        make(disk.DataFile("data.json"));
        var game = disk.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.SetInt("new_game", 0);
            p.SetInt("resumable", 1);
        });
        game.Step();
        Assert.Equal(0, Installation.Gm.turns);
        var aside = DamagedFileTests.Aside(Directory.GetFileSystemEntries(disk.DataDir).Select(Path.GetFileName)!, "data.json");
        Assert.Single(aside);
        Assert.Contains("kept aside", game.Host.Saves.Text);
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.True(File.Exists(disk.DataFile("data.json")), what);
        Assert.Equal(1, Json.Deserialize<GameDataHolder>(File.ReadAllText(disk.DataFile("data.json")))!.turns);
    }

    [Fact]
    public void Only_the_games_own_stale_temporary_files_are_removed()
    {
        using var disk = new DiskInstallation();
        string ours = $".data.json.{Guid.NewGuid():N}.tmp";
        var others = new[] { ".data.json.notes.tmp", "data.json.tmp", "mine.txt" };
        File.WriteAllText(disk.DataFile(ours), "{");
        foreach (var o in others)
            File.WriteAllText(disk.DataFile(o), "x");
        Directory.CreateDirectory(disk.DataFile($".x.{Guid.NewGuid():N}.tmp"));
        Assert.Equal(1, new DiskDataFolder(disk.DataDir).RemoveStaleTemporaries());
        Assert.False(File.Exists(disk.DataFile(ours)));
        Assert.All(others, o => Assert.True(File.Exists(disk.DataFile(o))));
    }

    [Fact]
    public void A_folder_that_cannot_be_listed_is_told_and_left_alone()
    {
        using var disk = new DiskInstallation();
        disk.DataOps.Fault = (op, _) => op == "names" ? new UnauthorizedAccessException("denied") : null;
        string? told = null;
        Assert.Equal(0, new DiskDataFolder(disk.DataDir, disk.DataOps).RemoveStaleTemporaries(line => told = line));
        Assert.Contains("cannot be listed (no permission)", told);
    }

    [Fact]
    public void A_second_copy_on_the_same_folders_says_so_and_writes_nothing()
    {
        using var disk = new DiskInstallation();
        using var first = FolderLock.TryTake(disk.DataDir);
        Assert.NotNull(first);
        Assert.Null(FolderLock.TryTake(disk.DataDir));

        var saves = new SaveStatus();
        saves.TurnOffAllWrites("The game is already running with the folder " + disk.DataDir + "; this window does not save");
        File.WriteAllText(disk.ConfigFile("prefs.json"), "damaged");
        File.WriteAllText(disk.DataFile("data.json"), "damaged too");
        var before = Directory.GetFileSystemEntries(disk.Root, "*", SearchOption.AllDirectories).OrderBy(p => p).ToArray();
        var game = new HeadlessHost(Amazons.Scenes.GameScenes.Library(), "Home", dataFolder: new DiskDataFolder(disk.DataDir),
            configFolder: new DiskDataFolder(disk.ConfigDir), saves: saves);
        game.Step();
        Assert.True(game.Shown("Save notice"));
        Assert.Contains("already running", game.LabelText("Save notice text"));
        game.PressButton("Two players button");
        game.PressButton("Start button");
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Home button");
        game.Host.NotifyQuitting();
        Assert.Equal(before, Directory.GetFileSystemEntries(disk.Root, "*", SearchOption.AllDirectories).OrderBy(p => p).ToArray());
        Assert.Equal("damaged too", File.ReadAllText(disk.DataFile("data.json")));
    }
}
