/*
 * Follows turns that are taken back and then played over: they must be kept as a variation, saved
 * and resumed with the match, and be open to promotion, deletion and review. Branched brings a
 * headless two-player game to that state by button presses and taps, and the tests go on from
 * there through the GameManager or the buttons. An Installation holds the preferences and
 * data.json, so running a second game on the same one resumes the first match. The review test
 * also holds that stepping through a variation alters neither the match nor its save.
 */
using Amazons.Hud;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Records;

/// <summary>
/// The controller is taken from the static GameManager.Instance, and xUnit does not run tests of
/// one collection in parallel with each other.
/// </summary>
[Collection(SceneCollection.Name)]
public class VariationTests
{
    /// <summary>
    /// Starts a game on the given installation. A fresh one gets a two-player match on a 6 by 6
    /// board; one that was played before goes on with its saved match.
    /// </summary>
    private static (HeadlessHost game, MatchDriver d, GameManager gm) TwoPlayers(Installation install)
    {
        var game = install.Run(prefs: p =>
        {
            // The set-up is skipped when a match is marked resumable, which lets the same helper
            // serve for both the first run and the resumed one.
            if (!p.HasKey("resumable") || p.GetInt("resumable") == 0)
                Installation.TwoPlayer(p, 6);
        });
        // The frames have to run before Instance is read, as the scene's controller must exist by
        // then.
        game.Step(3);
        return (game, MatchDriver.On(game), GameManager.Instance!);
    }

    /// <summary>Three turns, two taken back, and another second turn played: the two become a variation.</summary>
    private static (HeadlessHost game, MatchDriver d, GameManager gm) Branched(Installation install)
    {
        var (game, d, gm) = TwoPlayers(install);
        d.TapTurn(P(3, 1), P(3, 4), P(5, 2));
        d.TapTurn(P(3, 6), P(2, 5), P(2, 2));
        d.TapTurn(P(1, 3), P(2, 3), P(2, 4));
        // Each press takes back half a turn, an arrow or a queen move, so four presses undo the
        // third and the second turn and leave the first standing.
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        game.PressButton("Undo button");
        // Differs from the turn taken back (c6-b5/b2), so it starts a new line instead of
        // following the old one.
        d.TapTurn(P(3, 6), P(3, 5), P(2, 5));
        game.Step();
        return (game, d, gm);
    }

    [Fact]
    public void A_turn_played_over_later_turns_keeps_them_as_a_variation_under_the_turn_it_replaces()
    {
        var (game, _, gm) = Branched(new Installation());
        Assert.Equal("c1-c4/e2 c6-c5/b5", MatchRecord.From(gm).PlainTurns());
        var v = Assert.Single(gm.variations);
        // At is the number of turns played before the branch: 1 means it stands in place of the
        // second turn, which is index 1 in the move list below.
        Assert.Equal(1, v.At);
        Assert.Equal("c6-b5/b2 a3-b3/b4", string.Join(' ', v.Turns));
        // The suffix counts the variations that leave at this turn; it goes when the last of them
        // is deleted.
        Assert.Equal("c6-c5/b5 +1", MoveList.Entries(gm)[1].Text);
        // The record carries it as a branch of the format's tree.
        var read = Sgf.Read(Sgf.Write(MatchRecord.Dated(gm, new DateTime(2027, 1, 4, 18, 0, 0, DateTimeKind.Utc))));
        Assert.Equal("c1-c4/e2 c6-c5/b5", read.PlainTurns());
        Assert.Equal("c6-b5/b2 a3-b3/b4", string.Join(' ', Assert.Single(read.Variations).Turns));
    }

    [Fact]
    public void The_saved_match_keeps_its_main_line_in_its_fields_and_the_variations_beside_them()
    {
        var install = new Installation();
        var (game, _, _) = Branched(install);
        game.PressButton("Home button");
        var saved = Json.Deserialize<GameDataHolder>(install.Data.ReadAllText("data.json"))!;
        // Two entries each, for the main line's two turns; the two turns played over must not show
        // up in these fields.
        Assert.Equal(2, saved.past_moves_data.Count);
        Assert.Equal(2, saved.past_fires_pos.Count);
        var kept = Assert.Single(saved.variations!);
        Assert.Equal((1, "c6-b5/b2 a3-b3/b4"), (kept.at, string.Join(' ', kept.turns)));
        // Resumed, the match has them again.
        var (again, _, gm) = TwoPlayers(install);
        Assert.Equal(2, gm.turns);
        Assert.Equal("c6-b5/b2 a3-b3/b4", string.Join(' ', Assert.Single(gm.variations).Turns));
    }

