using Amazons.Records;
using Amazons.Scenes;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Persistence;

public class ByteOrderMarkTests
{
    private const string Bom = "\uFEFF";
    private const string Record = "(;FF[4]GM[18]SZ[10]AW[cj][hj][ah][jh]AB[ca][ha][ac][jc]PL[W];W[cjcfff];B[cacded])";

    [Fact]
    public void Files_that_start_with_a_byte_order_mark_read_as_without_it()
    {
        using var disk = new DiskInstallation();
        var first = disk.Run(prefs: p => Installation.TwoPlayer(p, width: 8));
        first.Step();
        MatchDriver.On(first).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        first.PressButton("Home button");
        foreach (var file in new[] { disk.DataFile("data.json"), disk.ConfigFile("prefs.json") })
            File.WriteAllText(file, Bom + File.ReadAllText(file));

        var game = disk.Run("Home");
        game.Step();
        Assert.Equal("", game.Host.Saves.Text);
        Assert.Equal(8f, game.Host.Preferences.GetFloat("map_size"));
        game.PressButton("Resume button");
        game.Step();
        Assert.Equal((8, 1), (Installation.Gm.width, Installation.Gm.turns));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_with_a_byte_order_mark_opens(bool fromClipboard)
    {
        using var disk = new DiskInstallation();
        var game = disk.Run("Home", p => Installation.TwoPlayer(p));
        game.Step();
        if (fromClipboard)
        {
            game.App.Clipboard = Bom + Record;
            game.PressButton("Open record button");
            game.PressButton("Open clipboard button");
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(disk.DataDir, RecordFiles.FolderName));
            File.WriteAllText(Path.Combine(disk.DataDir, RecordFiles.FolderName, "r.sgf"), Record, new System.Text.UTF8Encoding(true));
            game.PressButton("Open record button");
            game.PressButton("Record file 1");
        }
        game.Step(2);
        Assert.Equal((GameSceneBuilder.Name, 2), (game.Scene.Name, Installation.Gm.turns));
    }
}
