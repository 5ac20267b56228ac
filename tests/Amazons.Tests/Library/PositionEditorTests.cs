/*
 * Checks the position editor on two levels: PositionSetup by itself, and the Editor scene worked
 * by mouse and keyboard. The first tests place pieces directly and ask Problem(), which gives null
 * for a position that can be played and otherwise the reason it cannot. The scene tests press
 * buttons and step the game, then compare editor.setup, the labels, the saved record and the match
 * that starts. A position has to pass from the editor to a file, back again, and into play without
 * changing.
 */
using Amazons.Library;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Library.PositionSetup.Piece;

namespace Amazons.Tests.Library;

/// <summary>
/// xUnit runs the classes of one collection one after another, so these tests do not overlap with
/// others that carry the same name.
/// </summary>
[Collection(SceneCollection.Name)]
public class PositionEditorTests
{
    /// <summary>
    /// Squares that are not listed stay empty, so each case names only the pieces that matter to
    /// it.
    /// </summary>
    private static PositionSetup With(int width, bool whiteToMove, params (int x, int y, PositionSetup.Piece piece)[] pieces)
    {
        var s = new PositionSetup(width) { WhiteToMove = whiteToMove };
        foreach (var (x, y, p) in pieces)
            s[new GridPos(x, y)] = p;
        return s;
    }

    public static TheoryData<string, PositionSetup> Impossible()
    {
        var crowded = new PositionSetup(16);
        // Fills rows 1 and 2 with 32 queens in alternating colours and puts the last one on (1,
        // 3), just one over the limit. Both sides have queens, so no other reason applies.
        for (int i = 0; i < 33; i++)
            crowded[new GridPos(i % 16 + 1, i / 16 + 1)] = i % 2 == 0 ? White : Black;
        // The text is both the case's title and the reason expected. In the last two cases a queen
        // sits in a corner with its three neighbouring squares taken, by arrows or by a queen, so
        // it cannot take a single step.
        return new()
        {
            { "White has no queen", With(6, true, (1, 1, Black)) },
            { "Black has no queen", With(6, true, (1, 1, White), (3, 3, Arrow)) },
            { "an empty board: White has no queen", new PositionSetup(8) },
            { "33 queens, more than the 32", crowded },
            { "White is to move but has no move", With(4, true, (1, 1, White), (1, 2, Arrow), (2, 1, Arrow), (2, 2, Black)) },
            { "Black is to move but has no move", With(4, false, (4, 4, Black), (3, 4, Arrow), (4, 3, Arrow), (3, 3, Arrow), (1, 1, White)) },
        };
    }

    [Theory, MemberData(nameof(Impossible))]
    public void An_impossible_position_is_refused_with_its_reason(string why, PositionSetup setup)
    {
        var problem = setup.Problem();
        Assert.NotNull(problem);
        // Cuts the expected words out of the title: what follows the last ": ", up to the first
        // comma. "an empty board: White has no queen" gives "White has no queen", and "33 queens,
        // more than the 32" gives "33 queens".
        Assert.Contains(why.Split(": ")[^1].Split(',')[0], problem, StringComparison.Ordinal);
    }

    [Fact]
    public void A_position_that_stands_is_accepted_and_a_resize_keeps_what_fits()
    {
        var s = With(8, false, (1, 1, White), (8, 8, Black), (2, 2, Arrow));
        Assert.Null(s.Problem());
        // Going from 8 to 6 drops the queen on (8, 8), Black's only one, while the pieces on (1,
        // 1) and (2, 2) keep their squares.
        s.Resize(6);
        Assert.Equal("Black has no queen: each side needs at least one.", s.Problem());
        Assert.Equal((White, Arrow), (s[new GridPos(1, 1)], s[new GridPos(2, 2)]));
    }

    // Whatever the size, a letter stands under each column and a number left of each row, as on the match board.
    [Fact]
    public void The_editors_board_has_its_letters_and_numbers_beside_the_squares_for_every_size()
    {
        var game = new Installation().Run("Editor");
        game.Step(2);
        var editor = game.Find<PositionEditor>();
        var widths = new HashSet<int>();
        (float x, float y, float w, float h) Rect(string name) => game.Object(name).GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(game.Host);
        // Add returns false for a width already seen, so the loop ends once the size button has
        // come round to a size it has shown before.
        while (widths.Add(editor.setup.Width))
        {
            int w = editor.setup.Width;
            // Counts only the labels that are active, since those beyond the current width must be
            // hidden.
            Assert.Equal(w, editor.files.Count(f => f.gameObject.ActiveInHierarchy));
            Assert.Equal(w, editor.ranks.Count(r => r.gameObject.ActiveInHierarchy));
            for (int i = 1; i <= w; i++)
            {
                var column = Rect($"Editor square {(char)('a' + i - 1)}1");
                var file = Rect($"Editor file {(char)('a' + i - 1)}");
                Assert.Equal(column.x + column.w / 2, file.x + file.w / 2, 1);
                // Screen y grows upwards, so the top edge of the letter may not pass the bottom
                // edge of the square, give or take one unit.
                Assert.True(file.y + file.h <= column.y + 1, $"the letter {(char)('a' + i - 1)} is not under the board");
                var row = Rect($"Editor square a{i}");
                var rank = Rect($"Editor rank {i}");
                Assert.Equal(row.y + row.h / 2, rank.y + rank.h / 2, 1);
                Assert.True(rank.x + rank.w <= row.x + 1, $"the number {i} is not left of the board");
                Assert.Equal(i.ToString(System.Globalization.CultureInfo.InvariantCulture), game.LabelText($"Editor rank {i}"));
            }
            game.PressButton("Editor size button");
            game.Step();
        }
        // Without this, a size button that did nothing would pass after a single round.
        Assert.True(widths.Count >= 3);
    }

