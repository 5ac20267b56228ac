/*
 * Builds two screens around an edited position. Build lays out the editor: a board of clickable
 * squares, a row of tools, a row of board settings and the actions, bound to one PositionEditor
 * that receives the squares, labels and marks through its fields. BuildPlay makes the match screen
 * for that position, with a panel leading back to the editor. It starts from BoardOnly, which
 * builds the tutorial form of the match screen and takes away the buttons its caller names; the
 * puzzle screen starts from BoardOnly too.
 */
using Amazons.Hud;
using Amazons.Library;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Tutorial;
using Amazons.View;
using static Amazons.Scenes.MenuBuilder;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>The position editor's screen, and the match board that plays its position.</summary>
internal static class PositionScene
{
    public const string Name = "Editor";
    public const string PlayName = "EditorPlay";

    public static void Build(Scene scene)
    {
        var editor = scene.CreateObject("Position editor").AddComponent<PositionEditor>();
        Title(scene, "Set up a position");
        // Reaches from 650 down to -190. The tools' upper edge is at -248, so a board more than 58
        // lower would cover them.
        var board = Rect(scene, "Editor board", null, new Vec2(0, 230), new Vec2(840, 840));
        editor.board = board;
        // Squares are made for the largest board, row by row from y = 1. The list stores no
        // coordinates, so its order tells which square is which: (x, y) is at (y - 1) * MaxWidth +
        // x - 1, and (3, 2) at MaxWidth + 2.
        for (int y = 1; y <= PositionSetup.MaxWidth; y++)
            for (int x = 1; x <= PositionSetup.MaxWidth; x++)
            {
                // Declared inside the loop, so each square's click keeps its own position.
                var at = new Amazons.Rules.GridPos(x, y);
                // Position and size are nominal: all the squares start at one place, 10 wide, and
                // this method doesn't lay them out.
                var sq = Panel(scene, $"Editor square {Amazons.Rules.Notation.Square(at)}", board, default, new Vec2(10, 10), Theme.PanelFill, 4);
                sq.AddComponent(new Button { Focusable = false, OnClick = () => editor.Press(at) });
                var img = Image(scene, $"Editor piece {Amazons.Rules.Notation.Square(at)}", sq, default, new Vec2(10, 10), Picture.WhiteQueen);
                editor.squares.Add((sq, img));
            }
        // Letters and numbers round the board, as the match board has them.
        editor.board_size = 840;
        for (int i = 1; i <= PositionSetup.MaxWidth; i++)
        {
            // The letter is counted from 'a': i = 1 gives a, i = 3 gives c.
            editor.files.Add(Label(scene, $"Editor file {(char)('a' + i - 1)}", board, default, new Vec2(40, 40), ((char)('a' + i - 1)).ToString(), 30, Theme.TextDim));
            editor.ranks.Add(Label(scene, $"Editor rank {i}", board, default, new Vec2(40, 40), i.ToString(System.Globalization.CultureInfo.InvariantCulture), 30, Theme.TextDim, TextAlign.Right));
        }
        // The fill is fully transparent and only the border shows, so the piece under the cursor
        // stays visible. Made after the squares so that it is drawn over them.
        var cursor = Panel(scene, "Editor cursor", board, default, new Vec2(10, 10), Rgba.White.WithAlpha(0), 4);
        Border(cursor, Theme.Warning, 4);
        editor.cursor_mark = cursor;

        (PositionSetup.Piece, string, string)[] tools =
        {
            (PositionSetup.Piece.White, "White queen", "W"), (PositionSetup.Piece.Black, "Black queen", "B"),
            (PositionSetup.Piece.Arrow, "Arrow", "A"), (PositionSetup.Piece.Empty, "Empty", "E"),
        };
        // Four buttons and three gaps of 12 fill Width exactly. Were Width 1036, tw would be 250
        // and the centres -393, -131, 131 and 393. The row of settings below uses the same sum, so
        // the two rows line up.
        float tw = (Width - 3 * 12) / 4;
        for (int i = 0; i < tools.Length; i++)
        {
            // The names are new in each turn, so the click action keeps its own piece.
            var (piece, text, key) = tools[i];
            var b = TextButton(scene, $"Editor tool {text}", null, new Vec2(-Width / 2 + tw / 2 + i * (tw + 12), -290), new Vec2(tw, 84), text, () => editor.Choose(piece), Theme.ButtonFill, 32);
            b.Tooltip = $"Put {text.ToLowerInvariant()} on the squares pressed ({key})";
            b.gameObject.GetComponentInChildren<Label>()!.SizeGroup = "Editor tools";
            editor.tools.Add((piece, b.gameObject.GetComponent<Panel>()!));
        }
        // Returns the caption because the size and side buttons change theirs; the other two calls
        // have fixed text and drop the result.
        Label Row(string name, int i, string text, Action click)
        {
            var b = TextButton(scene, name, null, new Vec2(-Width / 2 + tw / 2 + i * (tw + 12), -390), new Vec2(tw, 84), text, click, Theme.PanelFill, 32);
            var l = b.gameObject.GetComponentInChildren<Label>()!;
            l.SizeGroup = "Editor rows";
            return l;
        }
        editor.size_caption = Row("Editor size button", 0, "", editor.NextSize);
        editor.side_caption = Row("Editor side button", 1, "", editor.ToggleSide);
        Row("Editor start layout button", 2, "Start layout", editor.StartingLayoutOfSize);
        Row("Editor clear button", 3, "Clear", editor.ClearBoard);

        // Three buttons with gaps of 14: centres at -aw - 14, 0 and aw + 14 put the outer edges on
        // those of Width.
        float aw = (Width - 2 * 14) / 3;
        TextButton(scene, "Editor two players button", null, new Vec2(-aw - 14, -500), new Vec2(aw, 96), "Two players", editor.PlayTwoPlayers, Theme.Accent.WithAlpha(0.92f), 36);
        TextButton(scene, "Editor computer button", null, new Vec2(0, -500), new Vec2(aw, 96), "Play the computer", editor.PlayComputer, Theme.Accent.WithAlpha(0.92f), 36);
        TextButton(scene, "Editor solve button", null, new Vec2(aw + 14, -500), new Vec2(aw, 96), "Who wins?", editor.Solve, Theme.ButtonFill, 36)
            .Tooltip = "The solver proves who wins, when it can within 3 seconds";
        editor.message = Label(scene, "Editor message", null, new Vec2(0, -620), new Vec2(Width, 100), "", 30, Theme.Accent);
        editor.message.Wrap = true;
        TextButton(scene, "Editor save button", null, new Vec2(-250, -830), new Vec2(460, 100), "Save as SGF", editor.Save, Theme.ButtonFill, 40);
        TextButton(scene, "Back button", null, new Vec2(250, -830), new Vec2(460, 100), "Back", editor.GoBack, Theme.ButtonFill, 40).Tooltip = "Back (Escape)";
        // On a wide window the board stands left, larger, and what is done with it right.
        Columns(scene, "Editor tool*", "Editor size button", "Editor side button", "Editor start layout button", "Editor clear button",
            "Editor two players button", "Editor computer button", "Editor solve button", "Editor message", "Editor save button", "Back button");
    }

