using Amazons.Analysis;
using Amazons.Engine;
using Amazons.Hud;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class EngineViewTests
{
    private static readonly SearchLimits Quick = new() { Nodes = 800, Threads = 1 };

    private static (HeadlessHost game, MatchDriver d, GameManager gm, MatchAnalyser analyser) Match(
        IBackgroundWork work, Installation? install = null, float width = 6, float level = -10, Action<IPreferenceStore>? prefs = null,
        float screenWidth = 1920, float screenHeight = 1080, bool bar = true)
    {
        install ??= new Installation();
        var game = new HeadlessHost(Amazons.Scenes.GameScenes.Library(), "GameScene", screenWidth, screenHeight,
            dataFolder: install.Data, configFolder: install.Config, background: work,
            configure: h =>
            {
                if (!h.Preferences.HasKey("resumable") || h.Preferences.GetInt("resumable") == 0)
                    Installation.TwoPlayer(h.Preferences, width);
                h.Preferences.SetFloat("comp_difficulty", level);
                prefs?.Invoke(h.Preferences);
            });
        var analyser = game.Find<MatchAnalyser>();
        analyser.bar_limits = bar ? Quick : null;
        analyser.analysis_limits = Quick;
        // The first frames of a scene take no clicks yet.
        game.Step(3);
        return (game, MatchDriver.On(game), GameManager.Instance!, analyser);
    }

    private static void RunAll(HeldBackgroundWork work, HeadlessHost game)
    {
        while (work.RunNext())
            game.Step();
        game.Step();
    }

    /// <summary>The map's tint on a drawn square, or none.</summary>
    private static Rgba? Tint(HeadlessHost game, int x, int y) => game.Scene.FindObjectsOfType<SpriteRenderer>()
        .Where(s => s.gameObject.Name == "Territory square" && s.gameObject.ActiveInHierarchy
            && (int)Math.Round(s.gameObject.Position.x) == x && (int)Math.Round(s.gameObject.Position.y) == y)
        .Select(s => (Rgba?)s.Color).FirstOrDefault();

    // The 6 by 6 start, white's queens on c1, d1, a3, f3: each square tinted for the side nearer by queen moves.
    public static TheoryData<int, int, string> StartColours => new()
    {
        { 2, 2, "white 1" },
        { 2, 1, "white 1" },
        { 5, 5, "black 1" },
        { 3, 3, "neutral" },
        { 1, 1, "white 1" },
    };

    [Theory]
    [MemberData(nameof(StartColours))]
    public void The_territory_map_tints_each_square_for_the_nearer_side_and_turns_with_the_board(int x, int y, string expected)
    {
        var (game, _, _, _) = Match(new HeldBackgroundWork());
        Assert.Null(Tint(game, x, y));
        game.PressButton("Territory button");
        game.Step();
        Rgba want = expected switch
        {
            "white 1" => TerritoryView.WhiteTint.WithAlpha(TerritoryView.Depth[0]),
            "black 1" => TerritoryView.BlackTint.WithAlpha(TerritoryView.Depth[0]),
            _ => TerritoryView.NeutralTint.WithAlpha(TerritoryView.NeutralAlpha),
        };
        Assert.Equal(want, Tint(game, x, y));
        // Queens and arrows are never tinted.
        Assert.Null(Tint(game, 3, 1));
        game.PressButton("Turn board button");
        game.Step();
        Assert.Equal(want, Tint(game, 7 - x, 7 - y));
        // T turns it off again, and the choice is remembered.
        game.Input.PressKey(Key.T);
        game.Step(2);
        Assert.Null(Tint(game, 7 - x, 7 - y));
        Assert.Equal(0, game.Host.Preferences.GetInt("territory_map"));
    }

    private static Rgba Seen(Rgba under, Rgba top) =>
        new(under.R * (1 - top.A) + top.R * top.A, under.G * (1 - top.A) + top.G * top.A, under.B * (1 - top.A) + top.B * top.A, 1);

    // Each colour set, in a wide and a tall window: the legend's swatches are the map's nearest squares as drawn on that set's light square.
    [Theory]
    [InlineData(0, 1920, 1080)]
    [InlineData(1, 1920, 1080)]
    [InlineData(2, 1080, 1920)]
    public void The_territory_legend_shows_with_the_map_in_the_colour_sets_tints(int set, float w, float h)
    {
        var (game, d, gm, _) = Match(new HeldBackgroundWork(), bar: false, prefs: p => Prefs.BoardColours.Set(p, set), screenWidth: w, screenHeight: h);
        const string legend = Amazons.Scenes.AnalysisHudBuilder.LegendName;
        Assert.False(game.Shown(legend));
        game.PressButton("Territory button");
        game.Step();
        Assert.True(game.Shown(legend));
        var light = Amazons.Scenes.Theme.Board(set).Light;
        foreach (var (key, owner, text) in new[] { ("white", SquareOwner.White, "White's"), ("black", SquareOwner.Black, "Black's"), ("shared", SquareOwner.Neutral, "Shared") })
        {
            var want = Seen(Seen(light, TerritoryView.Ground), TerritoryView.ColourOf(owner, 1)!.Value);
            var got = game.Object($"{legend} {key} swatch").GetComponent<Amazons.Platform.Ui.Panel>()!.Color;
            Assert.True(Math.Abs(want.R - got.R) + Math.Abs(want.G - got.G) + Math.Abs(want.B - got.B) < 0.01f && got.A == 1, $"{key}: {got} for {want}");
            Assert.Equal(text, game.Object($"{legend} {key}").GetComponent<Amazons.Platform.Ui.Label>()!.Text);
        }
        // In review a tall window's analysis panel takes the strip under the board: the legend gives way, and is back after the review.
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        gm.ReviewTurn(0);
        game.Step(2);
        Assert.True(game.Shown(Amazons.Scenes.AnalysisHudBuilder.PanelName));
        Assert.Equal(w > h, game.Shown(legend));
        game.PressButton("Back to the game button");
        game.Step(2);
        Assert.False(game.Shown(Amazons.Scenes.AnalysisHudBuilder.PanelName));
        Assert.True(game.Shown(legend));
        game.Input.PressKey(Key.T);
        game.Step(2);
        Assert.False(game.Shown(legend));
    }

    /// <summary>
    /// Over any square beneath (black to white covers every board colour set, high contrast the
    /// widest), a white square at any distance reads lighter than a neutral one, and a neutral one
    /// lighter than any black square: the map never depends on the checker under it.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    [InlineData(0.5f)]
    [InlineData(0.75f)]
    [InlineData(1f)]
    public void The_territory_map_keeps_its_sides_apart_over_any_square(float square)
    {
        static float Lum(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
        static float Over(float under, Rgba top) => under * (1 - top.A) + Lum(top) * top.A;
        // The lightest and darkest squares of every colour set, so a square here is seen beside those.
        float[] beneath = { 0, 1, square };
        float Seen(SquareOwner owner, int distance, float under) =>
            Over(Over(under, TerritoryView.Ground), TerritoryView.ColourOf(owner, distance)!.Value);
        const float apart = 0.04f;
        foreach (float a in beneath)
            foreach (float b in beneath)
                for (int d = 1; d <= TerritoryView.Depth.Length; d++)
                {
                    Assert.True(Seen(SquareOwner.White, d, a) > Seen(SquareOwner.Neutral, 0, b) + apart, $"white at {d} over {a} against neutral over {b}");
                    Assert.True(Seen(SquareOwner.Neutral, 0, a) > Seen(SquareOwner.Black, d, b) + apart, $"black at {d} over {b} against neutral over {a}");
                }
    }

    [Fact]
    public void The_bar_is_estimated_off_the_frame_thread_and_follows_undo_and_redo()
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm, analyser) = Match(work);
        var bar = game.Find<EvaluationBar>();
        Assert.True(game.Shown("Evaluation bar"));
        Assert.False(bar.Current);
        Assert.True(work.RunNext());
        game.Step();
        Assert.True(bar.Current);
        string start = bar.Text;
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        game.Step();
        // A new position: the old estimate stays dimmed until the new one arrives.
        Assert.False(bar.Current);
        var pending = work.Tokens[^1];
        // Undo before it arrives: that search is dropped and the start's estimate is back at once.
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        Assert.True(pending.IsCancellationRequested);
        Assert.True(bar.Current);
        Assert.Equal(start, bar.Text);
        game.PressButton("Redo button");
        game.PressButton("Redo button");
        Assert.Equal(1, gm.turns);
        Assert.False(bar.Current);
        RunAll(work, game);
        Assert.True(bar.Current);
        Assert.NotNull(analyser.Analysis!.At(1));
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        game.PressButton("Redo button");
        game.PressButton("Redo button");
        // Both positions are known now: undo and redo need no new search.
        Assert.True(bar.Current);
        Assert.Equal(0, work.Waiting);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Against_the_computer_the_setting_decides_whether_the_engine_view_shows(int? setting, bool shown)
    {
        var work = new HeldBackgroundWork();
        var (game, _, gm, analyser) = Match(work, level: 1, prefs: p =>
        {
            if (setting is { } s)
                p.SetInt("engine_view", s);
        });
        game.Step(2);
        Assert.Equal(shown, game.Shown("Evaluation bar"));
        Assert.Equal(shown, analyser.ViewShown);
        Assert.Equal(shown, game.Object("Territory button").GetComponent<Amazons.Platform.Ui.Button>()!.Interactable);
        // After the match the default shows it; "never" keeps it hidden.
        gm.game_ended = true;
        game.Step(2);
        Assert.Equal(setting != 0, game.Shown("Evaluation bar"));
    }

    private static (HeadlessHost game, MatchDriver d, GameManager gm, MatchAnalyser analyser, HeldBackgroundWork work) ThreeTurns(Installation? install = null)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm, analyser) = Match(work, install, bar: false);
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        d.TapTurn(P(3, 6), P(2, 5), P(2, 2));
        d.TapTurn(P(1, 3), P(2, 3), P(2, 4));
        game.Step();
        return (game, d, gm, analyser, work);
    }

    [Fact]
    public void The_bars_quick_estimates_count_as_no_analysis()
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm, analyser) = Match(work);
        analyser.bar_limits = SearchLimits.Timed(200, 1);
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        RunAll(work, game);
        gm.ReviewTurn(0);
        game.Step(2);
        RunAll(work, game);
        Assert.NotNull(analyser.Analysis!.At(0));
        Assert.NotNull(analyser.Analysis.At(1));
        Assert.Equal("0 of 1 turns analysed", game.LabelText("Analysis progress text"));
    }

    /// <summary>
    /// The panel's row on every window shape: the buttons and the progress inside the panel and
    /// apart, and each caption within its box at the least text size drawn (a larger caption shrinks
    /// to fit), about half an em a letter.
    /// </summary>
    /// <summary>Landscape from 16:9 to 5:4 and between, and portrait.</summary>
    public static readonly TheoryData<float, float> WindowShapes = new()
    {
        { 1920, 1080 }, { 1536, 864 }, { 1280, 800 }, { 1200, 800 }, { 1203, 752 }, { 1024, 768 },
        { 962, 721 }, { 1024, 819 }, { 1280, 1024 }, { 1080, 1920 }, { 864, 1536 },
    };

    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void The_analysis_row_fits_its_panel_on_every_window_shape(float w, float h)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm, analyser) = Match(work, bar: false, screenWidth: w, screenHeight: h);
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        gm.ReviewTurn(0);
        game.Step(2);
        game.PressButton("Analyse match button");
        RunAll(work, game);
        Assert.True(game.Shown("Analysis panel"));
        var panel = LayoutTests.Rect(game, "Analysis panel");
        string[] row = { "Analyse match button", "Analysis time button", "Analysis order button", "Analysis progress" };
        foreach (var name in row)
        {
            var r = LayoutTests.Rect(game, name);
            Assert.True(r.x >= panel.x && r.x + r.w <= panel.x + panel.w + 0.5f, $"{name} {r} leaves the panel {panel} on {w}x{h}");
            var label = game.Object(name + " text").GetComponent<Amazons.Platform.Ui.Label>()!;
            float box = label.gameObject.GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(game.Host).w;
            Assert.True(label.Text.Length * Amazons.Platform.Ui.TextFit.MinPixels * 0.5f <= box && box <= r.w + 0.5f, $"'{label.Text}' spills out of {name} on {w}x{h}");
        }
        for (int i = 0; i < row.Length; i++)
            for (int j = i + 1; j < row.Length; j++)
                Assert.False(LayoutTests.Overlap(LayoutTests.Rect(game, row[i]), LayoutTests.Rect(game, row[j])), $"{row[i]} and {row[j]} overlap on {w}x{h}");
    }

    /// <summary>
    /// In review, on every window shape: the banner's caption keeps clear of "Back to the game", and
    /// the bar's number on hover covers none of the column, the panels or the banner.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void In_review_the_banner_and_the_bar_number_overlap_nothing(float w, float h)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm, _) = Match(work, screenWidth: w, screenHeight: h);
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        gm.ReviewTurn(0);
        game.Step(2);
        RunAll(work, game);
        Assert.True(game.Shown("Review banner"));
        var banner = LayoutTests.Rect(game, "Review banner");
        var caption = LayoutTests.Rect(game, "Review caption");
        var back = LayoutTests.Rect(game, "Back to the game button");
        Assert.False(LayoutTests.Overlap(caption, back), $"the caption {caption} runs under the button {back} on {w}x{h}");
        Assert.True(caption.x >= banner.x && caption.x + caption.w <= banner.x + banner.w, $"the caption {caption} leaves the banner {banner} on {w}x{h}");

        // The bar's number, once an estimate is in, shows on hover.
        var bar = LayoutTests.Rect(game, "Evaluation bar");
        game.Input.MoveMouse(new Vec2(bar.x + bar.w / 2, bar.y + bar.h / 2));
        game.Step(2);
        Assert.True(game.Shown("Evaluation bar value box"));
        var box = LayoutTests.Rect(game, "Evaluation bar value box");
        foreach (var name in new[] { "Home button", "Settings button", "White panel", "Black panel", "Review banner", "Analysis panel", "Round panel" })
            if (game.Shown(name))
                Assert.False(LayoutTests.Overlap(box, LayoutTests.Rect(game, name)), $"the bar's number {box} covers {name} on {w}x{h}");
    }

    [Fact]
    public void Analysis_runs_position_by_position_keeps_what_it_found_when_cancelled_and_resumes()
    {
        var (game, _, gm, analyser, work) = ThreeTurns();
        Assert.False(game.Shown("Analysis panel"));
        gm.ReviewTurn(1);
        game.Step(2);
        Assert.True(game.Shown("Analysis panel"));
        // The graph's quick estimates come first; they count as no analysis.
        Assert.True(work.RunNext());
        game.Step();
        game.PressButton("Analyse match button");
        Assert.True(analyser.Running);
        Assert.Equal((0, 4), (analyser.Done, analyser.Total));
        // A resting window still looks at the search, so the analysis goes on with the pointer still.
        game.Step(4);
        Assert.True(game.Host.SecondsToNextFrame() <= MatchAnalyser.PollSeconds);
        Assert.Equal(AnalysisPanel.Cancel, game.LabelText("Analyse match button text"));
        Assert.True(work.RunNext());
        game.Step();
        Assert.True(work.RunNext());
        game.Step();
        Assert.Equal(2, analyser.Done);
        // Newest first: the last two positions are done.
        Assert.Equal(new[] { 2, 3 }, analyser.Analysis!.positions.Where(MatchAnalysis.Searched).Select(p => p.index));
        // Counted in turns, as before and after: the position after the last turn has none.
        Assert.StartsWith("1 of 3 turns analysed · ", game.LabelText("Analysis progress text"));
        var running = work.Tokens[^1];
        game.PressButton("Analyse match button");
        Assert.True(running.IsCancellationRequested);
        Assert.False(analyser.Running);
        Assert.Equal(2, analyser.Analysis.positions.Count(MatchAnalysis.Searched));
        // Resumed, it goes on with what is missing only.
        work.RunNext();
        game.PressButton("Analyse match button");
        Assert.Equal((0, 2), (analyser.Done, analyser.Total));
        RunAll(work, game);
        Assert.False(analyser.Running);
        Assert.Equal(new[] { 0, 1, 2, 3 }, analyser.Analysis.positions.Select(p => p.index));
        Assert.All(Enumerable.Range(0, 3), t => Assert.NotNull(analyser.Analysis.Turn(t)));
        game.Step();
        Assert.Equal("3 of 3 turns analysed", game.LabelText("Analysis progress text"));
    }

    [Fact]
    public void A_search_of_a_position_the_history_no_longer_holds_is_dropped()
    {
        var (game, d, gm, analyser, work) = ThreeTurns();
        analyser.StartAnalysis();
        // Newest first: the position after the third turn is being searched; that turn is replaced.
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        d.TapTurn(P(1, 3), P(1, 2), P(2, 3));
        game.Step();
        Assert.True(work.RunNext());
        game.Step();
        Assert.Null(analyser.Analysis!.At(3));
        RunAll(work, game);
        Assert.Equal(new[] { 0, 1, 2, 3 }, analyser.Analysis.positions.Select(p => p.index));
        Assert.Equal("a3-a2/b3", analyser.Analysis.turns[2]);
    }

    [Fact]
    public void A_click_on_the_graph_reviews_that_turn_and_a_drag_follows_the_pointer()
    {
        var (game, _, gm, _, _) = ThreeTurns();
        gm.ReviewTurn(3 - 1);
        game.Step(2);
        var rect = game.Object(Amazons.Scenes.AnalysisHudBuilder.GraphName).GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(game.Host);
        Vec2 At(int position) => new(rect.x + rect.w * (position + 0.5f) / 4, rect.y + rect.h / 2);
        game.Tap(At(0));
        Assert.Equal(0, gm.review_turn);
        game.Press(At(1));
        Assert.Equal(1, gm.review_turn);
        game.Input.MoveMouse(At(2));
        game.Step();
        Assert.Equal(2, gm.review_turn);
        game.Release(At(2));
        // The board beneath took none of it.
        Assert.Equal(3, gm.turns);
    }

    /// <summary>The three turns above with a fixed analysis: black's c6-b5/b2 loses 11.4 squares.</summary>
    private static MatchAnalysis FixedAnalysis(GameRecord record)
    {
        var a = MatchAnalysis.For(record);
        int[] evals = { 0, 60, 1200, 1150 };
        for (int i = 0; i < evals.Length; i++)
            a.Add(new PositionEval
            {
                index = i,
                eval = evals[i],
                best = i == 1 ? "d6-d3/d2" : "x",
                line = new() { i == 1 ? "d6-d3/d2" : "x", "a3-a4/a5" },
                ms = 500,
                played = i < record.Turns.Count ? record.Turns[i].ToString() : "",
                played_eval = evals[Math.Min(i + 1, 3)],
            });
        return a;
    }

    [Fact]
    public void A_saved_analysis_survives_a_resume_marks_the_move_list_and_goes_out_with_the_record()
    {
        var install = new Installation();
        var (game, _, gm, analyser, _) = ThreeTurns(install);
        var fixedAnalysis = FixedAnalysis(analyser.Record!);
        game.PressButton("Home button");
        fixedAnalysis.Save(install.Data);
        var (again, _, gm2, analyser2) = Match(new HeldBackgroundWork(), install);
        again.Step(2);
        Assert.Equal(3, gm2.turns);
        Assert.Equal(4, analyser2.Analysis!.positions.Count);
        Assert.Equal(MoveMark.Mistake, analyser2.Analysis.Turn(1)!.Value.Mark);
        Assert.Equal("c6-b5/b2 ?", again.LabelText("Move row 1 black text"));
        Assert.Equal("c1-c4/e2", again.LabelText("Move row 1 white text"));
        // Reviewing the marked turn shows the position before it: the turn played and the one
        // preferred both drawn from there, a legend naming them, and the preferred line.
        again.PressButton("Move row 1 black");
        again.Step(2);
        Assert.Equal(1, gm2.review_turn);
        Assert.True(again.Shown("Preferred path") && again.Shown("Preferred shot"));
        Assert.True(again.Shown("Played path") && again.Shown("Played shot"));
        Assert.Equal("Orange played c6-b5/b2 ? · teal preferred d6-d3/d2, numbered its line", again.LabelText("Record message text"));
        Assert.True(again.Shown("Record message"));
        // The banner names the turn reviewed, not the one before it whose position is shown.
        Assert.Equal("Reviewing 1. black", again.LabelText("Review caption"));
        // The played path starts on the queen's square of the position shown, which the queen has not left yet.
        var queens = again.Scene.FindObjectsOfType<SpriteRenderer>().Where(r => r.gameObject.Name == "Review queen").Select(r => r.gameObject.Position).ToList();
        Assert.Contains(queens, q => Math.Abs(q.x - 3) < 0.01f && Math.Abs(q.y - 6) < 0.01f);
        Assert.Equal(2, again.Scene.FindObjectsOfType<SpriteRenderer>().Count(s => s.gameObject.Name == "Line queen"));
        // Each number of the line stands on a dark plate of its own, drawn beneath it.
        var order = again.Host.WorldDrawOrder().ToList();
        var numbers = again.Scene.FindObjectsOfType<WorldText>().Where(t => t.gameObject.Name == "Line number").ToList();
        Assert.NotEmpty(numbers);
        foreach (var n in numbers)
        {
            var plate = again.Scene.FindObjectsOfType<SpriteRenderer>().Single(s => s.gameObject.Name == "Line number back" && s.gameObject.Position == n.gameObject.Position);
            Assert.True(order.IndexOf(plate) < order.IndexOf(n));
            static float Lum(Rgba c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
            Assert.True(Lum(n.Color) - Lum(plate.Color) > 0.4f);
        }
        // Stepping on shows the turn played, with nothing of the engine's over it (that turn is unmarked).
        gm2.ReviewStep(1);
        again.Step(2);
        Assert.Equal(2, gm2.review_turn);
        Assert.Null(again.Scene.Find("Preferred path"));
        Assert.Null(again.Scene.Find("Played path"));
        Assert.False(again.Shown("Record message"));
        // "Copy record" carries the notes; opening it brings them back.
        gm2.StopReview();
        again.Step();
        again.PressButton("Copy record button");
        string sgf = again.App.Clipboard!;
        Assert.Contains("BM[1]", sgf);
        Assert.Contains("V[-12]", sgf);
        var (saved, problem) = RecordOpener.Prepare(sgf);
        Assert.Null(problem);
        Assert.Null(SavedMatchKeeper.Of(again.Host).Replace(saved!, MatchAnalysis.FromNotes(Sgf.Parse(sgf))));
        var back = SavedMatchKeeper.Of(again.Host).LoadAnalysis()!;
        Assert.Equal(new[] { 0, 60, 1200, 1150 }, back.positions.Select(p => p.eval));
        Assert.Equal(MoveMark.Mistake, back.Turn(1)!.Value.Mark);
        // What the record carries counts as analysed: every turn of it, not only the decided ones.
        Assert.All(back.positions, p => Assert.True(MatchAnalysis.Searched(p), $"position {p.index} is not counted"));
    }

    /// <summary>Three turns saved, then the match resumed over the analysis file given.</summary>
    private static (HeadlessHost game, GameManager gm, MatchAnalyser analyser, HeldBackgroundWork work) ResumedOver(Installation install, string analysisText)
    {
        var (game, _, _, _, _) = ThreeTurns(install);
        game.PressButton("Home button");
        install.Data.WriteAllText(MatchAnalysis.FileName, analysisText);
        var work = new HeldBackgroundWork();
        var (again, _, gm, analyser) = Match(work, install, bar: false);
        again.Step(2);
        return (again, gm, analyser, work);
    }

    public static TheoryData<string, string> DamagedAnalyses => new()
    {
        { "cut short", "{\"width\": 6, \"turns\": [" },
        { "not an analysis", "[1, 2, 3]" },
        { "a board no match is played on", "{\"width\": 99, \"turns\": [], \"positions\": [], \"white_queens\": [], \"black_queens\": []}" },
        { "nothing", "" },
    };

    [Theory, MemberData(nameof(DamagedAnalyses))]
    public void A_damaged_analysis_is_kept_aside_and_said_and_a_fresh_one_is_written(string what, string text)
    {
        var install = new Installation();
        var (game, _, analyser, work) = ResumedOver(install, text);
        var aside = install.Data.Files.Keys.Where(k => k.StartsWith(MatchAnalysis.FileName + ".corrupt", StringComparison.Ordinal)).ToList();
        Assert.True(aside.Count == 1, what);
        Assert.Equal(text, install.Data.Files[aside[0]]);
        Assert.Contains("kept aside", game.Host.Saves.Text);
        analyser.StartAnalysis();
        Assert.True(work.RunNext());
        game.Step();
        Assert.Single(MatchAnalysis.Load(install.Data)!.positions);
    }

    [Fact]
    public void An_analysis_the_game_may_not_read_is_left_alone_said_and_never_written_over()
    {
        var install = new Installation();
        // Larger than any file the game reads: the folder refuses it.
        string text = new('x', DataFiles.MaxBytes + 1);
        var (game, _, analyser, work) = ResumedOver(install, text);
        Assert.Contains("left as it is", game.Host.Saves.Text);
        analyser.StartAnalysis();
        RunAll(work, game);
        Assert.Equal(4, analyser.Analysis!.positions.Count);
        game.PressButton("Home button");
        Assert.Same(text, install.Data.Files[MatchAnalysis.FileName]);
        Assert.DoesNotContain(install.Data.Files.Keys, k => k.Contains(".corrupt", StringComparison.Ordinal));
    }

    [Fact]
    public void Every_analysed_turn_is_on_disk_at_once_so_a_kill_keeps_what_was_done()
    {
        var install = new Installation();
        var (game, _, _, analyser, work) = ThreeTurns(install);
        analyser.StartAnalysis();
        for (int done = 1; done <= 3; done++)
        {
            Assert.True(work.RunNext());
            game.Step();
            // Read back as the next run would after a kill here.
            var kept = MatchAnalysis.Load(install.Data)!;
            Assert.Equal(done, kept.positions.Count);
            Assert.True(kept.Matches(analyser.Record!));
        }
    }

    [Fact]
    public void Before_any_analysis_the_graph_holds_a_quick_estimate_of_every_position_and_says_so()
    {
        var (game, _, gm, analyser, work) = ThreeTurns();
        gm.ReviewTurn(1);
        game.Step(2);
        var graph = game.Find<EvaluationGraph>();
        Assert.True(work.RunNext());
        game.Step(2);
        Assert.Equal(4, graph.Heights.Count);
        Assert.All(graph.Heights, h => Assert.NotNull(h));
        Assert.True(game.Shown("Graph note"));
        Assert.Equal(EvaluationGraph.QuickNote, game.LabelText("Graph note"));
        // The note and the position's button stand clear of the graph, whose columns may reach its top.
        foreach (var (w, h) in new[] { (1280f, 800f), (1024f, 768f), (1080f, 1920f), (1920f, 1080f) })
        {
            (game.Host.ScreenWidth, game.Host.ScreenHeight) = (w, h);
            game.Step(2);
            var area = LayoutTests.Rect(game, Amazons.Scenes.AnalysisHudBuilder.GraphName);
            foreach (var name in new[] { "Graph note", "Analyse position button" })
            {
                var r = LayoutTests.Rect(game, name);
                Assert.False(r.x < area.x + area.w && area.x < r.x + r.w && r.y < area.y + area.h - 0.5f && area.y < r.y + r.h - 0.5f, $"{name} {r} lies on the graph {area} on {w}x{h}");
            }
        }
        Assert.Equal("0 of 3 turns analysed", game.LabelText("Analysis progress text"));
        // The analysis replaces them, and the note goes.
        analyser.StartAnalysis();
        RunAll(work, game);
        game.Step(2);
        Assert.False(game.Shown("Graph note"));
        // A click on a column reviews that position.
        var rect = game.Object(Amazons.Scenes.AnalysisHudBuilder.GraphName).GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(game.Host);
        game.Tap(new Vec2(rect.x + rect.w * 2.5f / 4, rect.y + rect.h / 2));
        Assert.Equal(2, gm.review_turn);
    }

    [Fact]
    public void The_space_counts_follow_the_position_reviewed_and_come_back_with_the_live_one()
    {
        var (game, _, gm, _, _) = ThreeTurns();
        var ui = game.Find<UIManager>();
        string Live() => $"{gm.CalculateSizeOfForOneTeam(true)} {gm.CalculateSizeOfForOneTeam(false)}";
        string Shown() => $"{ui.white_space.Text} {ui.black_space.Text}";
        Assert.Equal(Live(), Shown());
        for (int n = 0; n <= 2; n++)
        {
            // Whatever the counts said before, the review writes the position's own.
            ui.DisplayAvailableSpace(-1, -1);
            gm.ReviewTurn(n);
            game.Step(2);
            var p = HistoryPlayer.Play(MatchRecord.Upto(gm, n)).Position;
            Assert.Equal($"{p.Space(true)} {p.Space(false)}", Shown());
        }
        ui.DisplayAvailableSpace(-1, -1);
        gm.StopReview();
        game.Step(2);
        Assert.Equal(Live(), Shown());
    }

    [Fact]
    public void Analyse_this_position_shows_the_best_three_turns_steps_a_line_on_the_board_and_stops_when_the_position_changes()
    {
        var (game, _, gm, analyser, work) = ThreeTurns();
        analyser.position_limits = Quick;
        gm.ReviewTurn(1);
        game.Step(2);
        Assert.Equal(AnalysisPanel.AnalysePosition, game.LabelText("Analyse position button text"));
        game.PressButton("Analyse position button");
        Assert.NotNull(analyser.PositionView);
        RunAll(work, game);
        game.Step(2);
        Assert.True(game.Shown("Position lines"));
        var rows = Enumerable.Range(1, 3).Select(i => game.LabelText($"Position line {i} text")).ToList();
        for (int i = 0; i < 3; i++)
            Assert.Matches($@"^{i + 1}\. [+-]?\d+\.\d\d  [a-f]\d-[a-f]\d/[a-f]\d.* · depth \d+$", rows[i]);
        // Scores are white's: black is to move, so the best for black comes first, lowest.
        var scores = rows.Select(r => double.Parse(r.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.Order(), scores);
        int Ghosts() => game.Scene.FindObjectsOfType<SpriteRenderer>().Count(r => r.gameObject.Name == "Line queen");
        game.PressButton("Position line 2");
        game.Step(2);
        Assert.Equal(1, Ghosts());
        Assert.EndsWith("(1 of " + analyser.PositionView!.Latest!.Ranked[1].Line.Count + " shown)", game.LabelText("Position line 2 text"));
        game.PressButton("Position line 2");
        game.Step(2);
        Assert.Equal(Math.Min(2, analyser.PositionView!.Latest!.Ranked[1].Line.Count), Ghosts());
        // Stop goes back to the graph; started again, another position ends it: the lines were this one's.
        game.PressButton("Position lines stop");
        Assert.Null(analyser.PositionView);
        game.Step(2);
        Assert.False(game.Shown("Position lines"));
        game.PressButton("Analyse position button");
        RunAll(work, game);
        game.PressButton("Position line 1");
        game.Step(2);
        Assert.Equal(1, Ghosts());
        gm.ReviewStep(1);
        game.Step(2);
        Assert.Null(analyser.PositionView);
        Assert.False(game.Shown("Position lines"));
        Assert.Equal(0, Ghosts());
        Assert.True(work.Tokens.Last().IsCancellationRequested);
    }

    [Fact]
    public void In_a_live_match_a_click_on_the_bar_analyses_the_position_on_the_board_until_a_queen_moves()
    {
        var (game, d, gm, analyser, work) = ThreeTurns();
        analyser.position_limits = Quick;
        RunAll(work, game);
        Assert.False(game.Shown("Analysis panel"));
        game.PressButton("Evaluation bar");
        game.Step(2);
        Assert.Equal(3, analyser.PositionView?.Index);
        Assert.True(game.Shown("Position lines"));
        Assert.Equal("Searching…", game.LabelText("Position line 1 text"));
        RunAll(work, game);
        game.Step(2);
        var rows = Enumerable.Range(1, 3).Select(i => game.LabelText($"Position line {i} text")).ToList();
        for (int i = 0; i < 3; i++)
            Assert.Matches($@"^{i + 1}\. [+-]?\d+\.\d\d  [a-f]\d-[a-f]\d/[a-f]\d.* · depth \d+$", rows[i]);
        // Black is to move: the scores are white's, so black's best comes first, lowest.
        var scores = rows.Select(r => double.Parse(r.Split(' ')[1], System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(scores.Order(), scores);
        int Ghosts() => game.Scene.FindObjectsOfType<SpriteRenderer>().Count(r => r.gameObject.Name == "Line queen" && r.gameObject.ActiveInHierarchy);
        string live = MatchRecord.From(gm).PlainTurns();
        game.PressButton("Position line 1");
        game.Step(2);
        Assert.Equal(1, Ghosts());
        Assert.False(gm.Reviewing);
        Assert.Equal(live, MatchRecord.From(gm).PlainTurns());
        // Taking up a queen shows the live board again, the lines kept; moving it ends them.
        d.Tap(P(4, 6));
        game.Step(2);
        Assert.Equal(0, Ghosts());
        Assert.NotNull(analyser.PositionView);
        d.Tap(P(4, 5));
        game.Step(2);
        Assert.Null(analyser.PositionView);
        Assert.False(game.Shown("Analysis panel"));
        d.Tap(P(4, 4));
        game.Step(2);
        // Started on the next position, a turn played there stops its search.
        game.PressButton("Evaluation bar");
        game.Step();
        Assert.Equal(4, analyser.PositionView?.Index);
        var search = work.Tokens[^1];
        d.TapTurn(P(3, 4), P(3, 3), P(3, 2));
        game.Step(2);
        Assert.Null(analyser.PositionView);
        Assert.True(search.IsCancellationRequested);
        Assert.False(game.Shown("Position lines"));
    }
}