    [Fact]
    public void A_set_up_position_saves_as_sgf_that_reopens_the_same_and_plays_against_the_computer()
    {
        var install = new Installation();
        var game = install.Run("Editor");
        game.Step(2);
        var editor = game.Find<PositionEditor>();
        game.PressButton("Editor clear button");
        // Mouse: a white queen on a1, a black one on f6, an arrow on c3; keyboard: another arrow beside it on d3.
        game.PressButton("Editor tool White queen");
        game.PressButton("Editor square a1");
        Assert.Equal(White, editor.setup[new GridPos(1, 1)]);
        game.PressButton("Editor tool Black queen");
        game.PressButton("Editor square f6");
        game.PressButton("Editor tool Arrow");
        game.PressButton("Editor square c3");
        game.PressButton("Editor square c3");
        game.PressButton("Editor square c3");
        // The repeated presses must leave an arrow on c3 and the keyboard's place there too. Right
        // then moves to d3, and the space puts down the chosen piece, giving (3, 3) and (4, 3).
        game.Input.PressKey(Amazons.Platform.Key.Right);
        game.Step();
        game.Input.Type(" ");
        game.Step();
        // Hands the move to Black, so the saved record has to carry the side to move; the reopened
        // setup is expected to say false for White.
        game.PressButton("Editor side button");
        Assert.Equal(6, editor.setup.Width);
        Assert.Equal(new[] { new GridPos(3, 3), new GridPos(4, 3) }, editor.setup.Squares(Arrow));

        game.PressButton("Editor save button");
        var name = Assert.Single(RecordFiles.List(install.Data));
        var text = RecordFiles.Read(install.Data, name);
        Assert.Contains("AA[", text, StringComparison.Ordinal);
        // Goes through the text of the file, so whatever the SGF fails to write would be missing
        // from this second setup.
        var reopened = PositionSetup.From(Sgf.Read(text));
        Assert.Equal((6, false), (reopened.Width, reopened.WhiteToMove));
        foreach (var piece in new[] { White, Black, Arrow })
            Assert.Equal(editor.setup.Squares(piece), reopened.Squares(piece));

        // Gives the move back to White, so that the human taps the first turn and the computer,
        // playing Black, has to answer it.
        game.PressButton("Editor side button");
        game.PressButton("Editor computer button");
        Assert.True(game.StepUntil(() => game.Scene.Name == Amazons.Scenes.PositionScene.PlayName, 10));
        game.Step(2);
        var d = MatchDriver.On(game);
        Assert.Equal(new GridPos(1, 1), Assert.Single(d.Gm.pieces, q => q.is_white).position);
        // The two arrows set up in the editor must stand on the match board before any turn is
        // played.
        Assert.Equal(2, d.Gm.fires.Count);
        Assert.True(d.Gm.ai_black);
        d.TapTurn(new GridPos(1, 1), new GridPos(1, 4), new GridPos(1, 5));
        // Two turns means White's tapped turn and the computer's reply; the step limit keeps a
        // silent computer from hanging the test.
        Assert.True(game.StepUntil(() => d.Gm.turns == 2, 2000), "the computer did not answer");
        Assert.True(d.Gm.whites_turn);
    }

    [Fact]
    public void An_impossible_position_is_neither_saved_nor_played()
    {
        var install = new Installation();
        var game = install.Run("Editor");
        game.Step(2);
        // An empty board is refused for White's missing queen. Saving must show that reason and
        // write no record, and starting a match must leave the editor open.
        game.PressButton("Editor clear button");
        game.PressButton("Editor save button");
        Assert.Contains("White has no queen", game.LabelText("Editor message"), StringComparison.Ordinal);
        game.PressButton("Editor two players button");
        game.Step(2);
        Assert.Equal("Editor", game.Scene.Name);
        Assert.Empty(RecordFiles.List(install.Data));
    }
}