    /// <summary>
    /// The tutorial's copy of the match scene (nothing loaded, saved or counted) without the named
    /// buttons, its board drawn smaller to leave a band above it for a panel.
    /// </summary>
    public static MatchScreen BoardOnly(Scene scene, params string[] hidden)
    {
        // Must come first, as the rest alters what it made. A name in hidden that the scene lacks
        // is passed over silently, so a misspelt one leaves its button showing.
        var screen = GameSceneBuilder.Build(scene, tutorial: true);
        foreach (var name in hidden)
            scene.Find(name)?.SetActive(false);
        // A hidden button must also leave the row's list of names, or the layout would go on
        // counting it. Names that were never in the row change nothing here.
        var row = screen.Layout;
        row.row_buttons = row.row_buttons.Where(b => !hidden.Contains(b)).ToArray();
        // These settings go with the panels the callers put at a height of 692; a change here
        // moves the board under both the editor's match and the puzzles.
        var camera = screen.Camera;
        camera.zoom_out = 1.45f;
        camera.portrait_shift = -110;
        camera.follows_interface_size = false;
        return screen;
    }

    public static void BuildPlay(Scene scene)
    {
        var screen = BoardOnly(scene, "Settings button", "New match button", "Pause button", "Rematch button");
        // These are only switched off; unlike the names given to BoardOnly, they are not taken out
        // of row_buttons.
        foreach (var name in new[] { "End rematch button", "End swap button", "End new match button" })
            scene.Find(name)?.SetActive(false);
        var panel = Panel(scene, "Editor play panel", null, new Vec2(0, 692), new Vec2(1020, 170), Theme.PanelRaised.WithAlpha(0.98f), 36);
        Border(panel, Theme.Accent, 5);
        panel.AddComponent(new HelpPanelPlacement { game_manager = screen.Controller });
        var caption = Label(scene, "Editor play caption", panel, new Vec2(0, 36), new Vec2(960, 50), "", 34, Theme.Text);
        // The fields are set before the component is added, so they are in place for whatever it
        // does on being added. It must exist before the button below, which binds to its
        // BackToEditor.
        var play = scene.CreateObject("Position play").AddComponent(new PositionPlay { caption = caption, game_manager = screen.Controller });
        TextButton(scene, "Back to editor button", panel, new Vec2(0, -40), new Vec2(420, 70), "Back to the editor", play.BackToEditor, Theme.ButtonFill, 32);
    }
}
