using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Persistence;

[Collection(SceneCollection.Name)]
public class DamagedFileTests
{
    private static string ValidRecord()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        game.PressButton("Home button");
        return install.Data.Files["data.json"];
    }

    private static readonly Lazy<string> Valid = new(ValidRecord);

    public static TheoryData<string, string> DamagedMatches()
    {
        string v = Valid.Value;
        string Edit(string from, string to) => v.Contains(from) ? v.Replace(from, to) : throw new InvalidOperationException($"fixture lacks {from}");
        return new TheoryData<string, string>
        {
            { "empty", "" },
            { "truncated", v[..(v.Length / 2)] },
            { "null", "null" },
            { "not JSON", "this is not a saved match" },
            { "an array", "[1,2,3]" },
            { "wrong type", Edit("\"turns\":1", "\"turns\":\"one\"") },
            { "huge number", Edit("\"turns\":1", "\"turns\":1e40") },
            { "NaN time", Edit("\"starting_time\":600", "\"starting_time\":\"NaN\"") },
            { "too deep", new string('[', 5000) + new string(']', 5000) },
            { "unknown result", Edit("\"end_result\":2", "\"end_result\":999") },
            { "unknown piece id", Edit("\"piece_id\":1", "\"piece_id\":77") },
            { "two queens on one square", Edit("\"position\":{\"x\":8,\"y\":1}", "\"position\":{\"x\":3,\"y\":5}") },
            { "width 0", Edit("\"width\":10,\"white_king", "\"width\":0,\"white_king") },
            { "width 5", Edit("\"width\":10,\"white_king", "\"width\":5,\"white_king") },
            { "width 300", Edit("\"width\":10,\"white_king", "\"width\":300,\"white_king") },
            { "empty object", "{}" },
        };
    }

    [Theory, MemberData(nameof(DamagedMatches))]
    public void A_damaged_saved_match_gives_a_new_match_and_is_kept_aside(string what, string content)
    {
        var install = new Installation();
        install.Data.Files["data.json"] = content;
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.SetInt("new_game", 0);
            p.SetInt("resumable", 1);
        });
        game.Step(3);
        var gm = Installation.Gm;
        Assert.True(gm.turns == 0 && gm.pieces.Count == 8 && gm.width == 10, what);
        Assert.Equal(content, install.Data.Files["data.json.corrupt"]);
        Assert.False(install.Data.Exists("data.json"));
        Assert.Contains(game.App.Lines, l => l.Contains("kept aside"));
    }

    [Fact]
    public void The_valid_fixture_itself_resumes()
    {
        var install = new Installation();
        install.Data.Files["data.json"] = Valid.Value;
        install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.SetInt("new_game", 0);
            p.SetInt("resumable", 1);
        });
        Assert.Equal(1, Installation.Gm.turns);
    }

    [Theory]
    [InlineData("")]
    [InlineData("{\"ints\":")]
    [InlineData("null")]
    [InlineData("[]")]
    [InlineData("{\"ints\":{\"resumable\":\"x\"}}")]
    [InlineData("{\"ints\":null,\"floats\":{},\"strings\":{}}")]
    public void A_damaged_preference_file_gives_defaults_and_is_kept_aside(string content)
    {
        var folder = new MemoryDataFolder();
        folder.Files["prefs.json"] = content;
        var log = new List<string>();
        var store = new FilePreferenceStore(folder, "prefs.json", log.Add);
        Assert.False(store.HasKey("resumable"));
        Assert.Equal(content, folder.Files["prefs.json.corrupt"]);
        Assert.Single(log);
        store.SetInt("resumable", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(folder, "prefs.json", log.Add).GetInt("resumable"));
    }
}
