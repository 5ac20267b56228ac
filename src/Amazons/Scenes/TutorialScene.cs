using Amazons.Hud;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.Tutorial;
using Amazons.View;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The tutorial: an ordinary 8 by 8 match under a sequence of help panels.</summary>
internal static class TutorialScene
{
    private const float HelpHeight = 296, PortraitHelpHeight = 226;

    public static void Build(Scene scene)
    {
        var screen = GameSceneBuilder.Build(scene, tutorial: true);
        // The tutorial leaves no match behind, so its screen offers no settings or new match.
        string[] hidden = { "Settings button", "New match button", "Pause button" };
        foreach (var name in hidden)
            scene.Find(name)?.SetActive(false);
        // The button row closes up over the hidden buttons.
        var row = screen.Layout;
        row.row_buttons = row.row_buttons.Where(b => !hidden.Contains(b)).ToArray();
        screen.Records.offered = false;
        if (scene.Find("Home button")?.GetComponent<Button>() is { } home)
            home.Tooltip = "Home screen (the tutorial starts again next time)";
        scene.CreateObject("Tutorial match").AddComponent(new TutorialMatch { game_manager = screen.Controller });
        // The last panel tells the result, so the match's own end box stays away.
        screen.Hud.shows_end_screen = false;
        // A smaller portrait board leaves a band above it for the help during the practice match; a
        // landscape window has the help in the side column (HelpBandLayout), beside a full-height board.
        var camera = screen.Camera;
        camera.zoom_out = 1.45f;
        // The help panels stand above the portrait board, clear of its frame and coordinates: the
        // smaller board sits lower to give them the room.
        camera.portrait_shift = -110;
        // The help panels are placed for the normal size; their text follows the player's.
        camera.follows_interface_size = false;

        var manager = scene.CreateObject("Help manager").AddComponent(new HelpManager { game_manager = screen.Controller });
        GameObject Panel<T>(string name, string title, string text, bool back, bool next) where T : HelpScriptBase, new()
        {
            var panel = UiFactory.Panel(scene, name, null, new Vec2(0, 692), new Vec2(1020, HelpHeight), Theme.PanelRaised.WithAlpha(0.98f), 36);
            Border(panel, Theme.Accent, 5);
            Label(scene, name + " title", panel, new Vec2(0, 102), new Vec2(960, 68), title, 54, Theme.Accent);
            Label(scene, name + " text", panel, new Vec2(0, 42), new Vec2(960, 50), text, 33);
            var step = panel.AddComponent<T>();
            (step.game_manager, step.help_manager) = (screen.Controller, manager);
            panel.AddComponent(new HelpPanelPlacement { help_manager = manager, game_manager = screen.Controller });
            if (back)
                step.back_button = TextButton(scene, name + " back", panel, new Vec2(-300, -92), new Vec2(300, 80), "Back", manager.GoBack, Theme.ButtonFill, 40);
            if (next)
                TextButton(scene, name + " next", panel, new Vec2(300, -92), new Vec2(300, 80), "Next", manager.NewHelpPanel, Theme.Accent.WithAlpha(0.92f), 40);
            manager.help_panels.Add(panel);
            return panel;
        }

        var hello = Panel<HelpScriptBase>("Welcome panel", "Welcome to Amazons", "Each side has four queens. You play white and move first.", false, true);
        Label(scene, "Welcome panel more", hello, new Vec2(0, -4), new Vec2(960, 44), "A turn is a queen move, then an arrow.", 34, Theme.TextDim);
        Panel<Introduction>("Move panel", "Move a queen", "Click a white queen, then a dot: it slides any distance in a straight line.", true, false);
        Panel<Shooting>("Shoot panel", "Shoot an arrow", "Now click a marked square: the queen shoots its arrow there from its new square.", true, false);
        var block = Panel<HelpScriptBase>("Block panel", "Arrows block for good", "Nothing moves onto or through a queen or an arrow.", true, true);
        Label(scene, "Block panel more", block, new Vec2(0, -4), new Vec2(960, 44), "A queen with no move left is shut in: a padlock marks it.", 34, Theme.TextDim);
        var end = Panel<HelpScriptBase>("End panel", "Territory and the end", "Wall off room for your queens: who cannot move loses.", true, true);
        Label(scene, "End panel more", end, new Vec2(0, -4), new Vec2(960, 44), "Space counts a side's room; T tints the board.", 34, Theme.TextDim);
        ShutInCorner(scene, end);
        var ready = Panel<PlayingAgainstAI>("Ready panel", "A real match", "The computer takes black. Click Ready when you are.", true, false);
        TextButton(scene, "Ready button", ready, new Vec2(300, -92), new Vec2(300, 80), "Ready", ready.GetComponent<PlayingAgainstAI>()!.ClickedReady, Theme.Accent.WithAlpha(0.92f), 40);
        // During the practice match the help is short and keeps clear of the panels and the board.
        var play = UiFactory.Panel(scene, "Play panel", null, new Vec2(0, 692), new Vec2(1020, 130), Theme.PanelRaised.WithAlpha(0.98f), 36);
        Border(play, Theme.Accent, 5);
        Label(scene, "Play panel title", play, new Vec2(0, 28), new Vec2(960, 56), "Your match", 48, Theme.Accent);
        Label(scene, "Play panel text", play, new Vec2(0, -28), new Vec2(960, 48), "Play until a side cannot move. Undo takes back your turn and the reply.", 33);
        play.AddComponent(new DuringGame { game_manager = screen.Controller });
        play.AddComponent(new HelpPanelPlacement { help_manager = manager, game_manager = screen.Controller });
        manager.help_panels.Add(play);
        var after = Panel<AfterGame>("After panel", "", "Play again, or head home and start a match of your own.", false, false);
        var steps = after.GetComponent<AfterGame>()!;
        steps.victory_game_obj = Label(scene, "Victory text", after, new Vec2(0, 102), new Vec2(960, 68), "You won!", 58, Theme.Accent).gameObject;
        steps.losing_game_obj = Label(scene, "Losing text", after, new Vec2(0, 102), new Vec2(960, 68), "The computer won this time", 50, Theme.Text).gameObject;
        steps.victory_game_obj.SetActive(false);
        steps.losing_game_obj.SetActive(false);
        TextButton(scene, "Restart tutorial button", after, new Vec2(-250, -92), new Vec2(400, 80), "Play again", steps.ClickedRestart, Theme.Accent.WithAlpha(0.92f), 40);
        TextButton(scene, "Tutorial home button", after, new Vec2(250, -92), new Vec2(400, 80), "Home", steps.ClickedHome, Theme.ButtonFill, 40);
        foreach (var panel in manager.help_panels)
            panel.SetActive(false);
        manager.gameObject.AddComponent(new HelpBandLayout { portrait_height = PortraitHelpHeight, help_manager = manager, camera_manager = screen.Camera });
    }

