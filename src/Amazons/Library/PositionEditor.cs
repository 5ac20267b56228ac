using Amazons.Engine;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>
/// The position editor: a board of the chosen size where a press (or Enter on the cursor square)
/// puts the chosen piece, or takes it away again; the side to move; and, once the position can
/// stand, play it between two players or against the computer, ask the solver who wins, or save
/// it as an SGF record. The position is kept in editor.sgf in the data folder between visits.
/// </summary>
public sealed class PositionEditor : Component
{
    public const string FileName = "editor.sgf";

    public PositionSetup setup = new();
    public PositionSetup.Piece tool = PositionSetup.Piece.White;
    public GridPos cursor = new(1, 1);

    /// <summary>Square buttons by row and column from the bottom left, with their piece pictures.</summary>
    public List<(GameObject square, UiImage piece)> squares = new();
    public GameObject board = null!;
    public GameObject cursor_mark = null!;
    public float board_size = 880;
    /// <summary>The board's letters below it and numbers left of it, as many as the largest board has.</summary>
    public List<Label> files = new(), ranks = new();
    public Label message = null!, size_caption = null!, side_caption = null!;
    public List<(PositionSetup.Piece piece, Panel panel)> tools = new();

    protected internal override void Awake()
    {
        setup = Load(Host) ?? Standard(6);
        // The arrows move the cursor on the board, as on the match board, until Tab shows the focus.
        Host.UiFocus.ArrowsNeedTab = true;
        Show();
    }

    private static PositionSetup Standard(int width)
    {
        var s = new PositionSetup(width);
        s.Standard();
        return s;
    }

