using Amazons.Engine;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class ExpertMatchTests
{
    private static readonly SearchLimits Quick = new() { Nodes = 3000, Threads = 1 };

    /// <summary>A match loaded as the vs-computer screen leaves it, at a given strength.</summary>
    private static (HeadlessHost game, MatchDriver d, GameManager gm) Match(IBackgroundWork work, float level, float width = 8)
    {
        var install = new Installation();
        var game = new HeadlessHost(Amazons.Scenes.GameScenes.Library(), "GameScene",
            dataFolder: install.Data, configFolder: install.Config, background: work,
            configure: h => { Installation.TwoPlayer(h.Preferences, width); h.Preferences.SetFloat("comp_difficulty", level); });
        // The evaluation bar's searches would queue before the ones these tests run.
        game.Scene.FindObjectOfType<Amazons.Analysis.MatchAnalyser>()!.bar_limits = null;
        game.Step();
        var gm = GameManager.Instance!;
        gm.expert_limits = Quick;
        return (game, MatchDriver.On(game), gm);
    }

    [Theory]
    [InlineData(Expert.ExpertLevel)]
    [InlineData(Expert.MasterLevel)]
    public void The_expert_answers_off_the_frame_thread_with_a_legal_turn(int level)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = Match(work, level);
        Assert.Equal(level, gm.ai_difficulty);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(0.6f);
        // Still thinking: the frames go on and the panel says so.
        Assert.Equal(1, gm.turns);
        Assert.Equal(Amazons.Hud.UIManager.ThinkingPrompt, game.LabelText("Black prompt"));
        Assert.True(work.RunNext());
        Assert.True(game.StepUntil(() => gm.turns == 2, maxFrames: 4));
        Assert.True(gm.whites_turn);
        Assert.Equal(2, gm.fires.Count);
        Assert.Contains(game.App.Lines, l => l.StartsWith("expert: "));
    }

    [Theory]
    [InlineData("Undo button")]
    [InlineData("Rematch button")]
    [InlineData("Home button")]
    public void Undo_a_new_match_or_leaving_stops_the_experts_search(string button)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = Match(work, Expert.ExpertLevel);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(0.7f);
        var token = work.Tokens[^1];
        Assert.False(token.IsCancellationRequested);
        game.PressButton(button);
        if (game.Shown("Confirm panel"))
            game.PressButton("Confirm button");
        Assert.True(token.IsCancellationRequested);
        work.RunNext();
        game.Step(3);
        if (button == "Undo button")
            Assert.Equal(0, gm.turns);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_shows_a_legal_turn_for_a_while_and_moves_nothing(bool key)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = Match(work, -10);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        var queens = gm.pieces.Select(p => p.position).ToList();
        if (key)
        {
            game.Input.PressKey(Key.H);
            game.Step();
        }
        else
        {
            game.PressButton("Hint button");
        }
        game.Step();
        Assert.Equal(Amazons.Hud.UIManager.HintPrompt, game.LabelText("Black prompt"));
        Assert.True(work.RunNext());
        Assert.True(game.StepUntil(() => gm.HintShown != null, maxFrames: 4));
        game.Step();
        var (queen, target, arrow) = gm.HintShown!.Value;
        var piece = gm.pieces.Single(p => p.position == queen);
        Assert.False(piece.is_white);
        Assert.Equal(target, piece.Move(target, gm.pieces, gm.fires, gm.dimensions));
        Assert.True(arrow.OnBoard(gm.dimensions));
        Assert.True(game.Shown("Hint queen") && game.Shown("Hint target") && game.Shown("Hint arrow"));
        var marker = game.Object("Hint target").Position;
        Assert.Equal((target.x, target.y), ((int)marker.x, (int)marker.y));
        Assert.Equal(queens, gm.pieces.Select(p => p.position).ToList());
        Assert.Equal((1, 1, false), (gm.turns, gm.fires.Count, gm.moved_an_amazon));
        Assert.Equal(Amazons.Hud.UIManager.HintText(queen, target, arrow), game.LabelText("Black prompt"));
        // Drawn as the turn: a path from the queen towards its target, then the arrow's flight.
        var path = game.Object("Hint path");
        var head = game.Object("Hint path head").Position;
        Assert.True(game.Shown("Hint path") && game.Shown("Hint shot") && game.Shown("Hint shot head"));
        float along = (head.x - queen.x) * (target.x - queen.x) + (head.y - queen.y) * (target.y - queen.y);
        float across = (head.x - queen.x) * (target.y - queen.y) - (head.y - queen.y) * (target.x - queen.x);
        Assert.True(along > 0 && MathF.Abs(across) < 1e-3f);
        Assert.Equal(MathF.Atan2(target.y - queen.y, target.x - queen.x) * 180 / MathF.PI, path.Rotation.z, 3);
        // It stays until the player moves.
        game.Wait(10);
        Assert.NotNull(gm.HintShown);
        d.Tap(queen);
        Assert.NotNull(gm.HintShown);
        d.Tap(target);
        Assert.Null(gm.HintShown);
        game.Step();
        Assert.False(game.Shown("Hint target") || game.Shown("Hint path") || game.Shown("Hint shot head"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_hint_on_show_goes_when_dismissed_by_its_button_or_Escape(bool escape)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = Match(work, -10);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Hint button");
        Assert.True(work.RunNext());
        Assert.True(game.StepUntil(() => gm.HintShown != null, maxFrames: 4));
        if (escape)
        {
            game.Input.PressKey(Key.Escape);
            game.Step();
        }
        else
        {
            game.PressButton("Hint button");
        }
        game.Step();
        Assert.Null(gm.HintShown);
        Assert.False(game.Shown("Hint queen"));
        Assert.Equal(Amazons.Hud.UIManager.MoveQueenPrompt, game.LabelText("Black prompt"));
        // Escape took the hint away, not the turn.
        Assert.Equal((1, 1), (gm.turns, gm.fires.Count));
    }

    [Fact]
    public void A_hint_still_thinking_is_dropped_by_undo()
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = Match(work, -10);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Hint button");
        game.PressButton("Undo button");
        Assert.True(work.Tokens[^1].IsCancellationRequested);
        work.RunNext();
        game.Step(3);
        Assert.Null(gm.HintShown);
        Assert.False(game.Shown("Hint queen"));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_experts_turn_and_the_hint_leave_what_they_searched_in_the_kept_table(bool hint)
    {
        // At its largest first, so no other test's search replaces it while this one reads it.
        var table = Expert.TableFor(64);
        var work = new HeldBackgroundWork();
        var (game, d, gm) = Match(work, hint ? -10 : Expert.ExpertLevel);
        gm.expert_limits = new SearchLimits { Nodes = 30_000, Threads = 1 };
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        if (hint)
            game.PressButton("Hint button");
        Assert.True(work.RunNext());
        Assert.True(game.StepUntil(() => hint ? gm.HintShown != null : gm.turns == 2, maxFrames: 200));
        var board = EngineBoard.FromLists(gm.pieces, gm.fires, gm.dimensions, gm.whites_turn);
        if (hint)
        {
            var (queen, target, arrow) = gm.HintShown!.Value;
            board.Make(new EngineTurn(EngineTurn.Square(queen), EngineTurn.Square(target), EngineTurn.Square(arrow)));
        }
        // The position after the turn chosen was searched, and the window's search stored it there.
        Assert.Same(table, Expert.TableFor(1));
        Assert.True(table.Probe(board.Hash, out _, out _, out _, out _));
    }
}