    /// <summary>
    /// Each turn is tried after c1-c4/e2, with black to move on a 6 by 6 board. In the first case
    /// the white queen on c4 stands between c6 and c1; in the last, ranks 8 and 9 do not exist.
    /// </summary>
    public static TheoryData<string, string> HostileVariations => new()
    {
        { "an illegal turn", "c6-c1/c2" },
        { "not notation", "hello" },
        { "a turn out of the board", "c6-c9/c8" },
    };

    [Theory, MemberData(nameof(HostileVariations))]
    public void A_saved_variation_that_does_not_play_is_dropped_and_the_match_resumes(string what, string turn)
    {
        var install = new Installation();
        var (game, _, _) = Branched(install);
        game.PressButton("Home button");
        var saved = Json.Deserialize<GameDataHolder>(install.Data.ReadAllText("data.json"))!;
        // Added beside the good variation, so the test shows that only the bad one is dropped and
        // that the rest of the save still loads.
        saved.variations!.Add(new VariationData { at = 1, turns = new() { turn } });
        install.Data.WriteAllText("data.json", Json.Serialize(saved));
        var (_, _, gm) = TwoPlayers(install);
        // The case's description is the failure message, since a bare count would not tell which
        // case broke.
        Assert.True(gm.turns == 2, what);
        Assert.Equal("c6-b5/b2 a3-b3/b4", string.Join(' ', Assert.Single(gm.variations).Turns));
    }

    [Fact]
    public void Promoting_a_variation_makes_it_the_main_line_and_the_main_line_a_variation_deleting_drops_it()
    {
        var (game, _, gm) = Branched(new Installation());
        Assert.True(gm.PromoteVariation(gm.variations[0]));
        game.Step();
        Assert.Equal("c1-c4/e2 c6-b5/b2 a3-b3/b4", MatchRecord.From(gm).PlainTurns());
        Assert.Equal(3, gm.turns);
        // The two lines trade places at the same point: the old main line's tail after turn 1 is
        // now the variation, still with At 1.
        var v = Assert.Single(gm.variations);
        Assert.Equal((1, "c6-c5/b5"), (v.At, string.Join(' ', v.Turns)));
        // Deletes the object found after the promotion, which is the one now in the list.
        Assert.True(gm.DeleteVariation(v));
        Assert.Empty(gm.variations);
        Assert.Equal("c6-b5/b2", MoveList.Entries(gm)[1].Text);
    }

    [Fact]
    public void Reviewing_where_a_variation_leaves_offers_to_make_it_the_main_line_or_delete_it()
    {
        var (game, _, gm) = Branched(new Installation());
        // No variation is offered before the review stands at the turn where one leaves.
        Assert.False(game.Shown("Variation promote button"));
        // Shows the position after one turn, which matches the variation's At of 1.
        gm.ReviewTurn(1);
        game.Step(2);
        Assert.Equal("Variation: c6-b5/b2 a3-b3/b4", game.LabelText("Record message text"));
        game.PressButton("Variation promote button");
        game.Step(2);
        // The button must have the same effect as calling PromoteVariation directly.
        Assert.Equal("c1-c4/e2 c6-b5/b2 a3-b3/b4", MatchRecord.From(gm).PlainTurns());
        // The line it replaced is the variation now, offered in turn from the same position.
        gm.ReviewTurn(1);
        game.Step(2);
        Assert.Equal("Variation: c6-c5/b5", game.LabelText("Record message text"));
        game.PressButton("Variation delete button");
        game.Step(2);
        Assert.Empty(gm.variations);
        Assert.False(game.Shown("Variation promote button"));
    }

