using Amazons.Match;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>The end of a match: its result beside the board, in words the player reads, and a box that closes.</summary>
public class EndBoxTests
{
    public static TheoryData<bool, bool, EndResult, EndReason, string, string> Results => new()
    {
        { false, false, EndResult.WhiteWon, EndReason.Board, "White Won!", "No black queen can move" },
        { false, false, EndResult.BlackWon, EndReason.Resignation, "Black Won!", "White resigned" },
        { false, false, EndResult.WhiteWon, EndReason.Time, "White Won!", "Black's clock ran out" },
        { false, true, EndResult.WhiteWon, EndReason.Board, "White Won!", "You won. No black queen can move" },
        { false, true, EndResult.BlackWon, EndReason.Board, "Black Won!", "You lost. No white queen can move" },
        { false, true, EndResult.BlackWon, EndReason.Resignation, "Black Won!", "You lost. You resigned" },
        { true, false, EndResult.WhiteWon, EndReason.Time, "White Won!", "You lost. Your clock ran out" },
        { true, false, EndResult.BlackWon, EndReason.Time, "Black Won!", "You won. The computer's clock ran out" },
    };

    [Theory]
    [MemberData(nameof(Results))]
    public void The_result_speaks_to_the_player_against_the_computer_and_names_the_reason(bool aiWhite, bool aiBlack, EndResult result, EndReason reason, string title, string why)
    {
        var gm = new GameManager { ai_white = aiWhite, ai_black = aiBlack, game_ended = true, end_result = result, end_reason = reason };
        Assert.Equal((title, why), MatchResult.Of(gm));
        gm.game_ended = false;
        Assert.Null(MatchResult.Of(gm));
    }

    /// <summary>A 6 by 6 match played at random to its end, the end box shown.</summary>
    private static MatchDriver Ended(float w, float h, int seed = 5, float interfaceSize = 1)
    {
        var d = new MatchDriver(width: 6);
        d.Game.Host.InterfaceSize = interfaceSize;
        d.Game.Host.ScreenWidth = w;
        d.Game.Host.ScreenHeight = h;
        d.Game.Step();
        var rng = new Random(seed);
        while (d.RandomHalfTurn(rng, false)) { }
        d.Game.Wait(0.6f);
        Assert.True(d.Game.Shown("End screen"));
        return d;
    }

