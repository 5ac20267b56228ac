/*
 * Builds the puzzle screen on the stripped match board from PositionScene.BoardOnly. It adds a
 * panel for the task and progress above the board, and a dialog over a backdrop for a wrong turn.
 * PuzzlePlay receives the labels, the backdrop and the match's controller, and its methods serve
 * all the buttons made here, so the order is board, panels, PuzzlePlay, buttons.
 */
using Amazons.Hud;
using Amazons.Library;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Tutorial;
using Amazons.View;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The puzzle screen: the match board without saving, a panel with the task and progress, and the question after a wrong turn.</summary>
internal static class PuzzleScene
{
    public const string Name = "Puzzles";

    public static void Build(Scene scene)
    {
        // Hint, Undo and Redo go as well, which the editor's match keeps.
        var screen = PositionScene.BoardOnly(scene, "Settings button", "New match button", "Pause button", "Hint button", "Undo button", "Redo button", "Rematch button");
        screen.Records.offered = false;
        screen.Hud.shows_end_screen = false;

        // Spans 557 to 827. Inside, the lowest buttons end at -132 and the panel at -135, so
        // another row needs a taller panel.
        var panel = Panel(scene, "Puzzle panel", null, new Vec2(0, 692), new Vec2(1020, 270), Theme.PanelRaised.WithAlpha(0.98f), 36);
        Border(panel, Theme.Accent, 5);
        panel.AddComponent(new HelpPanelPlacement { game_manager = screen.Controller });
        // The braces add the panel to the list the component already holds; they don't replace
        // that list.
        scene.CreateObject("Puzzle panel layout").AddComponent(new HelpBandLayout { panels = { panel }, camera_manager = screen.Camera });
        var title = Label(scene, "Puzzle title", panel, new Vec2(0, 95), new Vec2(960, 60), "White to play and win", 50, Theme.Accent);
        var status = Label(scene, "Puzzle status", panel, new Vec2(0, 38), new Vec2(960, 44), "", 32, Theme.Text);
        var progress = Label(scene, "Puzzle progress", panel, new Vec2(0, -26), new Vec2(960, 70), "", 27, Theme.TextDim);
        progress.Wrap = true;

        // The dialog is the backdrop's child, so switching the backdrop on or off does the same
        // for both. That is why PuzzlePlay gets the backdrop as its wrong_panel.
        var wrongBackdrop = Backdrop(scene, "Puzzle wrong backdrop");
        var wrong = Panel(scene, "Puzzle wrong panel", wrongBackdrop, new Vec2(0, 0), new Vec2(960, 320), Theme.PanelRaised, 36);
        Border(wrong, Theme.Warning, 5);
        Label(scene, "Puzzle wrong title", wrong, new Vec2(0, 100), new Vec2(880, 60), "Not the winning turn", 46, Theme.Warning);
        var wrongText = Label(scene, "Puzzle wrong text", wrong, new Vec2(0, 30), new Vec2(880, 50), "", 32, Theme.Text);
        wrongBackdrop.SetActive(false);

        // Built after the board and the panels, so its creation step finds the match and sets the puzzle up.
        var play = scene.CreateObject("Puzzle play").AddComponent(new PuzzlePlay
        {
            game_manager = screen.Controller,
            title = title,
            status = status,
            progress_label = progress,
            wrong_panel = wrongBackdrop,
            wrong_text = wrongText,
        });
        // Bound to play, so these can't be made earlier. Centres 330 apart and widths of 300 leave
        // gaps of 30.
        TextButton(scene, "Previous puzzle button", panel, new Vec2(-330, -100), new Vec2(300, 64), "Previous", play.Previous, Theme.ButtonFill, 32);
        TextButton(scene, "Puzzle again button", panel, new Vec2(0, -100), new Vec2(300, 64), "Start again", play.TryAgain, Theme.ButtonFill, 32);
        TextButton(scene, "Next puzzle button", panel, new Vec2(330, -100), new Vec2(300, 64), "Next", play.Next, Theme.Accent.WithAlpha(0.92f), 32);
        TextButton(scene, "Try again button", wrong, new Vec2(-220, -90), new Vec2(400, 100), "Try again", play.TryAgain, Theme.Accent.WithAlpha(0.9f), 38);
        var show = TextButton(scene, "Show the solution button", wrong, new Vec2(220, -90), new Vec2(400, 100), "Show the solution", play.ShowSolution, Theme.ButtonFill, 38);
        // Keeps Escape, which works the button marked Cancels, from giving the solution away.
        show.Cancels = false;
    }
}