    /// <summary>What the review board draws: its queens' and arrows' squares, in a fixed order.</summary>
    private static string Reviewed(HeadlessHost game, string name) => string.Join(' ', game.Scene.FindObjectsOfType<SpriteRenderer>()
        .Where(r => r.gameObject.Name == name && r.gameObject.ActiveInHierarchy)
        .Select(r => Notation.Square(new GridPos((int)Math.Round(r.gameObject.Position.x), (int)Math.Round(r.gameObject.Position.y))))
        .Order(StringComparer.Ordinal));

    [Fact]
    public void A_variation_steps_through_its_own_positions_and_back_to_the_main_line_leaving_the_match_as_it_was()
    {
        var install = new Installation();
        var (game, _, gm) = Branched(install);
        // Taken before any review, to be compared as text at the end; a save that reviewing
        // altered would show up there.
        string saved = install.Data.ReadAllText("data.json");
        gm.ReviewTurn(1);
        game.Step(2);
        // The main line's picture after turn 1, kept so that both ways back from the variation can
        // be checked against it.
        string mainQueens = Reviewed(game, "Review queen"), mainArrows = Reviewed(game, "Review arrow");
        Assert.Equal(RecordsHud.StepThrough, game.LabelText("Variation review button text"));
        game.PressButton("Variation review button");
        game.Step(2);
        // Its first turn, c6-b5/b2, on the board: the queen on b5 and c6 empty, the arrow on b2.
        Assert.Equal("a3 a4 b5 c4 d1 d6 f3 f4", Reviewed(game, "Review queen"));
        Assert.Contains("b2", Reviewed(game, "Review arrow"));
        Assert.Equal("Variation turn 1 of 2: c6-b5/b2", game.LabelText("Record message text"));
        Assert.StartsWith("Reviewing a variation of 1. black", game.LabelText("Review caption"));
        // Right steps on through it as review does, and stops at its last turn.
        game.Input.PressKey(Key.Right);
        game.Step(2);
        // The first press has already reached the second and last turn, so this one must change
        // nothing: the label below still reads 2 of 2.
        game.Input.PressKey(Key.Right);
        game.Step(2);
        Assert.Equal("Variation turn 2 of 2: a3-b3/b4", game.LabelText("Record message text"));
        Assert.Contains("b3", Reviewed(game, "Review queen"));
        Assert.DoesNotContain("a3", Reviewed(game, "Review queen"));
        // The whole list of arrows: e2 from the main line's first turn, then b2 and b4 from the
        // variation's two. The main line's own b5 must not be among them.
        Assert.Equal("b2 b4 e2", Reviewed(game, "Review arrow"));
        // Left past its first turn is the main line again, where the variation leaves.
        game.Input.PressKey(Key.Left);
        game.Step(2);
        // The press before went from variation turn 2 to turn 1; this one leaves the variation for
        // the main line's position after one turn.
        game.Input.PressKey(Key.Left);
        game.Step(2);
        Assert.Null(gm.review_variation);
        Assert.Equal(1, gm.review_turn);
        Assert.Equal((mainQueens, mainArrows), (Reviewed(game, "Review queen"), Reviewed(game, "Review arrow")));
        // And its own button comes back to the main line from inside it.
        game.PressButton("Variation review button");
        game.Step(2);
        Assert.Equal(RecordsHud.BackToMainLine, game.LabelText("Variation review button text"));
        game.PressButton("Variation review button");
        game.Step(2);
        // Leaving by the button ends at the same place as stepping back with Left.
        Assert.Equal((1, mainQueens), (gm.review_turn, Reviewed(game, "Review queen")));
        // Nothing of the match moved: its line, its variation, the live board and the saved match.
        Assert.Equal("c1-c4/e2 c6-c5/b5", MatchRecord.From(gm).PlainTurns());
        Assert.Equal("c6-b5/b2 a3-b3/b4", string.Join(' ', Assert.Single(gm.variations).Turns));
        Assert.Equal(2, gm.turns);
        Assert.Equal(saved, install.Data.ReadAllText("data.json"));
        gm.StopReview();
        game.Step(2);
        Assert.False(game.Shown("Variation review button"));
    }
}
