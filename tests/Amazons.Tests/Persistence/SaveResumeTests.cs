using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

public class SaveResumeTests
{
    private static string RecordText(GameManager gm)
    {
        return Json.Serialize(GameDataHolder.FromController(gm));
    }

    /// <summary>Plays into a rich position: two turns, then black's arrow undone, so its queen waits to shoot.</summary>
    private static (Installation install, string before) MidMatch(string board = "None")
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, board: board, start: 300, inc: 5));
        game.Step();
        var d = MatchDriver.On(game);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        game.Step(30);
        // Undo black's arrow: a redo entry remains and black's queen waits to shoot again.
        game.PressButton("Undo button");
        game.Step(10);
        var gm = Installation.Gm;
        Assert.True(gm.moved_an_amazon);
        Assert.True(gm.past_fires_positions.Count > gm.turns);
        game.Find<LoadSaveManager>().Save(gm);
        string before = RecordText(gm);
        game.Host.LoadScene("Home");
        game.Step();
        Assert.Equal("Home", game.Scene.Name);
        return (install, before);
    }

    [Fact]
    public void A_saved_record_reads_back_equal_field_by_field()
    {
        var (install, before) = MidMatch();
        var read = Json.Deserialize<GameDataHolder>(install.Data.Files["data.json"])!;
        Assert.Equal(before, Json.Serialize(read));
        Assert.Contains("\"position\":{\"x\":", install.Data.Files["data.json"]);
        // What the record must always say, whatever the match held.
        Assert.Equal((false, 0f, 0.08f, true, false, 4), (read.clock_pause, read.time_spent_on_this_move, read.time_after_turn_to_flip, read.ai_on, read.ai_white, read.ai_depth));
        Assert.All(read.pieces_data, p => Assert.Equal((0, -1), (p.moves_available.Count, p.moves_available_last_updated_round)));
        Assert.All(read.past_moves_data, m => Assert.Equal(-1f, m.points));
        Assert.Empty(read.dead_pieces_data);
    }

    [Fact]
    public void Resuming_restores_position_selection_clocks_orientation_and_history()
    {
        var (install, before) = MidMatch();
        var game = install.Run();
        var gm = Installation.Gm;
        // Before any frame runs a clock, the restored match says what the saved one said.
        Assert.Equal(before, RecordText(gm));
        game.Step();
        // The queen that moved waits for its arrow.
        Assert.Equal(P(3, 6), gm.piece_selected!.position);
        Assert.True(gm.piece_selected.waiting_to_shoot);
        Assert.Equal(Enumerable.Range(0, gm.past_fires_positions.Count), gm.past_fires_positions.Select(f => f.turn));
        Assert.All(gm.past_moves, m => Assert.Contains(m.piece, gm.pieces));

        // Play and undo go on from there.
        var d = MatchDriver.On(game);
        d.Tap(P(2, 7));
        Assert.Equal((2, P(2, 7)), (gm.turns, gm.fires[^1].position));
        game.PressButton("Undo button");
        Assert.Equal((1, true), (gm.turns, gm.moved_an_amazon));
        game.PressButton("Undo button");
        Assert.Equal(P(3, 10), gm.black_pieces[0].position);
    }

    [Theory]
    [InlineData(6, 3)]
    [InlineData(8, 11)]
    public void A_resumed_match_has_the_one_history_it_left_with_its_undone_steps(int width, int seed)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, width: width));
        game.Step();
        var d = MatchDriver.On(game);
        var rng = new Random(seed);
        for (int step = 0; step < 40 && !d.Gm.game_ended; step++)
        {
            if (rng.Next(4) == 0)
                game.PressButton("Undo button");
            else
                Assert.True(d.RandomHalfTurn(rng, drag: false));
            game.Step();
        }
        // Leave with steps undone, so the saved history runs past the position on the board.
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        var left = Installation.Gm.History;
        var recorded = left.Recorded.Select(t => (t.Queen, t.From, t.To, t.Arrow)).ToList();
        var at = (left.Turns, left.QueenMoved, left.Position.Hash);
        game.PressButton("Home button");

        var next = install.Run();
        next.Step();
        var resumed = Installation.Gm.History;
        Assert.Equal(recorded, resumed.Recorded.Select(t => (t.Queen, t.From, t.To, t.Arrow)));
        Assert.Equal(at, (resumed.Turns, resumed.QueenMoved, resumed.Position.Hash));
        // Redo replays the recorded steps on the resumed board as on the one left.
        while (resumed.CanRedo)
            Installation.Gm.RevertToAFutureMove();
        Assert.Equal(recorded.Count(t => t.Arrow != null), Installation.Gm.fires.Count);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void Under_FlipBoard_a_match_resumes_turned_exactly_while_black_is_to_move(int turnsPlayed, bool turned)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, board: "FlipBoard"));
        game.Step();
        var d = MatchDriver.On(game);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(0.2f);
        if (turnsPlayed == 2)
            d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        game.PressButton("Home button");
        var next = install.Run();
        next.Host.LoadScene("GameScene");
        next.Step(2);
        Assert.Equal((turnsPlayed, turned), (Installation.Gm.turns, Installation.Gm.board_flipped));
        Assert.All(Installation.Gm.pieces, q => Assert.Equal(turned, q.is_board_flipped));
    }

    [Fact]
    public void Quitting_saves_and_the_next_run_resumes()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Host.NotifyQuitting();
        var next = install.Run();
        next.Step();
        Assert.Equal((1, P(6, 5)), (Installation.Gm.turns, Installation.Gm.fires.Single().position));
    }

    [Fact]
    public void A_finished_match_resumes_finished_with_the_end_screen_hidden()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, width: 6));
        game.Step();
        var d = MatchDriver.On(game);
        var rng = new Random(5);
        while (d.RandomHalfTurn(rng, false)) { }
        game.Wait(0.6f);
        Assert.True(game.Shown("End screen"));
        var gm = Installation.Gm;
        var result = (gm.end_result, gm.string_end_result, gm.turns);
        game.PressButton("Settings button");
        Assert.Equal("DuringGameSettings", game.Scene.Name);
        game.Host.LoadScene("GameScene");
        game.Step();
        gm = Installation.Gm;
        Assert.Equal((true, result.end_result, result.string_end_result, result.turns), (gm.game_ended, gm.end_result, gm.string_end_result, gm.turns));
        game.Wait(1f);
        Assert.False(game.Shown("End screen"));
        // The winner's panel still tells the result.
        Assert.Equal("Won!", game.LabelText(gm.end_result == EndResult.WhiteWon ? "White prompt" : "Black prompt"));
        // Undo still takes the last arrow back.
        game.PressButton("Undo button");
        Assert.False(gm.game_ended);
    }

    [Fact]
    public void Save_with_saving_off_leaves_the_file_untouched()
    {
        var (install, _) = MidMatch();
        string saved = install.Data.Files["data.json"];
        var game = install.Run();
        game.Step();
        game.Find<LoadSaveManager>().save_pos = false;
        MatchDriver.On(game).Tap(P(2, 7));
        game.PressButton("Home button");
        Assert.Equal(saved, install.Data.Files["data.json"]);
    }
}