    /// <summary>A board's corner between the end panel's buttons: a white queen walled in by three arrows wears the padlock, a black one still moves.</summary>
    private static void ShutInCorner(Scene scene, GameObject panel)
    {
        const float cell = 36;
        var corner = Rect(scene, "End panel corner", panel, new Vec2(0, -92), new Vec2(4 * cell, 2 * cell));
        Vec2 At(int x, int y) => new((x - 1.5f) * cell, (y - 0.5f) * cell);
        for (int y = 0; y < 2; y++)
            for (int x = 0; x < 4; x++)
                Image(scene, $"End panel square {x + 1} {y + 1}", corner, At(x, y), new Vec2(cell, cell), (x + y) % 2 == 0 ? Picture.DarkSquare : Picture.LightSquare);
        foreach (var (x, y) in new[] { (1, 0), (0, 1), (1, 1) })
            Image(scene, $"End panel arrow {x + 1} {y + 1}", corner, At(x, y), new Vec2(cell, cell), Picture.Arrow);
        Image(scene, "End panel white queen", corner, At(0, 0), new Vec2(cell, cell), Picture.WhiteQueen);
        Image(scene, "End panel black queen", corner, At(3, 1), new Vec2(cell, cell), Picture.BlackQueen);
        // Where the match draws it: the shut-in queen's upper right.
        Image(scene, "End panel padlock", corner, new Vec2(-1.25f * cell, -0.25f * cell), new Vec2(0.6f * cell, 0.6f * cell), Picture.DeadMark);
    }

}