    private static bool Inside((float x, float y, float w, float h) inner, (float x, float y, float w, float h) outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.x + inner.w <= outer.x + outer.w + 0.5f && inner.y + inner.h <= outer.y + outer.h + 0.5f;

    [Theory]
    [InlineData(1920, 1080, 1)]
    [InlineData(1080, 1920, 1)]
    [InlineData(1280, 800, 1)]
    [InlineData(1200, 800, 1)]
    [InlineData(1024, 768, 1)]
    [InlineData(1280, 1024, 1)]
    [InlineData(1920, 1080, 1.4f)]
    [InlineData(1080, 1920, 1.4f)]
    [InlineData(1024, 768, 1.4f)]
    [InlineData(1280, 800, 0.85f)]
    public void The_end_box_stands_beside_the_board_inside_the_window_and_clear_of_the_move_list(float w, float h, float interfaceSize)
    {
        var d = Ended(w, h, interfaceSize: interfaceSize);
        var game = d.Game;
        Assert.Equal(d.Gm.end_result == EndResult.WhiteWon ? "White Won!" : "Black Won!", game.LabelText("Result text"));
        int n = d.Gm.width;
        var low = game.ScreenOfWorld(0.5f - MatchLayout.FrameBand, 0.5f - MatchLayout.FrameBand);
        var high = game.ScreenOfWorld(n + 0.5f + MatchLayout.FrameBand, n + 0.5f + MatchLayout.FrameBand);
        var board = (low.x, low.y, high.x - low.x, high.y - low.y);
        var box = LayoutTests.Rect(game, "End screen");
        Assert.False(LayoutTests.Overlap(box, board), $"the end box {box} covers the board {board} on {w}x{h}");
        Assert.True(Inside(box, (0, 0, w, h)), $"the end box {box} leaves the window on {w}x{h}");
        if (w > h)
            Assert.False(LayoutTests.Overlap(box, LayoutTests.Rect(game, "Move list")), $"the end box covers the move list on {w}x{h}");
        // Everything in it stays inside it, and no two of its controls meet.
        var parts = new[] { "Result text", "Result reason", "End close button", "End rematch button", "End new match button", "End save record button", "End copy record button" }
            .Where(game.Shown).ToArray();
        // The record buttons are in the move list beside a landscape board, in the box on a portrait one.
        Assert.Equal(w <= h, game.Shown("End copy record button"));
        Assert.True(game.Shown("Analysis panel") && game.Shown("Evaluation bar"), "the engine's view stands beside the end box after a two-player match");
        // Nothing else of the screen is drawn over the box, nor the box over the corner buttons' captions.
        foreach (var other in new[] { "Resign button", "Analysis panel", "Evaluation bar", "Home button caption", "Settings button caption" })
            Assert.False(game.Shown(other) && LayoutTests.Overlap(LayoutTests.Rect(game, other), box), $"{other} {(game.Shown(other) ? LayoutTests.Rect(game, other) : default)} meets the end box {box} on {w}x{h}");
        foreach (var part in parts)
            Assert.True(Inside(LayoutTests.Rect(game, part), box), $"{part} {LayoutTests.Rect(game, part)} outside the end box {box} on {w}x{h}");
        for (int i = 0; i < parts.Length; i++)
            for (int j = i + 1; j < parts.Length; j++)
                Assert.False(LayoutTests.Overlap(LayoutTests.Rect(game, parts[i]), LayoutTests.Rect(game, parts[j])), $"{parts[i]} and {parts[j]} meet on {w}x{h}");
        // What the record buttons say stands in view, clear of the box and of the engine's view.
        game.PressButton(w <= h ? "End copy record button" : "Copy record button");
        Assert.True(game.Shown("Record message"));
        var message = LayoutTests.Rect(game, "Record message");
        foreach (var other in new[] { "End screen", "Analysis panel" })
            Assert.False(LayoutTests.Overlap(message, LayoutTests.Rect(game, other)), $"the record's message {message} lies under {other} on {w}x{h}");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_end_box_closes_and_the_result_stays_at_the_foot_of_the_move_list(bool byKey)
    {
        var d = Ended(1920, 1080);
        if (byKey)
        {
            d.Game.Input.PressKey(Amazons.Platform.Key.Escape);
            d.Game.Step();
        }
        else
        {
            d.Game.PressButton("End close button");
        }
        Assert.False(d.Game.Shown("End screen"));
        Assert.True(d.Gm.game_ended);
        var result = MatchResult.Of(d.Gm)!.Value;
        var rows = d.Game.Scene.Objects.Where(o => o.Name.StartsWith("Move row ") && o.Name.EndsWith(" white text") && o.ActiveInHierarchy)
            .Select(o => o.GetComponent<Label>()!.Text).ToList();
        Assert.Contains(result.title, rows);
        var reason = d.Game.Scene.Objects.Single(o => o.Name.EndsWith(" black text") && o.ActiveInHierarchy && o.GetComponent<Label>()!.Text == result.reason);
        // Read at full strength: the renderer fades the text of a cell that cannot be pressed.
        Assert.True(reason.Parent!.GetComponent<Button>()!.Interactable);
        var title = d.Game.Scene.Objects.Single(o => o.Name.EndsWith(" white text") && o.ActiveInHierarchy && o.GetComponent<Label>()!.Text == result.title);
        Assert.True(title.Parent!.GetComponent<Button>()!.Interactable);
        // Pressing it reviews nothing.
        d.Game.Tap(d.Game.ScreenOfObject(reason.Parent.Name));
        Assert.False(d.Gm.Reviewing);
    }

    [Fact]
    public void After_the_end_the_round_counter_shows_the_last_round_played()
    {
        var d = Ended(1920, 1080);
        Assert.Equal(((d.Gm.turns + 1) / 2).ToString(System.Globalization.CultureInfo.InvariantCulture), d.Game.LabelText("Round counter"));
        d.Game.PressButton("Undo button");
        Assert.Equal((d.Gm.turns / 2 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), d.Game.LabelText("Round counter"));
    }

    [Fact]
    public void Against_the_computer_the_end_box_offers_to_swap_sides_and_the_new_match_has_them_swapped()
    {
        var d = new MatchDriver(width: 6);
        var turn = TurnTests.SetUpWhiteWinInOne(d);
        d.Gm.ai_black = true;
        d.Gm.ai_difficulty = 0;
        d.TapTurn(turn.from, turn.to, turn.arrow);
        d.Game.Wait(0.6f);
        Assert.Equal(("White Won!", "You won. No black queen can move"), (d.Game.LabelText("Result text"), d.Game.LabelText("Result reason")));
        d.Game.PressButton("End swap button");
        Assert.Equal((true, false), (d.Gm.ai_white, d.Gm.ai_black));
        Assert.Equal(1, d.Game.Host.Preferences.GetInt("computer_white"));
        // The computer now opens the new match.
        Assert.True(d.Game.StepUntil(() => d.Gm.turns == 1, maxFrames: 60));
    }

    [Fact]
    public void Between_two_players_the_end_box_has_no_swap()
    {
        var d = Ended(1920, 1080);
        Assert.False(d.Game.Shown("End swap button"));
    }
}
