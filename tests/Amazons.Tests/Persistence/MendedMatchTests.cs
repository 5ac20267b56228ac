using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

public class MendedMatchTests
{
    /// <summary>A saved two-player match: one turn each on 10 by 10 (or played out on 6 by 6), and a queen moved in the third when asked.</summary>
    private static (Installation install, GameDataHolder record) Saved(bool halfMade = false, bool playedOut = false)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, width: playedOut ? 6 : 10));
        game.Step();
        var d = MatchDriver.On(game);
        if (playedOut)
        {
            d.PlayOut(5);
        }
        else
        {
            d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
            d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
            if (halfMade)
                d.Drag(P(8, 1), P(8, 4));
        }
        game.PressButton("Home button");
        game.Step();
        return (install, Json.Deserialize<GameDataHolder>(install.Data.Files["data.json"])!);
    }

    public static TheoryData<string> Damage => new() { "selects a queen of the side not to move", "half-made turn names another queen", "over while white can move", "over but saved as going on", "over with the wrong winner" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void What_can_be_mended_is_mended_and_said(string damage)
    {
        bool over = damage.StartsWith("over but") || damage.Contains("wrong winner");
        var (install, r) = Saved(halfMade: damage.StartsWith("half-made"), playedOut: over);
        var expected = (r.game_ended, r.end_result, r.string_end_result);
        switch (damage)
        {
            case "selects a queen of the side not to move":
                r.piece_selected_id = r.pieces_data.First(q => !q.is_white).id;
                break;
            case "half-made turn names another queen":
                r.piece_selected_id = r.pieces_data.First(q => q.is_white && q.position == P(1, 3)).id;
                break;
            case "over while white can move":
                (r.game_ended, r.end_result, r.string_end_result) = (true, EndResult.BlackWon, "Black Won!");
                break;
            case "over but saved as going on":
                (r.game_ended, r.end_result, r.string_end_result) = (false, EndResult.NoEnd, "No end yet");
                break;
            default:
                r.end_result = r.end_result == EndResult.WhiteWon ? EndResult.BlackWon : EndResult.WhiteWon;
                break;
        }
        install.Data.Files["data.json"] = Json.Serialize(r);
        var game = install.Run();
        game.Step(2);
        var gm = Installation.Gm;
        Assert.True(gm.game_resumed);
        Assert.Contains("was mended", game.Host.Saves.Text);
        Assert.Equal(expected, (gm.game_ended, gm.end_result, gm.string_end_result));
        if (damage.StartsWith("half-made"))
            Assert.Equal((P(8, 4), true), (gm.piece_selected!.position, gm.piece_selected.waiting_to_shoot));
        else if (!over)
            Assert.Null(gm.piece_selected);
        // Playing on from a mended match saves it as it now is.
        if (!over && !damage.StartsWith("half-made"))
        {
            MatchDriver.On(game).TapTurn(P(8, 1), P(8, 4), P(8, 2));
            Assert.Equal(3, Json.Deserialize<GameDataHolder>(install.Data.Files["data.json"])!.turns);
        }
    }

    [Fact]
    public void A_match_over_with_a_turn_half_made_is_refused_and_kept_aside()
    {
        var (install, r) = Saved(halfMade: true);
        r.game_ended = true;
        string text = Json.Serialize(r);
        install.Data.Files["data.json"] = text;
        var game = install.Run();
        game.Step();
        Assert.False(Installation.Gm.game_resumed);
        Assert.Equal(text, install.Data.Files[Assert.Single(DamagedFileTests.Aside(install.Data.Files.Keys, "data.json"))]);
        Assert.Contains("half made", game.Host.Saves.Text);
    }

    [Theory]
    [InlineData("resigned")]
    [InlineData("lost on time")]
    public void A_match_that_ends_off_the_board_is_saved_at_once(string how)
    {
        var install = new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p, start: 2);
            p.SetInt("clock_zero_loses", 1);
        });
        game.Step();
        var d = MatchDriver.On(game);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        if (how == "resigned")
            d.Gm.Resign();
        else
            game.Wait(3);
        Assert.True(d.Gm.game_ended);
        // Killed now, without leaving the match: the result is on disk.
        var saved = Json.Deserialize<GameDataHolder>(install.Data.Files["data.json"])!;
        Assert.Equal((true, d.Gm.end_result, d.Gm.string_end_result), (saved.game_ended, saved.end_result, saved.string_end_result));
    }
}
