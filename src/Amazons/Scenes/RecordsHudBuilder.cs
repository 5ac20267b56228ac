using Amazons.Hud;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.View;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The match screen's move list, review banner, record buttons, resign and its confirmation.</summary>
internal static class RecordsHudBuilder
{
    public const int MaxRows = 26;

    public static RecordsHud Build(Scene scene)
    {
        scene.CreateObject("Review board").AddComponent<ReviewBoard>();
        var hud = new RecordsHud
        {
            // Built there; a portrait window puts the list where the review banner goes, beside the board.
            list_portrait_pos = new Vec2(0, 0),
            list_portrait_size = new Vec2(1044, 212),
            // On a portrait window the banner takes the opponent's panel, between the board and the
            // round row, where the result box stands once the match is over (a review puts that away).
            banner_portrait_pos = new Vec2(0, 668),
            banner_portrait_size = new Vec2(1040, 212),
            message_portrait_pos = new Vec2(0, -470),
            resign_portrait_pos = new Vec2(262, 842),
        };

        hud.moves_button = TextButton(scene, "Moves button", null, new Vec2(-262, 842), new Vec2(170, 76), "Moves", hud.ToggleMoveList, Theme.ButtonFill, 36).gameObject;
        hud.resign_button = TextButton(scene, "Resign button", null, hud.resign_portrait_pos, new Vec2(170, 76), "Resign", hud.AskResign, Theme.ButtonFill, 36).gameObject;

        hud.move_list = BuildMoveList(scene, hud);

        var banner = Panel(scene, "Review banner", null, hud.banner_portrait_pos, hud.banner_portrait_size, Theme.PanelRaised, 30);
        Border(banner, Theme.TextDim, 3);
        Blocker(scene, "Review banner blocker", banner, hud.banner_portrait_size);
        // Caption at the left edge and button at the right, so the banner fits the column's width too.
        hud.review_caption = Label(scene, "Review caption", banner, new Vec2(174, 0), new Vec2(320, 70), "Reviewing the start", 40, Theme.Text, TextAlign.Left);
        hud.review_caption.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(0, 0.5f);
        var back = TextButton(scene, "Back to the game button", banner, new Vec2(-170, 0), new Vec2(310, 76), "Back to the game", hud.BackToGame, Theme.Accent.WithAlpha(0.9f), 36);
        back.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(1, 0.5f);
        banner.SetActive(false);
        hud.review_banner = banner;

        var message = Panel(scene, "Record message", null, hud.message_portrait_pos, new Vec2(1060, 60), Theme.PanelRaised.WithAlpha(0.97f), 24);
        hud.message_text = Label(scene, "Record message text", message, new Vec2(0, 0), new Vec2(1040, 56), "", 28, Theme.Text);
        // In review where a variation leaves the position: step through it, make it the main line, or drop it.
        foreach (var (name, text, x, w, action) in new (string, string, float, float, Action)[]
        {
            ("Variation promote button", "Make it the main line", -250, 270, hud.PromoteVariation),
            ("Variation delete button", "Delete", -60, 100, hud.DeleteVariation),
            ("Variation review button", RecordsHud.StepThrough, -505, 220, hud.ReviewVariation),
        })
        {
            var b = TextButton(scene, name, message, new Vec2(x, 0), new Vec2(w, 46), text, action, Theme.ButtonFill, 24);
            b.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(1, 0.5f);
            b.gameObject.SetActive(false);
        }
        message.SetActive(false);
        hud.message = message;

        ExtendEndScreen(scene, hud);
        scene.CreateObject("Records HUD").AddComponent(hud);
        return hud;
    }

    private static GameObject BuildMoveList(Scene scene, RecordsHud hud)
    {
        var panel = Panel(scene, "Move list", null, hud.list_portrait_pos, hud.list_portrait_size, Theme.PanelFill, 32);
        // Clicks on the panel between its controls must not reach the board underneath.
        Blocker(scene, "Move list blocker", panel, hud.list_portrait_size);
        var list = new MoveListPanel { text_color = Theme.Text, dim_color = Theme.TextDim.WithAlpha(0.6f), mark_fill = Theme.Accent.WithAlpha(0.35f), review_border = Theme.Text };
        // The heading row holds the title and the two record buttons, so even a short area has rows.
        var title = Label(scene, "Move list heading", panel, new Vec2(100, -27), new Vec2(160, 44), "Moves", 34, Theme.Accent, TextAlign.Left);
        title.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(0, 1);
        var copy = TextButton(scene, "Copy record button", panel, new Vec2(-318, -27), new Vec2(196, 42), "Copy record", hud.CopyRecord, Theme.ButtonFill, 26);
        copy.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(1, 1);
        var save = TextButton(scene, "Save record button", panel, new Vec2(-112, -27), new Vec2(196, 42), "Save record", hud.SaveRecord, Theme.ButtonFill, 26);
        save.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(1, 1);
        for (int i = 0; i < MaxRows; i++)
        {
            var row = Rect(scene, $"Move row {i + 1}", panel, new Vec2(0, -list.header - list.row_height * (i + 0.5f)), new Vec2(660, list.row_height), new Vec2(0.5f, 1));
            list.rows.Add(new MoveListPanel.Row
            {
                root = row,
                number = Label(scene, $"Move row {i + 1} number", row, new Vec2(-265, 0), new Vec2(110, list.row_height - 2), "", 26, Theme.TextDim, TextAlign.Right),
                white = Cell(scene, $"Move row {i + 1} white", row, new Vec2(-75, 0)),
                black = Cell(scene, $"Move row {i + 1} black", row, new Vec2(185, 0)),
            });
        }
        list.BindCells();
        var track = Panel(scene, "Move list scroll bar", panel, new Vec2(-16, -list.header), new Vec2(10, 100), Theme.Background.WithAlpha(0.7f), 5, new Vec2(1, 1));
        var trackRect = track.GetComponent<UiRect>()!;
        trackRect.Pivot = new Vec2(1, 1);
        track.AddComponent(new Button { Focusable = false, OnClick = list.PageTowardsPointer, Tooltip = "Earlier or later rounds (or the wheel)" });
        list.scroll_track = trackRect;
        list.scroll_thumb = Panel(scene, "Move list scroll thumb", track, default, new Vec2(10, 40), Theme.TextDim.WithAlpha(0.8f), 5).GetComponent<UiRect>();
        track.SetActive(false);
        panel.AddComponent(list);
        // The portrait panel closes from its heading row as well as from "Moves" and Escape.
        var close = TextButton(scene, "Move list close button", panel, new Vec2(-524, -27), new Vec2(150, 42), "Close", () => hud.CloseMoveList(), Theme.ButtonFill, 26);
        close.gameObject.GetComponent<UiRect>()!.Anchor = new Vec2(1, 1);
        hud.list_close = close.gameObject;
        return panel;
    }

