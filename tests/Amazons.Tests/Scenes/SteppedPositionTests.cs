using System.Globalization;
using Amazons.Hud;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>After undo and redo the screen shows what play showed at the same point of the match.</summary>
public class SteppedPositionTests
{
    private static void Undo(MatchDriver d) => d.Game.PressButton("Undo button");
    private static void Redo(MatchDriver d) => d.Game.PressButton("Redo button");

    /// <summary>Everything the board and the panels show, as text: drawn cells, turns, tints, marks, counters.</summary>
    internal static string Screen(MatchDriver d)
    {
        var gm = d.Gm;
        var h = d.Game.Find<TileHighlighter>();
        string Cell(Vec3 p)
        {
            int x = (int)MathF.Round(p.x), y = (int)MathF.Round(p.y);
            return x >= 1 && x <= gm.width && y >= 1 && y <= gm.width ? $"{x},{y}" : "-";
        }
        var queens = gm.pieces.Select(q => $"{Cell(q.gameObject.Position)} r{q.gameObject.Rotation.z} a{q.sprite!.Color.A.ToString(CultureInfo.InvariantCulture)}");
        var arrows = d.Game.Find<FireSpawner>().fires.Select(f => Cell(f.gameObject.Position));
        var dots = h.available_move_dots.Select(o => Cell(o.Position)).OrderBy(s => s, StringComparer.Ordinal);
        var panel = d.Game.Object("White panel").GetComponent<UiRect>()!.Position;
        return string.Join("\n", new[]
        {
            $"turns {gm.turns} white {gm.whites_turn} moved {gm.moved_an_amazon} ended {gm.game_ended}",
            $"turned {gm.board_flipped} {h.is_board_flipped} rotated {gm.pieces_rotated} white panel {panel.y}",
            "queens " + string.Join(" ", queens),
            "arrows " + string.Join(" ", arrows),
            "dots " + string.Join(" ", dots),
            $"last move {Cell(h.last_move_1.Position)} {Cell(h.last_move_2.Position)} last arrow {Cell(h.last_shot_highlighter.Position)}",
            $"space {d.Game.LabelText("White space")} {d.Game.LabelText("Black space")} round {d.Game.LabelText("Round counter")}",
        });
    }

    [Theory]
    [InlineData(ChangeBoardAfterMove.FlipBoard, 1)]
    [InlineData(ChangeBoardAfterMove.FlipPiecesRotation, 2)]
    [InlineData(ChangeBoardAfterMove.None, 3)]
    public void Every_undo_and_redo_shows_what_play_showed_at_that_point(ChangeBoardAfterMove after, int seed)
    {
        var d = new MatchDriver(width: 6, after: after);
        var rng = new Random(seed);
        var played = new List<string> { Screen(d) };
        for (int i = 0; i < 11 && d.RandomHalfTurn(rng, drag: false); i++)
        {
            d.Game.Wait(0.1f);
            played.Add(Screen(d));
        }
        Assert.True(played.Count > 8);
        for (int k = played.Count - 2; k >= 0; k--)
        {
            Undo(d);
            d.Game.Wait(0.1f);
            Assert.Equal(played[k], Screen(d));
        }
        for (int k = 1; k < played.Count; k++)
        {
            Redo(d);
            d.Game.Wait(0.1f);
            Assert.Equal(played[k], Screen(d));
        }
    }

    [Theory]
    [InlineData("FlipBoard", 3)]
    [InlineData("FlipBoard", 4)]
    [InlineData("FlipPiecesRotation", 5)]
    [InlineData("None", 1)]
    public void A_resumed_match_shows_what_it_showed_when_it_was_left(string board, int halfTurns)
    {
        var install = new Amazons.Tests.Persistence.Installation();
        var game = install.Run("GameScene", p => Amazons.Tests.Persistence.Installation.TwoPlayer(p, width: 8, board: board));
        game.Step();
        var d = MatchDriver.On(game);
        var rng = new Random(halfTurns);
        for (int i = 0; i < halfTurns; i++)
            d.RandomHalfTurn(rng, drag: false);
        game.Wait(0.1f);
        string left = Screen(d);
        game.PressButton("Home button");
        game.PressButton("Resume button");
        game.Wait(0.1f);
        Assert.Equal(left, Screen(d));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    public void Redoing_the_turn_that_ended_the_match_ends_it_again(int steps)
    {
        var d = new MatchDriver(width: 6);
        var turn = TurnTests.SetUpWhiteWinInOne(d);
        d.TapTurn(turn.from, turn.to, turn.arrow);
        for (int i = 0; i < steps; i++)
            Undo(d);
        d.Game.Wait(0.6f);
        Assert.False(d.Game.Shown("End screen"));
        for (int i = 0; i < steps; i++)
            Redo(d);
        Assert.Equal((true, EndResult.WhiteWon), (d.Gm.game_ended, d.Gm.end_result));
        d.Game.Wait(0.6f);
        Assert.True(d.Game.Shown("End screen"));
        Assert.Equal("White Won!", d.Game.LabelText("Result text"));
        Assert.Null(d.Gm.piece_selected);
        Assert.Equal(0, d.DotCount);
    }

    [Fact]
    public void Space_counters_are_recounted_after_undo_redo_and_a_rematch()
    {
        var d = new MatchDriver(width: 6);
        var turn = TurnTests.SetUpWhiteWinInOne(d);
        d.TapTurn(turn.from, turn.to, turn.arrow);
        var counts = new List<string> { Space(d) };
        foreach (var step in new[] { "Undo button", "Undo button", "Redo button", "Redo button", "Rematch button" })
        {
            d.Game.PressButton(step);
            Assert.Equal($"{d.Gm.CalculateSizeOfForOneTeam(true)} {d.Gm.CalculateSizeOfForOneTeam(false)}", Space(d));
            counts.Add(Space(d));
        }
        // The end walled black in; the undo opens its last square again, and a rematch starts from nothing walled.
        Assert.NotEqual(counts[0], counts[1]);
        Assert.Equal(counts[0], counts[4]);
        Assert.Equal("0 0", counts[5]);
        Assert.NotEqual("0 0", counts[0]);
    }

    private static string Space(MatchDriver d) => $"{d.Game.LabelText("White space")} {d.Game.LabelText("Black space")}";

    [Fact]
    public void A_final_arrow_dragged_into_place_leaves_no_aim_square_over_the_end()
    {
        var d = new MatchDriver(width: 6);
        var turn = TurnTests.SetUpWhiteWinInOne(d);
        d.Tap(turn.from);
        d.Tap(turn.to);
        d.Drag(turn.to, turn.arrow);
        Assert.True(d.Gm.game_ended);
        d.Game.Step();
        Assert.False(d.Game.Shown("Aim square"));
    }
}
