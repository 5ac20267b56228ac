using Amazons.Hud;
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

    public static UIManager Build(Scene scene)
    {
        var ui = new UIManager();
        var root = scene.CreateObject("HUD");

        var black = SidePanel(scene, "Black panel", new Vec2(0, PanelY), false, out ui.black_clock, out ui.black_space);
        var white = SidePanel(scene, "White panel", new Vec2(0, -PanelY), true, out ui.white_clock, out ui.white_space);
        ui.black = black;
        ui.white = white;
        ui.black_original_pos = new Vec2(0, PanelY);
        ui.white_original_pos = new Vec2(0, -PanelY);

        var round = Panel(scene, "Round panel", null, new Vec2(0, 880), new Vec2(300, 84), Theme.PanelFill, 42);
        Label(scene, "Round caption", round, new Vec2(-50, 0), new Vec2(160, 60), "Round", 38, Theme.TextDim);
        ui.round_counter = Label(scene, "Round counter", round, new Vec2(75, 0), new Vec2(100, 60), "1", 48, Theme.Accent);

        var end = Panel(scene, "End screen", null, new Vec2(0, 0), new Vec2(860, 420), Theme.PanelRaised.WithAlpha(0.97f), 40);
        end.GetComponent<Panel>()!.BorderColor = Theme.Accent;
        end.GetComponent<Panel>()!.BorderWidth = 6;
        ui.result_text = Label(scene, "Result text", end, new Vec2(0, 110), new Vec2(800, 110), "", 96, Theme.Accent);
        end.SetActive(false);
        ui.end_screen = end;

        ui.pause_renderer = Image(scene, "Pause icon holder", root, new Vec2(-2000, -2000), new Vec2(1, 1), Picture.IconPause);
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
