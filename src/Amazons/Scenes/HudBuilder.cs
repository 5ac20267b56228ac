using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>
/// The match screen's interface. The objects are made here; <see cref="HudLayout"/> places them for
/// the window's shape (portrait: around the board at the centre of the canvas; landscape: in a
/// column right of the board).
/// </summary>
internal static class HudBuilder
{
    public const float PanelY = 675;
    public static readonly Vec2 PanelSize = new(1000, 190);

    public const float ButtonRowY = -875;

    /// <summary>The match screen; the side panels show the controller's queen pictures.</summary>
    public static UIManager Build(Scene scene, GameManager manager)
    {
        var ui = new UIManager { clock_color = Theme.Text, warning_color = Theme.Warning, turn_border = Theme.Accent };
        var root = scene.CreateObject("HUD");
        var buttons = scene.CreateObject("Buttons").AddComponent<ButtonHandler>();

        var black = SidePanel(scene, "Black panel", new Vec2(0, PanelY), false, manager.black_queen_sprite, out ui.black_clock, out ui.black_space, out ui.black_prompt, out ui.black_clock_caption);
        var white = SidePanel(scene, "White panel", new Vec2(0, -PanelY), true, manager.white_queen_sprite, out ui.white_clock, out ui.white_space, out ui.white_prompt, out ui.white_clock_caption);
        ui.black = black;
        ui.white = white;
        ui.black_original_pos = new Vec2(0, PanelY);
        ui.white_original_pos = new Vec2(0, -PanelY);

        // Leaves the top centre free for the banner.
        var round = Panel(scene, "Round panel", null, new Vec2(0, 842), new Vec2(280, 70), Theme.PanelFill, 35);
        Label(scene, "Round caption", round, new Vec2(-50, 0), new Vec2(160, 60), "Round", 38, Theme.TextDim);
        ui.round_counter = Label(scene, "Round counter", round, new Vec2(75, 0), new Vec2(100, 60), "1", 48, Theme.Accent);

        // The result beside the board: HudLayout puts it in the column (landscape) or over the near
        // side's panel (portrait) and arranges its contents for the room it gets there.
        var end = Panel(scene, "End screen", null, new Vec2(0, 0), new Vec2(860, 300), Theme.PanelRaised, 30);
        Border(end, Theme.Accent, 5);
        ui.result_text = Label(scene, "Result text", end, new Vec2(0, 90), new Vec2(700, 70), "", 60, Theme.Accent);
        ui.result_reason = Label(scene, "Result reason", end, new Vec2(0, 40), new Vec2(700, 40), "", 32, Theme.Text);
        Label(scene, "End hint", end, new Vec2(0, 0), new Vec2(700, 34), "Undo takes the last arrow back", 26, Theme.TextDim);
        TextButton(scene, "End rematch button", end, new Vec2(-190, -110), new Vec2(340, 120), "Play again", buttons.Rematch, Theme.Accent.WithAlpha(0.9f)).Tooltip = "The same match again";
        TextButton(scene, "End swap button", end, new Vec2(0, -110), new Vec2(340, 120), "Swap sides", buttons.SwapSides).Tooltip = "Play again with the other colour";
        TextButton(scene, "End new match button", end, new Vec2(190, -110), new Vec2(340, 120), "New match", buttons.NewGame);
        var close = TextButton(scene, "End close button", end, new Vec2(0, 0), new Vec2(64, 64), "×", ui.HideEndScreen, Theme.ButtonFill, 40);
        close.Cancels = true;
        close.Tooltip = "Close (Escape): the result stays in the move list";
        end.SetActive(false);
        ui.end_screen = end;

        // Over the board while the clocks are paused; a click on it resumes, as the button does.
        var paused = Panel(scene, "Paused card", null, new Vec2(0, 0), new Vec2(700, 260), Theme.PanelRaised.WithAlpha(0.97f), 40);
        Border(paused, Theme.Accent.WithAlpha(0.8f), 4);
        paused.AddComponent(new Button { OnClick = buttons.PauseClocks, Focusable = false });
        Label(scene, "Paused title", paused, new Vec2(0, 40), new Vec2(640, 110), "Paused", 96, Theme.Accent);
        Label(scene, "Paused hint", paused, new Vec2(0, -60), new Vec2(640, 50), "Click here, press Resume or Space to go on", 34, Theme.Text);
        paused.SetActive(false);
        ui.paused_card = paused;

        // The move list's place; the records fill it, with their own heading.
        Panel(scene, MoveListArea, null, new Vec2(0, 0), new Vec2(600, 200), Theme.PanelFill.WithAlpha(0.6f), 28);

        // Each button's tooltip names its key.
        var row = new (string name, Picture icon, string caption, Action action, string tooltip)[]
        {
            ("Undo button", Picture.IconUndo, "Undo", buttons.RevertAMove, "Undo (Ctrl+Z)"),
            ("Redo button", Picture.IconRedo, "Redo", buttons.RevertToAFutureMove, "Redo (Ctrl+Y)"),
            ("Pause button", Picture.IconPause, "Pause", buttons.PauseClocks, "Pause or resume the clocks (Space)"),
            ("Rematch button", Picture.IconRematch, "Rematch", buttons.Rematch, "Play again with the same settings"),
            ("New match button", Picture.IconNewGame, "New match", buttons.NewGame, "Set up a new match"),
            ("Hint button", Picture.IconHint, "Hint", buttons.Hint, "Show the suggested turn (H)"),
            ("Turn board button", Picture.IconTurnBoard, "Turn board", buttons.TurnBoard, "Turn the board (F)"),
            ("Territory button", Picture.IconTerritory, "Territory", buttons.Territory, "Territory map (T): pale is white's, dark is black's, grey is shared"),
        };
        float spacing = 165;
        float x0 = -spacing * (row.Length - 1) / 2;
        for (int i = 0; i < row.Length; i++)
        {
            var b = IconButton(scene, row[i].name, null, new Vec2(x0 + i * spacing, ButtonRowY + 20), row[i].icon, row[i].caption, row[i].action, 120);
            b.Tooltip = row[i].tooltip;
            if (row[i].name == "Pause button")
            {
                ui.pause_renderer = b.gameObject.GetComponentInChildren<UiImage>()!;
                ui.pause_caption = scene.Find("Pause button caption")!.GetComponent<Label>();
            }
        }
        IconButton(scene, "Home button", null, new Vec2(-440, 890), Picture.IconHome, "Home", buttons.GoHome, 100).Tooltip = "Home screen (the match is kept)";
        IconButton(scene, "Settings button", null, new Vec2(440, 890), Picture.IconSettings, "Settings", buttons.Settings, 100).Tooltip = "Match settings";
        RecordsHudBuilder.Build(scene);
        root.AddComponent(ui);
        root.AddComponent<SideNames>();
        root.AddComponent(new HudLayout { row_buttons = row.Select(r => r.name).ToArray() });
        return ui;
    }