    private static MoveListPanel.Cell Cell(Scene scene, string name, GameObject row, Vec2 at)
    {
        var go = Panel(scene, name, row, at, new Vec2(250, 30), Rgba.Clear, 10);
        return new MoveListPanel.Cell
        {
            back = go.GetComponent<Panel>()!,
            // The turns are reviewed from the keyboard by Shift+Left and Right; Tab walks the controls.
            button = go.AddComponent(new Button { Focusable = false }),
            text = Label(scene, name + " text", go, new Vec2(0, 0), new Vec2(240, 30), "", 26, Theme.Text),
        };
    }

    /// <summary>
    /// "Save record" asks for a name over a dimmed screen: a field, Save and Cancel. Made when first
    /// asked, so it is drawn over everything the screen already shows.
    /// </summary>
    public static void BuildSavePanel(Scene scene, RecordsHud hud)
    {
        var backdrop = Backdrop(scene, "Save record backdrop");
        var panel = Panel(scene, "Save record panel", backdrop, new Vec2(0, 0), new Vec2(900, 400), Theme.PanelRaised, 36);
        Border(panel, Theme.Accent, 5);
        Label(scene, "Save record title", panel, new Vec2(0, 140), new Vec2(820, 60), "Save the record as", 44, Theme.Accent);
        var box = Panel(scene, "Record name field", panel, new Vec2(0, 40), new Vec2(820, 90), Theme.Background, 18);
        Border(box, Theme.TextDim, 3);
        var field = box.AddComponent(new TextField { MaxLength = Amazons.Records.RecordFiles.MaxNameLength, TextColor = Theme.Text, Placeholder = "Name of the record" });
        field.label = Label(scene, "Record name field text", box, default, new Vec2(790, 80), "", 36, Theme.Text, TextAlign.Left);
        field.OnSubmit = hud.ConfirmSave;
        TextButton(scene, "Save record confirm button", panel, new Vec2(-210, -110), new Vec2(380, 110), "Save", hud.ConfirmSave, Theme.Accent.WithAlpha(0.9f), 40).Tooltip = "Save (Enter)";
        var cancel = TextButton(scene, "Save record cancel button", panel, new Vec2(210, -110), new Vec2(380, 110), "Cancel", hud.CancelSave, Theme.ButtonFill, 40);
        cancel.Cancels = true;
        cancel.Tooltip = "Cancel (Escape)";
        backdrop.SetActive(false);
        hud.save_panel = backdrop;
        hud.save_name = field;
    }

    /// <summary>An invisible control that takes the clicks over its rectangle (size 0: its parent's).</summary>
    private static GameObject Blocker(Scene scene, string name, GameObject parent, Vec2 size)
    {
        var go = Rect(scene, name, parent, new Vec2(0, 0), size);
        go.AddComponent<Button>();
        go.AddComponent<FillParent>();
        return go;
    }

    /// <summary>The end screen gets "Save record" and "Copy record" under its two buttons.</summary>
    private static void ExtendEndScreen(Scene scene, RecordsHud hud)
    {
        var end = scene.Find("End screen");
        if (end?.GetComponent<UiRect>() is not { } rect)
            return;
        rect.Size = new Vec2(rect.Size.x, rect.Size.y + 140);
        foreach (var child in end.Children)
            if (child.GetComponent<UiRect>() is { } r)
                r.Position = new Vec2(r.Position.x, r.Position.y + 70);
        TextButton(scene, "End save record button", end, new Vec2(-190, -rect.Size.y / 2 + 75), new Vec2(340, 96), "Save record", hud.SaveRecord, Theme.ButtonFill, 40);
        TextButton(scene, "End copy record button", end, new Vec2(190, -rect.Size.y / 2 + 75), new Vec2(340, 96), "Copy record", hud.CopyRecord, Theme.ButtonFill, 40);
        hud.end_hint = scene.Find("End hint")?.GetComponent<Label>();
    }
}
