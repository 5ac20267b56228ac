using Amazons.Hud;
using Amazons.Records;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Records;

public class RecordsHudTests
{
    [Fact]
    public void The_move_list_opens_from_its_button_scrolls_with_the_wheel_and_a_click_reviews_that_turn()
    {
        var d = new MatchDriver(width: 10);
        var rng = new Random(5);
        for (int i = 0; i < 100 && d.RandomHalfTurn(rng, drag: false); i++)
        {
        }
        Assert.False(d.Game.Shown("Move list"));
        d.Game.PressButton("Moves button");
        d.Game.Step();
        Assert.True(d.Game.Shown("Move list"));
        var list = d.Game.Find<MoveListPanel>();
        // A short panel, so the rounds do not all fit.
        d.Game.Object("Move list").GetComponent<Amazons.Platform.Ui.UiRect>()!.Size = new Amazons.Platform.Vec2(900, 300);
        d.Game.Step();
        // The latest turn is in view, so the list has scrolled past the first rounds.
        Assert.True(list.first_round > 0);
        d.Game.Input.Scroll(d.Game.ScreenOfObject("Move list"), 100);
        d.Game.Step();
        Assert.Equal(0, list.first_round);
        Assert.Equal("1.", d.Game.LabelText("Move row 1 number"));
        d.Game.Input.Scroll(d.Game.ScreenOfObject("Move list"), -1);
        d.Game.Step();
        Assert.Equal(1, list.first_round);
        d.Game.Input.Scroll(d.Game.ScreenOfObject("Move list"), 1);
        d.Game.Step();

        d.Game.PressButton("Move row 1 white");
        Assert.Equal(1, d.Gm.review_turn);
        Assert.True(d.Game.Shown("Review banner"));
        Assert.Equal("Reviewing 1. white", d.Game.LabelText("Review caption"));
        d.Game.PressButton("Back to the game button");
        Assert.False(d.Gm.Reviewing);

        // Escape closes the panel and does nothing else.
        int turns = d.Gm.turns;
        bool moved = d.Gm.moved_an_amazon;
        d.Game.Input.PressKey(Amazons.Platform.Key.Escape);
        d.Game.Step();
        Assert.False(d.Game.Shown("Move list"));
        Assert.Equal((turns, moved), (d.Gm.turns, d.Gm.moved_an_amazon));
    }

    [Fact]
    public void Save_record_writes_a_dated_file_in_records_and_shows_its_path_and_Copy_record_fills_the_clipboard()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton("Moves button");
        d.Game.Step();
        // The name is asked for, the date and time offered; Enter takes it.
        d.Game.PressButton("Save record button");
        Assert.True(d.Game.Shown("Save record panel"));
        Assert.Equal("2026-12-24_10-30-00", d.Game.Find<Amazons.Platform.Ui.TextField>().Text);
        d.Game.Input.PressKey(Amazons.Platform.Key.Enter);
        d.Game.Step(2);
        Assert.False(d.Game.Shown("Save record panel"));
        var folder = RecordFiles.Folder(d.Game.DataFolder);
        Assert.Equal(new[] { "2026-12-24_10-30-00.sgf" }, folder.List());
        Assert.Contains("2026-12-24_10-30-00.sgf", d.Game.LabelText("Record message text"));
        // The same name again never replaces the first record.
        d.Game.PressButton("Save record button");
        d.Game.PressButton("Save record confirm button");
        Assert.Equal(2, folder.List().Count);
        Assert.Equal("c1-c5/f5", Sgf.Read(folder.ReadAllText("2026-12-24_10-30-00.sgf")).PlainTurns());