    private static GameObject SidePanel(Scene scene, string name, Vec2 position, bool whiteSide, Picture queen, out Label clock, out Label space, out Label prompt, out Label clockCaption)
    {
        var panel = Panel(scene, name, null, position, PanelSize, Theme.PanelFill, 36);
        string side = whiteSide ? "White" : "Black";
        Image(scene, side + " queen icon", panel, default, new Vec2(130, 130), queen);
        Label(scene, side + " name", panel, default, new Vec2(220, 64), side, 54, Theme.Text, TextAlign.Left);
        prompt = Label(scene, side + " prompt", panel, default, new Vec2(220, 44), "", 36, Theme.Accent, TextAlign.Left);
        var spaceCaption = Label(scene, side + " space caption", panel, default, new Vec2(110, 44), "Space", 34, Theme.TextDim, TextAlign.Left);
        spaceCaption.gameObject.AddComponent(new Button { Focusable = false, Tooltip = SpaceTooltip });
        space = Label(scene, side + " space", panel, default, new Vec2(120, 44), "0", 38, Theme.Accent, TextAlign.Left);
        clockCaption = Label(scene, side + " clock caption", panel, default, new Vec2(400, 36), "", 28, Theme.TextDim, TextAlign.Right);
        clock = Label(scene, side + " clock", panel, default, new Vec2(400, 150), "10:00", 120, Theme.Text, TextAlign.Right);
        ArrangePanel(scene, side, PanelSize.x, PanelSize.y);
        return panel;
    }

