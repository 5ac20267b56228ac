using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

public class DamagedFileTests
{
    /// <summary>The names a damaged file was kept aside under.</summary>
    public static string[] Aside(IEnumerable<string> names, string name) =>
        names.Where(n => n.StartsWith(name + ".corrupt-", StringComparison.Ordinal)).OrderBy(n => n, StringComparer.Ordinal).ToArray();

    private static string ValidRecord()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        game.PressButton("Home button");
        return install.Data.Files["data.json"];
    }

    /// <summary>Two turns played and the second taken back whole: one turn on the board, one to redo.</summary>
    private static string RecordWithRedo()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        var match = MatchDriver.On(game);
        match.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        match.TapTurn(P(3, 10), P(3, 7), P(3, 9));
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        return install.Data.Files["data.json"];
    }

    private static readonly Lazy<string> Valid = new(ValidRecord);
    private static readonly Lazy<string> WithRedo = new(RecordWithRedo);

    public static TheoryData<string, string> DamagedMatches()
    {
        string v = Valid.Value;
        string Edit(string from, string to) => v.Contains(from) ? v.Replace(from, to) : throw new InvalidOperationException($"fixture lacks {from}");
        string History(Action<GameDataHolder> change)
        {
            var r = Json.Deserialize<GameDataHolder>(WithRedo.Value)!;
            change(r);
            return Json.Serialize(r);
        }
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
            { "larger than a saved match can be", v + new string(' ', DataFiles.MaxBytes) },
            // Histories that cannot have happened: undo or redo would break the board.
            { "redo moves through a queen", History(r => r.past_moves_data[1].to_pos = P(3, 4)) },
            { "redo shoots onto a queen", History(r => r.past_fires_pos[1] = P(3, 5)) },
            { "redo moves a queen of the side not to move", History(r => r.past_moves_data[1] = new PieceMoveData(r.pieces_data[1].id, P(8, 2), P(8, 1))) },
            { "redo moves from an empty square", History(r => r.past_moves_data[1].from_pos = P(4, 10)) },
            { "more arrows than moves", History(r => r.past_fires_pos.Add(P(9, 9))) },
            { "the board is not where the moves lead", History(r => r.past_moves_data[0].to_pos = P(3, 6)) },
            { "a queen lost its own history", History(r => r.pieces_data[0].past_moves.Clear()) },
            { "the arrow on the board is not the one shot", History(r => r.fires_pos[0] = P(7, 5)) },
        };
    }

    private static Action<IPreferenceStore> Resuming => p =>
    {
        Installation.TwoPlayer(p);
        p.SetInt("new_game", 0);
        p.SetInt("resumable", 1);
    };

    [Theory, MemberData(nameof(DamagedMatches))]
    public void A_damaged_saved_match_gives_a_new_match_and_is_kept_aside_and_told(string what, string content)
    {
        var install = new Installation();
        install.Data.Files["data.json"] = content;
        var game = install.Run(prefs: Resuming);
        game.Step(3);
        var gm = Installation.Gm;
        Assert.True(gm.turns == 0 && gm.pieces.Count == 8 && gm.width == 10, what);
        var aside = Aside(install.Data.Files.Keys, "data.json");
        Assert.Single(aside);
        Assert.Equal(content, install.Data.Files[aside[0]]);
        Assert.False(install.Data.Exists("data.json"));
        Assert.True(game.Shown("Save notice"), what);
        Assert.Contains("kept aside as " + aside[0], game.Host.Saves.Text);
    }

    [Fact]
    public void The_valid_fixtures_themselves_resume()
    {
        foreach (var (record, turns) in new[] { (Valid.Value, 1), (WithRedo.Value, 1) })
        {
            var install = new Installation();
            install.Data.Files["data.json"] = record;
            var game = install.Run(prefs: Resuming);
            Assert.Equal(turns, Installation.Gm.turns);
            Assert.False(game.Shown("Save notice"));
        }
        // And the redo tail plays back on the board.
        var again = new Installation();
        again.Data.Files["data.json"] = WithRedo.Value;
        var host = again.Run(prefs: Resuming);
        host.Step();
        host.PressButton("Redo button");
        host.PressButton("Redo button");
        Assert.Equal((2, P(3, 7)), (Installation.Gm.turns, Installation.Gm.pieces[4].position));
    }

    [Fact]
    public void Two_damaged_copies_in_a_row_both_survive()
    {
        var install = new Installation();
        foreach (var content in new[] { "first damage", "second damage" })
        {
            install.Data.Files["data.json"] = content;
            install.Config.Files["prefs.json"] = content;
            install.Run(prefs: Resuming).Step();
        }
        foreach (var name in new[] { "data.json", "prefs.json" })
        {
            var aside = Aside(install.Data.Files.Keys.Concat(install.Config.Files.Keys), name);
            Assert.Equal(2, aside.Length);
            var contents = aside.Select(n => install.Data.Files.GetValueOrDefault(n) ?? install.Config.Files[n]).ToHashSet();
            Assert.Equal(new HashSet<string> { "first damage", "second damage" }, contents);
        }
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
        var status = new SaveStatus();
        var store = new FilePreferenceStore(folder, "prefs.json", log.Add, status);
        Assert.False(store.HasKey("resumable"));
        var aside = Aside(folder.Files.Keys, "prefs.json");
        Assert.Equal(content, folder.Files[Assert.Single(aside)]);
        Assert.Single(log);
        Assert.Contains(aside[0], status.Text);
        store.SetInt("resumable", 1);
        store.Save();
        Assert.Equal(1, new FilePreferenceStore(folder, "prefs.json", log.Add).GetInt("resumable"));
    }
}