        d.Game.PressButton("Copy record button");
        Assert.Contains(";W[cjcfff]", d.Game.App.Clipboard);
        Assert.Contains("DT[2026-12-24]", d.Game.App.Clipboard);
    }

    [Theory]
    [InlineData(" Club final, round 2 ", "Club final, round 2.sgf")]
    [InlineData("../../etc/passwd", "etcpasswd.sgf")]
    [InlineData("...", "2026-12-24_10-30-00.sgf")]
    [InlineData("mine.sgf", "mine.sgf")]
    public void Save_record_takes_a_typed_name_kept_to_a_plain_file_name_in_records(string typed, string written)
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton("Moves button");
        d.Game.Step();
        d.Game.PressButton("Save record button");
        var field = d.Game.Find<Amazons.Platform.Ui.TextField>();
        // The offered name is replaced by what is typed; the letters go to the field, not to the
        // match's own keys (F would turn the board).
        d.Game.Input.Type(typed + "F");
        d.Game.Input.PressKey(Amazons.Platform.Key.F);
        d.Game.Step();
        d.Game.Input.PressKey(Amazons.Platform.Key.Backspace);
        d.Game.Step();
        Assert.Equal(typed, field.Text);
        Assert.False(d.Gm.board_flipped);
        d.Game.PressButton("Save record confirm button");
        Assert.Equal(new[] { written }, RecordFiles.Folder(d.Game.DataFolder).List());
    }

    [Fact]
    public void Save_record_cancelled_by_Escape_writes_nothing()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton("Moves button");
        d.Game.Step();
        d.Game.PressButton("Save record button");
        d.Game.Input.PressKey(Amazons.Platform.Key.Escape);
        d.Game.Step(2);
        Assert.False(d.Game.Shown("Save record panel"));
        Assert.Empty(RecordFiles.Folder(d.Game.DataFolder).List());
        Assert.Equal(1, d.Gm.turns);
    }

    [Fact]
    public void Resign_asks_first_and_the_end_screen_offers_the_record()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton("Resign button");
        // Black is to move: black resigns, and the question says so.
        Assert.Equal("Resign for black? White wins the match.", d.Game.LabelText("Confirm text").Replace('\n', ' '));
        d.Game.PressButton("Cancel button");
        Assert.False(d.Gm.game_ended);
        d.Game.PressButton("Resign button");
        d.Game.PressButton("Confirm button");
        d.Game.Wait(1);
        Assert.True(d.Game.Shown("End screen"));
        Assert.Equal(("White Won!", "Black resigned"), (d.Game.LabelText("Result text"), d.Game.LabelText("Result reason")));
        foreach (var name in new[] { "Undo button", "Redo button", "Pause button", "Hint button" })
            Assert.False(d.Game.Object(name).GetComponent<Amazons.Platform.Ui.Button>()!.Interactable, $"{name} usable after a resignation");
        d.Game.PressButton("End copy record button");
        Assert.Contains("RE[W+R]", d.Game.App.Clipboard);
    }

    [Fact]
    public void The_portrait_move_list_closes_from_its_own_button_which_a_landscape_column_does_not_show()
    {
        var d = new MatchDriver();
        d.Game.PressButton("Moves button");
        d.Game.Step();
        Assert.True(d.Game.Shown("Move list close button"));
        d.Game.PressButton("Move list close button");
        d.Game.Step();
        Assert.False(d.Game.Shown("Move list"));
        d.Game.Host.ScreenWidth = 1920;
        d.Game.Host.ScreenHeight = 1080;
        d.Game.Step(2);
        Assert.True(d.Game.Shown("Move list"));
        Assert.False(d.Game.Shown("Move list close button"));
    }

    private static MatchDriver Landscape(int width, int height, int halfTurns)
    {
        var d = new MatchDriver(width: 10);
        d.Game.Host.ScreenWidth = width;
        d.Game.Host.ScreenHeight = height;
        d.Game.Step(2);
        var rng = new Random(3);
        for (int i = 0; i < halfTurns && d.RandomHalfTurn(rng, drag: false); i++)
        {
        }
        d.Game.Step(2);
        return d;
    }

    [Theory]
    [InlineData(1536, 864)]
    [InlineData(1920, 1080)]
    [InlineData(1280, 800)]
    public void The_landscape_move_list_shows_seven_rounds_and_a_scroll_bar_that_pages(int width, int height)
    {
        var d = Landscape(width, height, 60);
        var list = d.Game.Find<MoveListPanel>();
        Assert.True(list.visible_rows >= 7, $"{list.visible_rows} rows");
        Assert.True(list.rounds > list.visible_rows);
        Assert.True(d.Game.Shown("Move list scroll bar"));
        // The latest round is in view, so the thumb stands at the track's foot.
        var track = d.Game.Object("Move list scroll bar").GetComponent<Amazons.Platform.Ui.UiRect>()!;
        var thumb = d.Game.Object("Move list scroll thumb").GetComponent<Amazons.Platform.Ui.UiRect>()!;
        Assert.Equal(track.Size.y, -thumb.Position.y + thumb.Size.y, 1);
        Assert.True(thumb.Size.y < track.Size.y);
        int last = list.first_round;
        // A click on the track above the thumb pages back.
        var (tx, ty, tw, th) = track.ScreenRect(d.Game.Host);
        d.Game.Tap(new Amazons.Platform.Vec2(tx + tw / 2, ty + th - 2));
        d.Game.Step();
        Assert.Equal(Math.Max(0, last - (list.visible_rows - 1)), list.first_round);
        Assert.Equal(0, d.Gm.review_turn < 0 ? 0 : d.Gm.review_turn);
    }

    [Fact]
    public void A_short_list_has_no_scroll_bar()
    {
        var d = Landscape(1920, 1080, 4);
        Assert.False(d.Game.Shown("Move list scroll bar"));
    }

    [Theory]
    [InlineData(1536, 864)]
    [InlineData(1080, 1920)]
    public void Record_copied_leaves_the_last_row_in_view(int width, int height)
    {
        var d = Landscape(width, height, 60);
        if (height > width)
        {
            d.Game.PressButton("Moves button");
            d.Game.Step();
        }
        d.Game.PressButton("Copy record button");
        d.Game.Step(2);
        Assert.True(d.Game.Shown("Record message"));
        var list = d.Game.Find<MoveListPanel>();
        var message = d.Game.Object("Record message").GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(d.Game.Host);
        var lastRow = d.Game.Object($"Move row {list.visible_rows}").GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(d.Game.Host);
        Assert.True(lastRow.y >= message.y + message.h || lastRow.y + lastRow.h <= message.y, $"row {lastRow} under message {message}");
        // The latest turn stays on show above the message.
        Assert.Contains(list.rows.Take(list.visible_rows), r => r.white.back.Color.A > 0 || r.black.back.Color.A > 0);
    }

    [Fact]
    public void Space_says_what_it_counts()
    {
        var d = new MatchDriver();
        foreach (var side in new[] { "White", "Black" })
            Assert.Equal(Amazons.Scenes.HudBuilder.SpaceTooltip, d.Game.Object(side + " space caption").GetComponent<Amazons.Platform.Ui.Button>()!.Tooltip);
    }

    [Fact]
    public void A_review_swaps_the_frame_for_the_review_frame_and_keeps_the_squares_as_they_are()
    {
        var d = new MatchDriver(width: 8);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        var frame = d.Game.Object("Board frame").GetComponent<Amazons.Platform.SpriteRenderer>()!;
        Assert.Equal(Amazons.Platform.Picture.BoardFrame, frame.Picture);
        d.Gm.ReviewTurn(0);
        d.Game.Step();
        Assert.Equal(Amazons.Platform.Picture.ReviewFrame, frame.Picture);
        Assert.All(d.Game.Scene.FindObjectsOfType<Amazons.Platform.SpriteRenderer>().Where(s => s.gameObject.Name == "Review square"),
            s => Assert.Equal(Amazons.Platform.Rgba.White, s.Color));
        d.Gm.StopReview();
        d.Game.Step();
        Assert.Equal(Amazons.Platform.Picture.BoardFrame, frame.Picture);
    }

    [Fact]
    public void The_tutorial_offers_no_resign_and_no_move_list()
    {
        var game = new Amazons.Platform.Headless.HeadlessHost(Amazons.Scenes.GameScenes.Library(), "HelpGameScene");
        game.Step(3);
        Assert.False(game.Shown("Resign button") || game.Shown("Moves button") || game.Shown("Move list"));
    }
}
