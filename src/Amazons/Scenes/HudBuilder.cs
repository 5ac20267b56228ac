using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>
/// The match screen's interface, laid out around the board: the board always spans about 1078 by 1078
/// reference units at the centre of the canvas, so everything is placed from the centre.
/// </summary>
internal static class HudBuilder
{
    public const float PanelY = 690;
    public static readonly Vec2 PanelSize = new(1000, 200);

    public const float ButtonRowY = -875;

    public static UIManager Build(Scene scene)
    {
        var ui = new UIManager { clock_color = Theme.Text, warning_color = Theme.Warning, turn_border = Theme.Accent };
        var root = scene.CreateObject("HUD");
        var buttons = scene.CreateObject("Buttons").AddComponent<ButtonHandler>();

        var black = SidePanel(scene, "Black panel", new Vec2(0, PanelY), false, out ui.black_clock, out ui.black_space);
        var white = SidePanel(scene, "White panel", new Vec2(0, -PanelY), true, out ui.white_clock, out ui.white_space);
        ui.black_thinking = Label(scene, "Black thinking", black, new Vec2(-10, -40), new Vec2(200, 44), "thinking…", 34, Theme.Accent, TextAlign.Left).gameObject;
        ui.white_thinking = Label(scene, "White thinking", white, new Vec2(-10, -40), new Vec2(200, 44), "thinking…", 34, Theme.Accent, TextAlign.Left).gameObject;
        ui.black_thinking.SetActive(false);
        ui.white_thinking.SetActive(false);
        ui.black = black;
        ui.white = white;
        ui.black_original_pos = new Vec2(0, PanelY);
        ui.white_original_pos = new Vec2(0, -PanelY);

        // Leaves the top centre free for the banner.
        var round = Panel(scene, "Round panel", null, new Vec2(0, 842), new Vec2(280, 70), Theme.PanelFill, 35);
        Label(scene, "Round caption", round, new Vec2(-50, 0), new Vec2(160, 60), "Round", 38, Theme.TextDim);
        ui.round_counter = Label(scene, "Round counter", round, new Vec2(75, 0), new Vec2(100, 60), "1", 48, Theme.Accent);

        var end = Panel(scene, "End screen", null, new Vec2(0, 0), new Vec2(860, 420), Theme.PanelRaised.WithAlpha(0.97f), 40);
        end.GetComponent<Panel>()!.BorderColor = Theme.Accent;
        end.GetComponent<Panel>()!.BorderWidth = 6;
        ui.result_text = Label(scene, "Result text", end, new Vec2(0, 110), new Vec2(800, 110), "", 96, Theme.Accent);
        Label(scene, "End hint", end, new Vec2(0, 20), new Vec2(800, 50), "Undo takes the last arrow back", 34, Theme.TextDim);
        TextButton(scene, "End rematch button", end, new Vec2(-190, -110), new Vec2(340, 120), "Play again", buttons.Rematch, Theme.Accent.WithAlpha(0.9f));
        TextButton(scene, "End new match button", end, new Vec2(190, -110), new Vec2(340, 120), "New match", buttons.NewGame);
        end.SetActive(false);
        ui.end_screen = end;

        var row = new (string name, Picture icon, string caption, Action action)[]
        {
            ("Undo button", Picture.IconUndo, "Undo", buttons.RevertAMove),
            ("Redo button", Picture.IconRedo, "Redo", buttons.RevertToAFutureMove),
            ("Pause button", Picture.IconPause, "Pause", buttons.PauseClocks),
            ("Rematch button", Picture.IconRematch, "Rematch", buttons.Rematch),
            ("New match button", Picture.IconNewGame, "New match", buttons.NewGame),
            ("Hint button", Picture.IconHint, "Hint", buttons.Hint),
        };
        float spacing = 165;
        float x0 = -spacing * (row.Length - 1) / 2;
        for (int i = 0; i < row.Length; i++)
        {
            var b = IconButton(scene, row[i].name, null, new Vec2(x0 + i * spacing, ButtonRowY + 20), row[i].icon, row[i].caption, row[i].action, 120);
            if (row[i].name == "Pause button")
                ui.pause_renderer = b.gameObject.GetComponentInChildren<UiImage>()!;
        }
        IconButton(scene, "Home button", null, new Vec2(-440, 890), Picture.IconHome, "Home", buttons.GoHome, 100);
        IconButton(scene, "Settings button", null, new Vec2(440, 890), Picture.IconSettings, "Settings", buttons.Settings, 100);
        RecordsHudBuilder.Build(scene);
        root.AddComponent(ui);
        return ui;
    }

    private static GameObject SidePanel(Scene scene, string name, Vec2 position, bool whiteSide, out Label clock, out Label space)
    {
        var panel = Panel(scene, name, null, position, PanelSize, Theme.PanelFill, 36);
        string side = whiteSide ? "White" : "Black";
        Image(scene, side + " queen icon", panel, new Vec2(-410, 0), new Vec2(130, 130), whiteSide ? Picture.WhiteQueen : Picture.BlackQueen);
        Label(scene, side + " name", panel, new Vec2(-230, 30), new Vec2(220, 64), side, 54, Theme.Text, TextAlign.Left);
        Label(scene, side + " space caption", panel, new Vec2(-230, -40), new Vec2(220, 44), "Space", 34, Theme.TextDim, TextAlign.Left);
        space = Label(scene, side + " space", panel, new Vec2(-110, -40), new Vec2(120, 44), "0", 38, Theme.Accent, TextAlign.Left);
        clock = Label(scene, side + " clock", panel, new Vec2(270, 0), new Vec2(400, 150), "10:00", 120, Theme.Text, TextAlign.Right);
        return panel;
    }
}
