using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

public class CannotSaveTests
{
    private static void Faults(DiskInstallation disk, string kind)
    {
        disk.DataOps.Fault = kind switch
        {
            "unreadable data.json" => (op, path) => op == "read" && path.EndsWith("data.json") ? new UnauthorizedAccessException("denied") : null,
            "read-only folder" => (op, _) => op is "create" or "aside" or "delete" ? new IOException("Read-only file system : '/x/.data.json.0123456789abcdef0123456789abcdef.tmp'") : null,
            _ => (_, _) => null,
        };
    }

    [Theory]
    [InlineData("unreadable data.json", "no permission")]
    [InlineData("read-only folder", "the folder is read-only")]
    public void A_run_that_cannot_save_says_why_and_asks_before_quitting_with_turns_in_play(string kind, string says)
    {
        using var disk = new DiskInstallation();
        File.WriteAllText(disk.DataFile("data.json"), "{}");
        Faults(disk, kind);
        var game = disk.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        // Nothing played yet: nothing to lose.
        Assert.True(QuitGuard.MayQuit(game.Host));
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step();
        Assert.Contains(says, game.Host.Saves.Text);
        Assert.DoesNotContain(".tmp", game.Host.Saves.Text);
        Assert.False(QuitGuard.MayQuit(game.Host));
        Assert.Contains("lose the match", game.LabelText("Confirm text").Replace('\n', ' '));
        Assert.Equal("{}", File.ReadAllText(disk.DataFile("data.json")));
    }

    [Fact]
    public void A_saved_match_that_is_a_link_to_nothing_is_set_aside_and_the_run_saves()
    {
        using var disk = new DiskInstallation();
        File.CreateSymbolicLink(disk.DataFile("data.json"), disk.DataFile("gone.json"));
        var game = disk.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        Assert.Contains("link to nothing", game.Host.Saves.Text);
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.Equal(1, Json.Deserialize<GameDataHolder>(File.ReadAllText(disk.DataFile("data.json")))!.turns);
        Assert.True(QuitGuard.MayQuit(game.Host));
    }

    [Fact]
    public void A_lost_data_folder_stops_the_saves_and_says_so()
    {
        using var disk = new DiskInstallation();
        var game = disk.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        var d = MatchDriver.On(game);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        string saved = File.ReadAllText(disk.DataFile("data.json"));
        // Another copy took the folder over: whatever it wrote stays.
        game.Host.Saves.DataFolderLost = () => "The folder was removed while the game ran";
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        game.Step();
        Assert.Equal(saved, File.ReadAllText(disk.DataFile("data.json")));
        Assert.True(game.Shown("Save notice"));
        Assert.Contains("removed while the game ran", game.Host.Saves.Text);
        Assert.False(QuitGuard.MayQuit(game.Host));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("lock file")]
    public void A_folder_lock_knows_when_its_folder_or_file_was_removed(string removed)
    {
        string root = Path.Combine(Path.GetTempPath(), "amazons-lock-" + Guid.NewGuid().ToString("N"));
        string folder = Path.Combine(root, "data");
        try
        {
            using var held = FolderLock.TryTake(folder)!;
            Assert.Null(held.NotWritable);
            Assert.Null(held.Lost());
            Assert.Null(FolderLock.TryTake(folder));
            if (removed == "folder")
                Directory.Delete(root, true);
            else
                File.Delete(Path.Combine(folder, FolderLock.FileName));
            Assert.Contains("was removed", held.Lost());
            // This is why: a second copy can now take the folder.
            using var second = FolderLock.TryTake(folder);
            Assert.NotNull(second);
            Assert.NotNull(held.Lost());
        }
        finally
        {
            if (Directory.Exists(root))
                Directory.Delete(root, true);
        }
    }
}
