using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Persistence;

public class PreferenceRangeTests
{
    [Theory]
    [InlineData(float.NaN, "50%")]
    [InlineData(float.PositiveInfinity, "50%")]
    [InlineData(7f, "100%")]
    [InlineData(-1f, "0%")]
    public void A_volume_out_of_range_shows_and_plays_within_it(float stored, string shown)
    {
        var install = new Installation();
        var game = install.Run("DuringGameSettings", p => p.SetFloat("volume", stored));
        game.Step(2);
        Assert.Equal(shown, game.LabelText("Volume value"));
        Assert.InRange(game.Audio.MasterVolume, 0f, 1f);
    }

    /// <summary>Each key stored out of its range, and what the new match makes of it.</summary>
    public static TheoryData<string, float, string> Values => new()
    {
        { "time_inc", float.NaN, "inc 0" },
        { "time_inc", -3, "inc 0" },
        { "time_inc", 1e30f, "inc 86400" },
        { "start_time", float.NegativeInfinity, "start 0 up" },
        { "start_time", 1e30f, "start 86400 down" },
        { "map_size", float.NaN, "width 10" },
        { "comp_difficulty", float.NaN, "two players" },
        { "comp_difficulty", -50, "two players" },
        { "size_big", 5, "small marker" },
        { "computer_white", 3, "computer black" },
    };

    [Theory, MemberData(nameof(Values))]
    public void Every_key_reads_within_its_range(string key, float value, string expected)
    {
        var install = new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            if (key == "computer_white")
                p.SetFloat("comp_difficulty", 0);
            if (key is "size_big" or "computer_white")
                p.SetInt(key, (int)value);
            else
                p.SetFloat(key, value);
        });
        game.Step();
        var gm = Installation.Gm;
        string actual = expected.Split(' ')[0] switch
        {
            "inc" => $"inc {gm.time_increment}",
            "start" => $"start {gm.starting_time} {(gm.clocks_descending ? "down" : "up")}",
            "width" => $"width {gm.width}",
            "two" or "computer" => gm.ai_black ? "computer black" : gm.ai_white ? "computer white" : "two players",
            _ => gm.tileHighlighter!.cur_highlighter == gm.tileHighlighter.highlighter_big ? "big marker" : "small marker",
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void A_resume_key_out_of_range_offers_no_resume()
    {
        var p = new FilePreferenceStore(new MemoryDataFolder(), "prefs.json", _ => { });
        p.SetInt("resumable", 7);
        Assert.Equal(0, Prefs.Resumable.Get(p));
        p.SetFloat("time_spent", float.NaN);
        Assert.Equal(0f, Prefs.TimeSpent.Get(p));
    }
}
