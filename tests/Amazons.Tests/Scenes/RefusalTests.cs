/*
 * Drives a match through MatchDriver's taps and reads each refusal back in three places: the
 * manager's refusal field, the list of played sounds and the prompt text. A refused press is then
 * timed until its reason expires. The second test provokes no refusal: it writes each reason
 * straight into the prompt label of a match opened at interface size 1.5 and measures the fitted
 * text.
 */
using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>A press on the board that does nothing says why in the prompt line, pulses the dots and sounds.</summary>
[Collection(SceneCollection.Name)]
public class RefusalTests
{
    // Presses before the last one, the last one, and the reason the prompt line gives (none: it acted or needs none).
    [Theory]
    [InlineData("", "3,10", GameManager.NotYourQueen)]
    [InlineData("", "5,5", GameManager.PickAQueen)]
    [InlineData("3,1", "4,3", GameManager.OutOfReach)]
    [InlineData("3,1", "3,10", GameManager.NotYourQueen)]
    [InlineData("3,1;3,5", "9,9", GameManager.ArrowCannotGo)]
    [InlineData("3,1;3,5", "3,10", GameManager.ArrowCannotGo)]
    [InlineData("3,1", "3,5", null)]
    [InlineData("3,1", "8,1", null)]
    [InlineData("3,1;3,5", "6,5", null)]
    public void A_press_that_changes_nothing_says_why_for_a_while(string before, string press, string? reason)
    {
        var d = new MatchDriver();
        static GridPos Cell(string s) => P(int.Parse(s.Split(',')[0]), int.Parse(s.Split(',')[1]));
        // An empty string gives no taps at all, while "3,1;3,5" picks the queen on 3,1 and moves
        // it to 3,5, so the press under test is the arrow's.
        foreach (var p in before.Split(';', StringSplitOptions.RemoveEmptyEntries))
            d.Tap(Cell(p));
        // Forget the sounds of the taps above, so that the check below answers for the last press
        // alone.
        d.Game.Audio.Played.Clear();
        d.Tap(Cell(press));
        Assert.Equal(reason, d.Gm.refusal);
        Assert.Equal(reason != null, d.Game.Audio.Played.Contains(SoundClip.Refused));
        if (reason == null)
            return;
        Assert.Equal(reason, UIManager.Prompt(d.Gm));
        // Waiting a tenth of a second past the limit keeps the check off the exact moment of
        // expiry.
        d.Game.Wait(GameManager.RefusalSeconds + 0.1f);
        Assert.Null(d.Gm.refusal);
        Assert.NotEqual(reason, UIManager.Prompt(d.Gm));
    }

    [Theory]
    [InlineData(800, 600)]
    [InlineData(600, 800)]
    [InlineData(1920, 1080)]
    public void Every_reason_fits_the_prompt_line_at_the_least_window(float w, float h)
    {
        foreach (var reason in new[] { GameManager.NotYourQueen, GameManager.PickAQueen, GameManager.OutOfReach, GameManager.ArrowCannotGo })
        {
            var game = ScreenSweepTests.Open(GameSceneBuilder.Name, w, h, 1.5f);
            var label = game.Object("White prompt").GetComponent<Amazons.Platform.Ui.Label>()!;
            label.Text = reason;
            var (_, box, pixels, lines) = ScreenSweepTests.TextOf(game.Host, label.gameObject, label, new Dictionary<string, float>());
            // One pixel of slack absorbs rounding in the measured width.
            Assert.True(FontWidths.Game.Width(lines, pixels) <= box.w + 1, $"'{reason}' spills out of the prompt line on {w}x{h}");
        }
    }
}
