using Amazons.Engine;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Records;
using Amazons.Tests.Persistence;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class ComputerFallbackTests
{
    /// <summary>Background work whose first pieces fail; the rest run when asked.</summary>
    private sealed class FailingWork(int failures) : IBackgroundWork
    {
        public int Started;

        public Task<T> Run<T>(Func<CancellationToken, T> work, CancellationToken token) =>
            ++Started <= failures ? Task.FromException<T>(new InvalidOperationException($"failure {Started}")) : Task.FromResult(work(token));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void A_failed_search_is_tried_once_more_off_the_frame_thread_then_an_instant_level_plays(int failures, bool instant)
    {
        var work = new FailingWork(failures);
        var install = new Installation();
        var game = new HeadlessHost(Amazons.Scenes.GameScenes.Library(), "GameScene",
            dataFolder: install.Data, configFolder: install.Config, background: work,
            configure: h => { Installation.TwoPlayer(h.Preferences, 8); h.Preferences.SetFloat("comp_difficulty", Expert.ExpertLevel); });
        game.Step();
        var gm = GameManager.Instance!;
        gm.expert_limits = new SearchLimits { Nodes = 3000, Threads = 1 };
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.True(game.StepUntil(() => gm.turns == 2, maxFrames: 200));
        Assert.Equal(2, work.Started);
        Assert.Contains(game.App.Lines, l => l.Contains("the computer's search failed (failure 1); searching once more"));
        // The expert ran only as background work: the second time, or never.
        Assert.Equal(instant ? 0 : 1, game.App.Lines.Count(l => l.StartsWith("expert: ")));
        string told = $"The computer's search failed twice (failure 2), so it played this turn at once, at level {GameManager.InstantLevel}.";
        Assert.Equal(instant, game.App.Lines.Contains(told));
        Assert.Equal(instant, game.Host.Saves.Text.Contains(told));
        Assert.True(gm.whites_turn);
    }

    [Fact]
    public void A_position_with_more_queens_than_the_engine_holds_is_played_at_level_3_and_said()
    {
        var install = new Installation();
        var game = install.Run("Home", p => Installation.TwoPlayer(p));
        game.Step();
        // 17 queens a side on 10 by 10, opened as a record; then the computer takes black.
        string rows(int row) => string.Concat(Enumerable.Range(0, 10).Select(x => $"[{(char)('a' + x)}{(char)('a' + row)}]"));
        RecordFiles.Folder(install.Data).WriteAllText("2026-12-24_09-00-00.sgf",
            $"(;GM[18]FF[4]SZ[10]AW{rows(0)}[ac][bc][cc][dc][ec][fc][gc]AB{rows(9)}[ah][bh][ch][dh][eh][fh][gh])");
        game.PressButton("Open record button");
        game.PressButton("Record file 1");
        game.Step(3);
        var gm = Installation.Gm;
        Assert.Equal(34, gm.pieces.Count);
        (gm.ai_black, gm.ai_difficulty) = (true, Expert.ExpertLevel);
        MatchDriver.On(game).TapTurn(P(1, 10), P(1, 9), P(2, 9));
        Assert.True(game.StepUntil(() => gm.turns == 2, maxFrames: 400));
        string told = "the position has 34 queens, more than the 32 the engine holds: the computer plays this turn at level 3";
        Assert.Contains(told, game.App.Lines);
        Assert.Contains(told, game.Host.Saves.Text);
    }
}
