/*
 * Plays the puzzle scene end to end in a headless game and checks the board, the panels and the
 * stored progress after each action. Open starts an installation in the Puzzles scene and returns
 * the install, the running game and the PuzzlePlay found in it; MatchDriver then taps turns on the
 * board. BoardNow turns the live match into an engine board, so turns and proofs are worked out
 * from what really stands there. Progress is read back through PuzzleProgress.Read rather than
 * taken from the scene.
 */
using Amazons.Engine;
using Amazons.Library;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Library;

public class PuzzleSceneTests
{
    /// <summary>
    /// A current above zero is written as a progress file before the game runs, because the scene
    /// picks its puzzle while opening; with 1 the text is {"solved":[],"tried":{},"current":1}.
    /// Zero writes nothing, so the scene opens with no progress stored.
    /// </summary>
    private static (Installation install, Amazons.Platform.Headless.HeadlessHost game, PuzzlePlay play) Open(int current = 0)
    {
        var install = new Installation();
        if (current > 0)
            install.Data.WriteAllText(PuzzleProgress.FileName, $"{{\"solved\":[],\"tried\":{{}},\"current\":{current}}}");
        var game = install.Run("Puzzles");
        game.Step(3);
        return (install, game, game.Find<PuzzlePlay>());
    }

    private static EngineBoard BoardNow(Amazons.Match.GameManager gm) => EngineBoard.FromLists(gm.pieces, gm.fires, gm.dimensions, gm.whites_turn);

    private static RecordedTurn Recorded(EngineTurn t) => new(t.FromCell, t.ToCell, t.ArrowCell);

    [Fact]
    public void The_puzzle_is_set_up_as_written_with_white_to_move()
    {
        var (_, game, play) = Open(current: 1);
        var p = play.Current!;
        var gm = MatchDriver.On(game).Gm;
        Assert.Equal(1, play.index);
        Assert.Equal(p.Width, gm.width);
        // Both lists are sorted by x and then y, so only the squares matter and not the order in
        // which the match holds its pieces.
        Assert.Equal(p.WhiteQueens.OrderBy(q => (q.x, q.y)), gm.pieces.Where(q => q.is_white).Select(q => q.position).OrderBy(q => (q.x, q.y)));
        Assert.Equal(p.BlackQueens.OrderBy(q => (q.x, q.y)), gm.pieces.Where(q => !q.is_white).Select(q => q.position).OrderBy(q => (q.x, q.y)));
        Assert.Equal(p.Arrows.OrderBy(q => (q.x, q.y)), gm.fires.Select(f => f.position).OrderBy(q => (q.x, q.y)));
        Assert.True(gm.whites_turn);
        Assert.Equal("White to play and win", game.LabelText("Puzzle title"));
    }

    [Fact]
    public void A_wrong_turn_is_refused_and_tried_again_then_the_winning_line_solves_it()
    {
        var (install, game, play) = Open();
        var d = MatchDriver.On(game);
        var p = play.Current!;
        // Engine turns and recorded turns are different types, so they are compared by their text;
        // this needs both to write a turn in the same notation.
        var winning = Puzzles.WinningTurns(p).Select(t => t.ToString()).ToHashSet();
        var wrong = BoardNow(d.Gm).AllTurns().First(t => !winning.Contains(t.ToString()));
        d.TapTurn(wrong.FromCell, wrong.ToCell, wrong.ArrowCell);
        Assert.True(game.StepUntil(() => game.Shown("Puzzle wrong panel"), 10));
        Assert.Contains("does not win", game.LabelText("Puzzle wrong text"), StringComparison.Ordinal);
        Assert.Equal(1, PuzzleProgress.Read(game.Host).Tried(PuzzleProgress.IdOf(p)));

        game.PressButton("Try again button");
        // Trying again takes the wrong turn back whole: the count returns to 0 and the arrow it
        // shot is gone, leaving just the puzzle's own.
        Assert.Equal(0, d.Gm.turns);
        Assert.Equal(p.Arrows.Count, d.Gm.fires.Count);

        // The winning line: each of white's turns proved, black answering as the puzzle defends.
        for (int guard = 0; guard < 40 && !play.finished; guard++)
        {
            var board = BoardNow(d.Gm);
            // Black's answer is not known beforehand, so the position is proved afresh on each
            // pass. The guard ends the loop after 40 white turns, and an unfinished puzzle then
            // fails at the solved check.
            var proof = ProofSearch.Solve(board, TimeSpan.FromMinutes(1));
            Assert.True(proof.MoverWins, "white no longer wins after the defence");
            // The first turn comes from the puzzle's stored winning turns; later ones have no
            // stored answer and come from the proof.
            var t = d.Gm.turns == 0 ? Puzzles.WinningTurns(p)[0] : Recorded(proof.Turn!.Value);
            int before = d.Gm.turns;
            d.TapTurn(t.From, t.To, t.Arrow);
            Assert.True(game.StepUntil(() => d.Gm.turns > before && !d.Gm.moved_an_amazon, 10));
            game.Step();
            Assert.False(game.Shown("Puzzle wrong panel"));
        }
        Assert.True(play.solved);
        Assert.Equal("Solved!", game.LabelText("Puzzle title"));
        var progress = PuzzleProgress.Read(game.Host);
        Assert.True(progress.Solved(PuzzleProgress.IdOf(p)));
        // Still 1 from the wrong turn at the start: solving the puzzle adds no further try.
        Assert.Equal(1, progress.Tried(PuzzleProgress.IdOf(p)));
        Assert.True(install.Data.Exists(PuzzleProgress.FileName));
    }

    [Fact]
    public void Show_the_solution_plays_the_winning_turn_and_does_not_count_as_solved()
    {
        var (_, game, play) = Open();
        var d = MatchDriver.On(game);
        var p = play.Current!;
        var winning = Puzzles.WinningTurns(p);
        var wrong = BoardNow(d.Gm).AllTurns().First(t => !winning.Any(w => w.ToString() == t.ToString()));
        d.TapTurn(wrong.FromCell, wrong.ToCell, wrong.ArrowCell);
        Assert.True(game.StepUntil(() => game.Shown("Puzzle wrong panel"), 10));
        game.PressButton("Show the solution button");
        // The solution stands as turn 0, the place the wrong turn had, so that turn was taken back
        // before the solution was played.
        Assert.Equal(winning[0], d.Gm.PlayedTurn(0));
        Assert.Equal("The solution", game.LabelText("Puzzle title"));
        Assert.Contains(winning[0].ToString(), game.LabelText("Puzzle status"), StringComparison.Ordinal);
        Assert.False(PuzzleProgress.Read(game.Host).Solved(PuzzleProgress.IdOf(p)));
        game.PressButton("Next puzzle button");
        Assert.Equal((1, 0), (play.index, d.Gm.turns));
        // Moving on stores the new index at once, which is the value a later start opens with.
        Assert.Equal(1, PuzzleProgress.Read(game.Host).Data.current);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"solved\":null,\"tried\":{}}")]
    [InlineData("{\"solved\":[],\"tried\":{\"x\":-1}}")]
    public void Damaged_progress_is_kept_aside_and_starts_again(string text)
    {
        var install = new Installation();
        install.Data.WriteAllText(PuzzleProgress.FileName, text);
        var game = install.Run("Puzzles");
        game.Step(3);
        Assert.Equal(0, game.Find<PuzzlePlay>().index);
        // Only the start of the name is matched, so whatever follows ".corrupt" may vary.
        Assert.Contains(install.Data.Files.Keys, k => k.StartsWith(PuzzleProgress.FileName + ".corrupt", StringComparison.Ordinal));
    }
}
