using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Menus;

/// <summary>
/// "Open record" on the home screen: a record (SGF or plain turns) from the data folder's records/, from
/// the clipboard or dropped on the window is replayed into a two-player match at its last turn. A record that does not play says which turn and
/// why, and nothing changes.
/// </summary>
public sealed class OpenRecordPanel : Component
{
    public GameObject panel = null!;
    /// <summary>Dims the screen beneath while the panel shows (a wide window shows the home buttons beside it).</summary>
    public GameObject? shade;
    public List<Button> file_buttons = new();
    /// <summary>Under each file's name: its players, result, length and date.</summary>
    public List<Label> file_details = new();
    public Label message = null!;
    public Label folder_label = null!;
    public Button? newer_button;
    public Button? older_button;
    /// <summary>The index of the first file shown; the list pages by the buttons' count.</summary>
    public int first_file;
    private IReadOnlyList<string> _files = Array.Empty<string>();

    public void Show()
    {
        _files = RecordFiles.List(Host.DataFolder);
        first_file = 0;
        message.Text = "";
        ShowPage();
        panel.SetActive(true);
        shade?.SetActive(true);
    }

    public void Older()
    {
        if (first_file + file_buttons.Count < _files.Count)
            first_file += file_buttons.Count;
        ShowPage();
    }

    public void Newer()
    {
        first_file = Math.Max(0, first_file - file_buttons.Count);
        ShowPage();
    }

    private void ShowPage()
    {
        for (int i = 0; i < file_buttons.Count; i++)
        {
            bool has = first_file + i < _files.Count;
            file_buttons[i].gameObject.SetActive(has);
            if (has && file_buttons[i].gameObject.GetComponentInChildren<Label>() is { } label)
                label.Text = _files[first_file + i];
            if (i < file_details.Count)
                file_details[i].Text = has ? RecordFiles.Details(Host.DataFolder, _files[first_file + i]) : "";
        }
        newer_button?.gameObject.SetActive(first_file > 0);
        older_button?.gameObject.SetActive(first_file + file_buttons.Count < _files.Count);
        folder_label.Text = _files.Count == 0
            ? $"No records yet in {RecordFiles.PathOf(Host.DataFolder, "")}"
            : $"From {RecordFiles.PathOf(Host.DataFolder, "")}";
    }

    public void Close()
    {
        panel.SetActive(false);
        shade?.SetActive(false);
    }

    /// <summary>Opens the file on the given button of the page shown.</summary>
    public void OpenFile(int button)
    {
        int index = first_file + button;
        if (button < 0 || index >= _files.Count)
            return;
        string text;
        try
        {
            text = RecordFiles.Read(Host.DataFolder, _files[index]);
        }
        catch (RecordException e)
        {
            message.Text = RecordOpener.Describe(e);
            return;
        }
        Open(text, _files[index]);
    }

    public void OpenClipboard()
    {
        var text = Host.App.GetClipboardText();
        if (string.IsNullOrWhiteSpace(text))
        {
            message.Text = "The clipboard holds no text";
            return;
        }
        if (text.Length > Sgf.MaxLength)
        {
            message.Text = "The clipboard holds too much text for a game record";
            return;
        }
        Open(text, "the clipboard");
    }

    public const string ReplaceQuestion = "An unfinished match is saved. Opening the record replaces it for good.";

    private void Open(string text, string source)
    {
        var (saved, problem) = RecordOpener.Prepare(text);
        if (saved == null)
        {
            Say(problem!, source);
            return;
        }
        void Go()
        {
            if (RecordOpener.Start(Host, saved) is { } failed)
                Say(failed, source);
        }
        NewMatch.AskBeforeLosing(this, ReplaceQuestion, "Open record", Go);
    }

    private void Say(string problem, string source)
    {
        message.Text = problem;
        Host.App.Log($"record from {source} not opened: {problem}");
    }

    protected internal override void Tick()
    {
        if (panel.ActiveSelf && Host.Input.KeyPressed(Key.Escape) && !Scenes.Confirmation.IsOpen(Scene))
            Close();
    }
}
