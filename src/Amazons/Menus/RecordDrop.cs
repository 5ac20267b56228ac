using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Menus;

/// <summary>
/// A file dropped on the window is opened as a game record (SGF or plain turns), from any screen, as
/// "Open record" opens one: it is read only when it is a regular file of a record's size, played
/// through to check every turn, and replaces an unfinished saved match only once the player agrees.
/// What keeps it from opening is said in a line at the top of the window.
/// </summary>
public sealed class RecordDrop : Component
{
    public GameObject? message;
    public Label? message_text;
    public float message_seconds = 6;
    private float _left;

    protected internal override void Tick()
    {
        if (_left > 0 && (_left -= Host.Time.DeltaTime) <= 0)
            message?.SetActive(false);
        if (Host.DroppedFiles is not { Count: > 0 } files)
            return;
        // An online match is not left for a record dropped by accident.
        if (Host.Services.Online != null)
            return;
        Open(files[0]);
    }

    /// <summary>Reads and opens the record at a path the player dropped.</summary>
    public void Open(string path)
    {
        string shown = Printable.Escape(Path.GetFileName(path));
        string text;
        try
        {
            var folder = new DiskDataFolder(Path.GetDirectoryName(Path.GetFullPath(path)) ?? ".");
            text = folder.ReadAllText(Path.GetFileName(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Say($"{shown} cannot be opened: {(e is RefusedFileException ? "not a record file" : FileProblem.DescribeRead(e))}");
            return;
        }
        if (text.Length > Sgf.MaxLength)
        {
            Say($"{shown} is too large for a game record");
            return;
        }
        var (saved, problem) = RecordOpener.Prepare(text);
        if (saved == null)
        {
            Say($"{shown}: {problem}");
            return;
        }
        NewMatch.AskBeforeLosing(this, OpenRecordPanel.ReplaceQuestion, "Open record", () =>
        {
            if (RecordOpener.Start(Host, saved) is { } failed)
                Say(failed);
        });
    }

    private void Say(string line)
    {
        Host.App.Log($"dropped record not opened: {line}");
        if (message_text == null || message == null)
            return;
        message_text.Text = line;
        message.SetActive(true);
        _left = message_seconds;
    }
}
