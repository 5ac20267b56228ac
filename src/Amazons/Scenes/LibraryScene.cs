/*
 * Builds the record library's screen once, top to bottom: search field, filter buttons, a fixed
 * page of rows, paging, actions and a hidden question box. One LibraryScreen component is created
 * first, because the buttons' handlers are bound to its methods and the controls it works with are
 * stored in its fields as they are made. Nothing here reads a record: captions, rows and messages
 * start as empty text. Positions are offsets with y growing upwards, so each lower band has a
 * smaller y.
 */
using Amazons.Library;
using Amazons.Platform;
using Amazons.Platform.Ui;
using static Amazons.Scenes.MenuBuilder;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The library screen: search, filters, a page of records, and what can be done with one.</summary>
internal static class LibraryScene
{
    public const string Name = "Library";
    /// <summary>
    /// The page line, the actions and the message hang below the last row, while the import and
    /// back buttons stay at -830. With 7 rows the message ends at -684, clear of those buttons' top
    /// at -780; an eighth would lower it by 112 to -796 and overlap them.
    /// </summary>
    public const int Rows = 7;

    public static void Build(Scene scene)
    {
        var screen = scene.CreateObject("Library screen").AddComponent<LibraryScreen>();
        Title(scene, "Library", "Every finished match, and the records you saved");

        var box = Panel(scene, "Search field", null, new Vec2(0, 630), new Vec2(Width, 86), Theme.Background, 18);
        Border(box, Theme.TextDim, 3);
        screen.search = box.AddComponent(new TextField { MaxLength = 40, TextColor = Theme.Text, Placeholder = "Search by name" });
        // The label is 30 units narrower than its box, which keeps the text 15 units from either
        // edge.
        screen.search.label = Label(scene, "Search field text", box, default, new Vec2(Width - 30, 76), "", 36, Theme.Text, TextAlign.Left);

        Label Cycle(string name, float x, float y, float w, Action click)
        {
            var b = TextButton(scene, name, null, new Vec2(x, y), new Vec2(w, 84), "", click, Theme.PanelFill, 30);
            // Relies on TextButton giving the button a Label child; without one the next line
            // would throw.
            var label = b.gameObject.GetComponentInChildren<Label>()!;
            label.SizeGroup = "Library filters";
            return label;
        }
        // Four equal buttons and three gaps of 12 fill Width exactly, so the first starts at
        // -Width / 2 and the last ends at Width / 2.
        float fw = (Width - 3 * 12) / 4;
        float fx(int i) => -Width / 2 + fw / 2 + i * (fw + 12);
        screen.result_caption = Cycle("Result filter", fx(0), 525, fw, screen.CycleResult);
        screen.size_caption = Cycle("Size filter", fx(1), 525, fw, screen.CycleSize);
        screen.date_caption = Cycle("Date filter", fx(2), 525, fw, screen.CycleDate);
        screen.sort_caption = Cycle("Sort order", fx(3), 525, fw, screen.CycleSort);
        // Half of 620 is 310, which sets this button flush with the left edge, as 170 sets the
        // 340-wide one below flush with the right.
        screen.opponent_caption = Cycle("Opponent filter", -Width / 2 + 310, 430, 620, screen.CycleOpponent);
        screen.view_caption = Cycle("Opponents view", Width / 2 - 170, 430, 340, screen.ToggleView);

        for (int i = 0; i < Rows; i++)
        {
            // A copy for each pass: the handler would otherwise capture the loop's own variable,
            // and every row would select 7 once the loop had ended.
            int row = i;
            float y = 320 - i * 112;
            var go = Panel(scene, $"Library row {i + 1}", null, new Vec2(0, y), new Vec2(Width, 102), Theme.PanelFill, 18);
            go.AddComponent<Button>().OnClick = () => screen.Select(row);
            // The three row lists grow together in one pass, so one index, from 0, means the same
            // row in each and in Select; only the object names count from 1.
            screen.rows.Add(go.GetComponent<Button>()!);
            // A file's name and what is wrong with it come from outside: cut rather than run out of the row.
            screen.row_names.Add(Cut(Label(scene, $"Library row {i + 1} name", go, new Vec2(0, 20), new Vec2(Width - 40, 46), "", 34, Theme.Text, TextAlign.Left)));
            screen.row_details.Add(Cut(Label(scene, $"Library row {i + 1} details", go, new Vec2(0, -24), new Vec2(Width - 40, 38), "", 27, Theme.TextDim, TextAlign.Left)));
        }

        // With 7 rows this is 320 - 784 + 20 = -444, so the paging buttons' top, -404, lies just
        // under the last row's bottom, -403.
        float pageY = 320 - Rows * 112 + 20;
        screen.newer_button = TextButton(scene, "Newer records button", null, new Vec2(-380, pageY), new Vec2(220, 80), "Newer", screen.Newer, Theme.ButtonFill, 34);
        screen.older_button = TextButton(scene, "Older records button", null, new Vec2(380, pageY), new Vec2(220, 80), "Older", screen.Older, Theme.ButtonFill, 34);
        // The paging buttons' inner edges are at -270 and 270, which leaves 20 units either side
        // of this label.
        screen.page_label = Label(scene, "Library page", null, new Vec2(0, pageY), new Vec2(500, 90), "", 32, Theme.TextDim);
        // A long line ("No records yet: ...") takes two lines in a small window rather than spill past the buttons.
        screen.page_label.Wrap = true;

        float actions = pageY - 115;
        // Three buttons and two gaps of 14 fill Width, so the outer centres lie aw + 14 from the
        // middle.
        float aw = (Width - 2 * 14) / 3;
        TextButton(scene, "Open library record button", null, new Vec2(-aw - 14, actions), new Vec2(aw, 96), "Open", screen.Open, Theme.Accent.WithAlpha(0.92f), 40).Tooltip = "Open the selected record for review";
        TextButton(scene, "Rename library record button", null, new Vec2(0, actions), new Vec2(aw, 96), "Rename", screen.AskRename, Theme.ButtonFill, 40);
        TextButton(scene, "Delete library record button", null, new Vec2(aw + 14, actions), new Vec2(aw, 96), "Delete", screen.Delete, Theme.ButtonFill, 40)
            .Tooltip = $"Kept aside {MatchLibrary.DeletedDays} days, then gone";
        screen.message = Label(scene, "Library message", null, new Vec2(0, actions - 90), new Vec2(Width, 70), "", 28, Theme.Accent);
        screen.message.Wrap = true;

        TextButton(scene, "Import records button", null, new Vec2(-250, -830), new Vec2(460, 100), "Import a folder", screen.AskImport, Theme.ButtonFill, 40);
        TextButton(scene, "Back button", null, new Vec2(250, -830), new Vec2(460, 100), "Back", screen.GoBack, Theme.ButtonFill, 40).Tooltip = "Back (Escape)";

        var backdrop = Backdrop(scene, "Library question backdrop");
        var panel = Panel(scene, "Library question panel", backdrop, new Vec2(0, 0), new Vec2(960, 400), Theme.PanelRaised, 36);
        Border(panel, Theme.Accent, 5);
        screen.question_title = Label(scene, "Library question title", panel, new Vec2(0, 140), new Vec2(880, 60), "", 42, Theme.Accent);
        var field = Panel(scene, "Library question field", panel, new Vec2(0, 40), new Vec2(880, 90), Theme.Background, 18);
        Border(field, Theme.TextDim, 3);
        screen.question_field = field.AddComponent(new TextField { TextColor = Theme.Text, Placeholder = "Type here" });
        screen.question_field.label = Label(scene, "Library question field text", field, default, new Vec2(850, 80), "", 34, Theme.Text, TextAlign.Left);
        // Submitting the field and pressing OK run the same method, so both ways of answering stay
        // alike.
        screen.question_field.OnSubmit = screen.ConfirmQuestion;
        TextButton(scene, "Library question confirm button", panel, new Vec2(-220, -110), new Vec2(400, 110), "OK", screen.ConfirmQuestion, Theme.Accent.WithAlpha(0.9f), 40).Tooltip = "OK (Enter)";
        var cancel = TextButton(scene, "Library question cancel button", panel, new Vec2(220, -110), new Vec2(400, 110), "Cancel", screen.CancelQuestion, Theme.ButtonFill, 40);
        cancel.Cancels = true;
        // The panel and its controls are children of the backdrop, so switching this one object
        // hides or shows the whole question.
        backdrop.SetActive(false);
        screen.question = backdrop;
        // Objects are given by name here, so renaming the rows, the paging buttons or the page
        // label above means changing these strings too.
        Columns(scene, "Library row *", "Newer records button", "Older records button", "Library page");
    }
}