    /// <summary>The position kept from the last visit, or none.</summary>
    public static PositionSetup? Load(Host host)
    {
        try
        {
            if (!host.DataFolder.Exists(FileName))
                return null;
            return PositionSetup.From(Sgf.Parse(host.DataFolder.ReadAllText(FileName)));
        }
        catch (Exception e) when (e is RecordException or IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private void Keep()
    {
        if (Host.Saves.MatchFolderGone() || setup.Problem() != null)
            return;
        try
        {
            Host.DataFolder.WriteAllText(FileName, Sgf.Write(setup.Record()));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.App.Log($"the editor's position was not kept: {Printable.Escape(e.Message)}");
        }
    }

    /// <summary>Draws the board for the size and what stands on it.</summary>
    public void Show()
    {
        int w = setup.Width;
        float cell = board_size / w;
        for (int i = 0; i < squares.Count; i++)
        {
            int x = i % PositionSetup.MaxWidth + 1, y = i / PositionSetup.MaxWidth + 1;
            var (go, img) = squares[i];
            bool on = x <= w && y <= w;
            go.SetActive(on);
            if (!on)
                continue;
            var rect = go.GetComponent<UiRect>()!;
            rect.Position = new Vec2(-board_size / 2 + (x - 0.5f) * cell, -board_size / 2 + (y - 0.5f) * cell);
            rect.Size = new Vec2(cell - 2, cell - 2);
            if (go.GetComponent<Panel>() is { } p)
                p.Color = (x + y) % 2 == 0 ? Scenes.Theme.Accent.WithAlpha(0.55f) : Scenes.Theme.PanelFill;
            var piece = setup[new GridPos(x, y)];
            img.gameObject.SetActive(piece != PositionSetup.Piece.Empty);
            img.Picture = piece switch { PositionSetup.Piece.White => Picture.WhiteQueen, PositionSetup.Piece.Black => Picture.BlackQueen, _ => Picture.Arrow };
            img.gameObject.GetComponent<UiRect>()!.Size = new Vec2(cell * 0.86f, cell * 0.86f);
        }
        for (int i = 0; i < files.Count; i++)
        {
            files[i].gameObject.SetActive(i < w);
            files[i].gameObject.GetComponent<UiRect>()!.Position = new Vec2(-board_size / 2 + (i + 0.5f) * cell, -board_size / 2 - 22);
            files[i].gameObject.GetComponent<UiRect>()!.Size = new Vec2(cell, 40);
        }
        for (int i = 0; i < ranks.Count; i++)
        {
            ranks[i].gameObject.SetActive(i < w);
            ranks[i].gameObject.GetComponent<UiRect>()!.Position = new Vec2(-board_size / 2 - 28, -board_size / 2 + (i + 0.5f) * cell);
            ranks[i].gameObject.GetComponent<UiRect>()!.Size = new Vec2(52, Math.Min(cell, 48));
        }
        cursor = new GridPos(Math.Clamp(cursor.x, 1, w), Math.Clamp(cursor.y, 1, w));
        var c = cursor_mark.GetComponent<UiRect>()!;
        c.Position = new Vec2(-board_size / 2 + (cursor.x - 0.5f) * cell, -board_size / 2 + (cursor.y - 0.5f) * cell);
        c.Size = new Vec2(cell, cell);
        size_caption.Text = $"Board {w} × {w}";
        side_caption.Text = setup.WhiteToMove ? "White to move" : "Black to move";
        foreach (var (piece, panel) in tools)
            panel.Color = piece == tool ? Scenes.Theme.Accent.WithAlpha(0.85f) : Scenes.Theme.ButtonFill;
    }

    /// <summary>Puts the chosen piece on a square, or empties it when that piece stands there already.</summary>
    public void Press(GridPos square)
    {
        cursor = square;
        setup[square] = setup[square] == tool ? PositionSetup.Piece.Empty : tool;
        message.Text = "";
        Show();
    }

    public void Choose(PositionSetup.Piece piece)
    {
        tool = piece;
        Show();
    }

    public void NextSize()
    {
        int w = setup.Width;
        do
            w = w >= PositionSetup.MaxWidth ? PositionSetup.MinWidth : w + 1;
        while (!StartingLayout.IsPlayableWidth(w));
        setup.Resize(w);
        Show();
    }

    public void ToggleSide()
    {
        setup.WhiteToMove = !setup.WhiteToMove;
        Show();
    }

    public void StartingLayoutOfSize()
    {
        setup.Standard();
        message.Text = "";
        Show();
    }

    public void ClearBoard()
    {
        setup.Clear();
        message.Text = "";
        Show();
    }

    /// <summary>True when the position can stand; else the message says why.</summary>
    private bool Stands()
    {
        if (setup.Problem() is { } why)
        {
            message.Text = why;
            return false;
        }
        return true;
    }

    public void PlayTwoPlayers() => Play(-10);

    public void PlayComputer() => Play(Expert.ExpertLevel);

    private void Play(int level)
    {
        if (!Stands())
            return;
        Keep();
        PositionPlay.Opponent = level;
        PositionPlay.Position = setup.Record();
        Host.LoadScene(Scenes.PositionScene.PlayName);
    }

    /// <summary>The solver's verdict, within a few seconds.</summary>
    public void Solve()
    {
        if (!Stands())
            return;
        var proof = ProofSearch.Solve(setup.Board(), TimeSpan.FromSeconds(3));
        string mover = setup.WhiteToMove ? "White" : "Black", other = setup.WhiteToMove ? "Black" : "White";
        message.Text = proof.MoverWins switch
        {
            true => $"{mover} wins with best play, for example {proof.Turn}.",
            false => $"{other} wins with best play, whatever {mover.ToLowerInvariant()} does.",
            _ => "Not proved within 3 seconds: the position is too open for the solver.",
        };
    }

    /// <summary>Saves the position as an SGF record in the records folder.</summary>
    public void Save()
    {
        if (!Stands())
            return;
        Keep();
        try
        {
            var record = setup.Record();
            record.Date = Host.App.LocalNow.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture);
            string name = RecordFiles.Save(Host.DataFolder, Sgf.Write(record), Host.App.LocalNow, "Position " + RecordFiles.DefaultName(Host.App.LocalNow));
            message.Text = $"Saved: {RecordFiles.PathOf(Host.DataFolder, name)}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            message.Text = $"The position could not be saved: {FileProblem.Describe(e)}";
        }
    }

    public void GoBack()
    {
        Keep();
        Host.LoadScene("Home");
    }

    protected internal override void Tick()
    {
        var input = Host.Input;
        if (input.KeyPressed(Key.Escape))
        {
            GoBack();
            return;
        }
        var step = input.KeyPressed(Key.Up) ? new GridPos(0, 1) : input.KeyPressed(Key.Down) ? new GridPos(0, -1)
            : input.KeyPressed(Key.Left) ? new GridPos(-1, 0) : input.KeyPressed(Key.Right) ? new GridPos(1, 0) : new GridPos(0, 0);
        if (Host.UiFocus.Visible)
            return;
        if (step != new GridPos(0, 0))
        {
            cursor = new GridPos(Math.Clamp(cursor.x + step.x, 1, setup.Width), Math.Clamp(cursor.y + step.y, 1, setup.Width));
            Show();
        }
        if (input.KeyPressed(Key.Enter))
            Press(cursor);
        foreach (char ch in Host.TextInput.Typed)
        {
            switch (char.ToLowerInvariant(ch))
            {
                case 'w' or '1': Choose(PositionSetup.Piece.White); break;
                case 'b' or '2': Choose(PositionSetup.Piece.Black); break;
                case 'a' or 'x' or '3': Choose(PositionSetup.Piece.Arrow); break;
                case 'e' or '0' or '4': Choose(PositionSetup.Piece.Empty); break;
                case ' ': Press(cursor); break;
            }
        }
    }
}

/// <summary>A position from the editor played on the match board, between two players or against the computer; nothing is saved.</summary>
public sealed class PositionPlay : Component
{
    /// <summary>What the editor handed over: the position and the computer's strength (-10 for two players).</summary>
    internal static GameRecord? Position;
    internal static int Opponent = -10;

    public Label? caption;
    /// <summary>The match the position is played in, set by the scene builder.</summary>
    public Match.GameManager? game_manager;

    protected internal override void Awake()
    {
        var gm = game_manager;
        var r = Position ?? PositionEditor.Load(Host)?.Record();
        if (gm == null || r == null)
            return;
        BoardPlacement.Place(gm, r, Opponent);
        if (caption != null)
            caption.Text = (Opponent > -10 ? "You play white against the computer" : "Two players")
                + (r.WhiteFirst ? "" : " (black to move in the position: the colours are exchanged)");
    }

    public void BackToEditor() => Host.LoadScene(Scenes.PositionScene.Name);
}