public class ResumedViewTests
{
    [Theory]
    [InlineData(8)]
    [InlineData(10)]
    [InlineData(12)]
    public void A_match_resumed_turned_draws_its_marks_on_the_squares_of_its_own_width(int width)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, width: width, board: "FlipBoard"));
        game.Step();
        var d = MatchDriver.On(game);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(0.2f);
        var black = Installation.Gm.black_pieces[0];
        d.Tap(black.position);
        Assert.Same(black, Installation.Gm.piece_selected);
        game.Find<LoadSaveManager>().Save(Installation.Gm);
        game.Host.LoadScene("Home");
        game.Step();
        var next = install.Run();
        next.Host.LoadScene("GameScene");
        // The frame that builds the scene is drawn too.
        next.Step();
        var gm = Installation.Gm;
        var h = next.Find<Amazons.View.TileHighlighter>();
        Assert.True(gm.board_flipped);
        Vec3 Drawn(GridPos c) => Coordinate.Pos(Coordinate.Flip(c, width, width));
        var queen = gm.piece_selected!;
        var reachable = Queen.FindAllMoves(queen, queen.position, gm.pieces, gm.fires, queen.is_white, gm.dimensions);
        Assert.Equal(reachable.Select(Drawn), h.available_move_dots.Select(dot => dot.Position));
        Assert.Equal((Drawn(P(3, 1)), Drawn(P(3, 5))), (h.last_move_1.Position, h.last_move_2.Position));
        Assert.Equal(Drawn(P(6, 5)), h.last_shot_highlighter.Position);
        var arrow = next.Find<Amazons.View.FireSpawner>().fires.Single();
        Assert.Equal(Drawn(P(6, 5)), arrow.gameObject.Position);
    }
}