    public const string MoveListArea = "Move list area";

    /// <summary>What a side's "Space" counts.</summary>
    public const string SpaceTooltip = "Empty squares this side's queens can still reach (shared areas count for both)";

    /// <summary>Resizes an icon button made by <see cref="UiFactory.IconButton"/>, its icon and caption with it.</summary>
    internal static void ResizeIconButton(Scene scene, string name, float size, float captionFont, float captionWidth = 0, float captionHeight = 40)
    {
        if (scene.Find(name)?.GetComponent<UiRect>() is not { } r)
            return;
        r.Size = new Vec2(size, size);
        if (r.gameObject.GetComponent<Panel>() is { } panel)
            panel.CornerRadius = size * 0.28f;
        if (scene.Find(name + " icon")?.GetComponent<UiRect>() is { } icon)
            icon.Size = new Vec2(size * 0.62f, size * 0.62f);
        if (scene.Find(name + " caption")?.GetComponent<UiRect>() is { } caption)
        {
            caption.Position = new Vec2(0, -size * 0.5f - 26);
            // In a row the caption keeps to its own slot, so neighbours' captions never meet.
            caption.Size = new Vec2(captionWidth > 0 ? captionWidth : size + 60, captionHeight);
            if (caption.gameObject.GetComponent<Label>() is { } label)
                label.FontSize = captionFont;
        }
    }

    /// <summary>Places one side panel's contents for a panel of the given size.</summary>
    internal static void ArrangePanel(Scene scene, string side, float w, float h)
    {
        void Put(string name, float x, float y, float bw, float bh, float? font = null)
        {
            var go = scene.Find(side + " " + name);
            if (go?.GetComponent<UiRect>() is not { } r)
                return;
            r.Position = new Vec2(x, y);
            r.Size = new Vec2(bw, bh);
            if (font is { } f && go.GetComponent<Label>() is { } label)
                label.FontSize = f;
        }
        float icon = 0.65f * h;
        float iconX = -w / 2 + 20 + icon / 2;
        float textLeft = iconX + icon / 2 + 20;
        float clockW = Math.Min(400, w * 0.42f);
        float clockRight = w / 2 - 26;
        float textW = clockRight - clockW - 12 - textLeft;
        Put("queen icon", iconX, 0, icon, icon);
        // An online opponent's connection dot ends the name's line: the name keeps to the room left of it.
        float nameW = textW;
        if (scene.Find("Connection dot") is { } dot && dot.Parent?.Name == side + " panel" && dot.GetComponent<UiRect>() is { } dotRect)
        {
            float d = Math.Min(28, 0.2f * h);
            nameW = Math.Max(0, textW - d - 10);
            dotRect.Position = new Vec2(textLeft + textW - d / 2, 0.26f * h);
            dotRect.Size = new Vec2(d, d);
            if (dot.GetComponent<Panel>() is { } round)
                round.CornerRadius = d / 2;
        }
        Put("name", textLeft + nameW / 2, 0.26f * h, nameW, 0.3f * h, 0.27f * h);
        Put("prompt", textLeft + textW / 2, 0, textW, 0.22f * h, 0.18f * h);
        Put("space caption", textLeft + 55, -0.27f * h, 110, 0.22f * h, 0.17f * h);
        Put("space", textLeft + 120 + 60, -0.27f * h, 120, 0.22f * h, 0.19f * h);
        Put("clock caption", clockRight - clockW / 2, 0.31f * h, clockW, 0.18f * h, 0.14f * h);
        Put("clock", clockRight - clockW / 2, -0.09f * h, clockW, 0.62f * h, 0.56f * h);
    }
}
