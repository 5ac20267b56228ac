/*
 * Shows the library as pages of rows in two views, records and opponents, drawn with the same
 * widgets. Reload reads the entries into _all and derives the opponent table; Refresh then filters
 * _all through query into _shown and rewrites rows, captions and pager. A method that changes
 * query, first, selected or by_opponent therefore has to end in one of those two. Tick polls the
 * search field and Escape. Renaming and importing share one question box: Ask stores a callback,
 * which ConfirmQuestion runs with the typed text.
 */
using Amazons.Menus;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>
/// The library: every kept and saved record, narrowed by a search and filters, sorted, a page of
/// rows at a time; the selected record opens for review, is renamed or deleted (kept aside a while);
/// a folder of records is imported; and the wins and losses of every opponent in it.
/// </summary>
public sealed class LibraryScreen : Component
{
    /// <summary>
    /// The number of rows is the page size. row_names and row_details are indexed in step with it,
    /// so they need at least as many items.
    /// </summary>
    public List<Button> rows = new();
    public List<Label> row_names = new(), row_details = new();
    public TextField search = null!;
    public Label result_caption = null!, size_caption = null!, date_caption = null!, sort_caption = null!, opponent_caption = null!;
    public Label page_label = null!, message = null!, view_caption = null!;
    /// <summary>
    /// Either may be null and is then skipped by Refresh, which writes the captions without such a
    /// check.
    /// </summary>
    public Button? newer_button, older_button;
    /// <summary>The question that asks for a name or a folder, its title and field.</summary>
    public GameObject question = null!;
    public Label question_title = null!;
    public TextField question_field = null!;

    /// <summary>
    /// Immutable, so a filter changes by replacing the whole query; Change does that and also
    /// returns to the first page.
    /// </summary>
    public LibraryQuery query = new();
    /// <summary>The first row shown of the narrowed list, and the selected record's name.</summary>
    public int first;
    /// <summary>
    /// Held by file name rather than row number, so the selection survives sorting, paging and
    /// filtering. It can name a record that the current filters hide.
    /// </summary>
    public string? selected;
    /// <summary>True while the rows show each opponent's wins and losses instead of the records.</summary>
    public bool by_opponent;

    private IReadOnlyList<LibraryEntry> _all = Array.Empty<LibraryEntry>();
    private IReadOnlyList<LibraryEntry> _shown = Array.Empty<LibraryEntry>();
    /// <summary>
    /// Counted from _all, so the filters in query do not alter these totals.
    /// </summary>
    private IReadOnlyList<OpponentStatistics.Line> _opponents = Array.Empty<OpponentStatistics.Line>();
    /// <summary>
    /// The search text Tick last acted on; it starts equal to the query's empty search.
    /// </summary>
    private string _lastSearch = "";
    /// <summary>
    /// What to do with the answer while the question is open; null once it is confirmed or
    /// cancelled.
    /// </summary>
    private Action<string>? _answer;

    public IReadOnlyList<LibraryEntry> Shown => _shown;

    protected internal override void Start()
    {
        MatchLibrary.PurgeDeleted(Host.DataFolder, Host.App.LocalNow);
        Reload();
    }

    /// <summary>Reads the library again (the index mended where it disagrees) and shows it.</summary>
    public void Reload()
    {
        _all = MatchLibrary.Load(Host.DataFolder);
        _opponents = OpponentStatistics.Of(_all);
        Refresh();
    }

    /// <summary>
    /// Redraws everything from the fields without touching the disk, and brings first back into
    /// range.
    /// </summary>
    private void Refresh()
    {
        _shown = query.Apply(_all, Host.App.LocalNow);
        int count = by_opponent ? _opponents.Count : _shown.Count;
        // Integer division finds the start of the last page: 23 entries on 10 rows give 22 / 10 *
        // 10 = 20, so a first of 30 becomes 20. The inner Max avoids dividing by zero when there
        // are no rows, and the outer one keeps the limit at 0 for an empty list.
        first = Math.Clamp(first, 0, Math.Max(0, (count - 1) / Math.Max(1, rows.Count) * rows.Count));
        for (int i = 0; i < rows.Count; i++)
        {
            int k = first + i;
            bool has = k < count;
            rows[i].gameObject.SetActive(has);
            if (!has)
                continue;
            if (by_opponent)
            {
                var l = _opponents[k];
                row_names[i].Text = l.Name;
                row_details[i].Text = $"{Plural(l.Played, "match", "matches")} · {l.Won} won · {l.Lost} lost by this player";
                // The same row may have been highlighted as the selected record, so its fill is
                // reset here.
                SetFill(rows[i], false);
            }
            else
            {
                var e = _shown[k];
                row_names[i].Text = e.Name;
                row_details[i].Text = Details(e);
                SetFill(rows[i], e.Name == selected);
            }
        }
        newer_button?.gameObject.SetActive(first > 0);
        older_button?.gameObject.SetActive(first + rows.Count < count);
        // An empty list has three causes, each with its own text: no opponents, no records at all,
        // or none that pass the filters. Otherwise, first = 20 with 10 rows and 23 entries reads
        // "21–23 of 23".
        page_label.Text = count == 0 ? (by_opponent ? "No finished match yet" : _all.Count == 0 ? "No records yet: finished matches are kept here" : "No record fits")
            : $"{first + 1}–{Math.Min(count, first + rows.Count)} of {count}";
        result_caption.Text = query.Result switch
        {
            LibraryQuery.Results.WhiteWon => "White won",
            LibraryQuery.Results.BlackWon => "Black won",
            LibraryQuery.Results.Unfinished => "No result",
            _ => "Any result",
        };
        size_caption.Text = query.Width == 0 ? "Any size" : $"{query.Width} × {query.Width}";
        date_caption.Text = query.Within switch
        {
            LibraryQuery.Dates.Week => "This week",
            LibraryQuery.Dates.Month => "This month",
            LibraryQuery.Dates.Year => "This year",
            _ => "Any date",
        };
        sort_caption.Text = query.Sort switch
        {
            LibraryQuery.Order.Oldest => "Oldest first",
            LibraryQuery.Order.Longest => "Longest first",
            LibraryQuery.Order.Name => "By name",
            _ => "Newest first",
        };
        opponent_caption.Text = query.Opponent == null ? "Every opponent" : $"Opponent: {query.Opponent}";
        view_caption.Text = by_opponent ? "Show records" : "By opponent";
    }

    private static string Plural(int n, string one, string many) => n == 1 ? $"1 {one}" : $"{n} {many}";

    /// <summary>
    /// The reason is added only when there is a winner, and the width only when it is not 10. A win
    /// on time in 24 turns at width 8, without names or date, gives "White – Black · White won (on
    /// time) · 24 turns · 8 × 8".
    /// </summary>
    public static string Details(LibraryEntry e)
    {
        if (e.Problem != null)
            return "Cannot be read: " + e.Problem;
        var parts = new List<string>
        {
            $"{e.White ?? "White"} – {e.Black ?? "Black"}",
            e.WhiteWon switch { true => "White won", false => "Black won", null => "No result" }
                + (e.WhiteWon != null && e.Reason == EndReason.Resignation ? " (resigned)" : e.WhiteWon != null && e.Reason == EndReason.Time ? " (on time)" : ""),
            Plural(e.Turns, "turn", "turns"),
        };
        if (e.Width != 10)
            parts.Add($"{e.Width} × {e.Width}");
        if (e.Date != null)
            parts.Add(e.Date);
        return string.Join(" · ", parts);
    }

    private static void SetFill(Button row, bool on)
    {
        if (row.gameObject.GetComponent<Panel>() is { } p)
            p.Color = on ? Scenes.Theme.Accent.WithAlpha(0.45f) : Scenes.Theme.PanelFill;
    }

    /// <summary>
    /// The row counts from the top of the page, so first is added to get the place in the list; a
    /// row past the end selects nothing.
    /// </summary>
    public void Select(int row)
    {
        int k = first + row;
        if (by_opponent)
        {
            // A line of the table narrows the records to that opponent.
            if (k < _opponents.Count)
            {
                query = query with { Opponent = _opponents[k].Name };
                by_opponent = false;
                first = 0;
            }
        }
        else if (k < _shown.Count)
        {
            // A second press on the selected record opens it.
            if (selected == _shown[k].Name)
            {
                Open();
                return;
            }
            selected = _shown[k].Name;
        }
        Refresh();
    }

    /// <summary>
    /// Needs no upper limit of its own, because Refresh pulls first back to the last page.
    /// </summary>
    public void Older()
    {
        first += rows.Count;
        Refresh();
    }

    public void Newer()
    {
        first = Math.Max(0, first - rows.Count);
        Refresh();
    }

    public void CycleResult() => Change(query with { Result = Next(query.Result) });
    public void CycleDate() => Change(query with { Within = Next(query.Within) });
    public void CycleSort() => Change(query with { Sort = Next(query.Sort) });

    /// <summary>
    /// Steps through the widths present in readable records, smallest first, then back to every
    /// size: with 6, 8 and 10 the order is 0, 6, 8, 10, 0. IndexOf gives -1 for 0, or for a width
    /// no longer present, so the next step is the smallest.
    /// </summary>
    public void CycleSize()
    {
        var widths = _all.Where(e => e.Problem == null).Select(e => e.Width).Distinct().Order().ToList();
        int i = widths.IndexOf(query.Width);
        Change(query with { Width = i + 1 < widths.Count ? widths[i + 1] : 0 });
    }

    /// <summary>
    /// Follows the table's order, most matches first, and returns to null after the last name. A
    /// name no longer in the table gives -1 and so leads to the first.
    /// </summary>
    public void CycleOpponent()
    {
        var names = _opponents.Select(o => o.Name).ToList();
        int i = query.Opponent == null ? -1 : names.IndexOf(query.Opponent);
        Change(query with { Opponent = i + 1 < names.Count ? names[i + 1] : null });
    }

    public void ToggleView()
    {
        by_opponent = !by_opponent;
        first = 0;
        Refresh();
    }

    /// <summary>
    /// The remainder wraps the last value round to the first, so Unfinished is followed by Any.
    /// </summary>
    private static T Next<T>(T value) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        return all[(Array.IndexOf(all, value) + 1) % all.Length];
    }

    private void Change(LibraryQuery q)
    {
        query = q;
        first = 0;
        Refresh();
    }

    /// <summary>
    /// Searches _all, not _shown, so filters do not matter; null when nothing is selected or the
    /// name has left the library.
    /// </summary>
    private LibraryEntry? Selected() => selected == null ? null : _all.FirstOrDefault(e => e.Name == selected);

    public const string ReplaceQuestion = "An unfinished match is saved. Opening the record replaces it for good.";

    /// <summary>Opens the selected record for review: it becomes a two-player match at its last turn.</summary>
    public void Open()
    {
        if (Selected() is not { } e)
        {
            message.Text = "Select a record first";
            return;
        }
        string text;
        try
        {
            text = RecordFiles.Read(Host.DataFolder, e.Name);
        }
        catch (RecordException x)
        {
            message.Text = RecordOpener.Describe(x);
            return;
        }
        // A set-up with arrows on the board opens in the editor, which plays it.
        if (SetUpWithArrows(text) is { } setup)
        {
            try
            {
                // The set-up is handed over through this file, so it must be written before the
                // scene loads; if writing fails, the player stays here with a message.
                Host.DataFolder.WriteAllText(PositionEditor.FileName, Sgf.Write(setup));
                Host.LoadScene(Scenes.PositionScene.Name);
            }
            catch (Exception x) when (x is IOException or UnauthorizedAccessException)
            {
                message.Text = $"The position could not be opened: {FileProblem.Describe(x)}";
            }
            return;
        }
        // Checked before the question below, so nobody is asked to give up an unfinished match for
        // a record that cannot be opened.
        var (saved, problem) = RecordOpener.Prepare(text);
        if (saved == null)
        {
            message.Text = problem!;
            return;
        }
        NewMatch.AskBeforeLosing(this, ReplaceQuestion, "Open record", () =>
        {
            if (RecordOpener.Start(Host, saved) is { } failed)
                message.Text = failed;
        });
    }

    /// <summary>
    /// Only arrows without any turns count as a set-up: 3 arrows and 12 turns give null and go on
    /// to review. Unreadable text also gives null, which leaves Prepare to report the problem.
    /// </summary>
    private static GameRecord? SetUpWithArrows(string text)
    {
        try
        {
            var r = RecordOpener.Parse(text);
            return r.Arrows.Count > 0 && r.Turns.Count == 0 ? r : null;
        }
        catch (RecordException)
        {
            return null;
        }
    }

    public void Delete()
    {
        if (Selected() is not { } e)
        {
            message.Text = "Select a record first";
            return;
        }
        message.Text = MatchLibrary.Delete(Host.DataFolder, e.Name, Host.App.LocalNow)
            ? $"Deleted {e.Name} (kept {MatchLibrary.DeletedDays} days in {RecordFiles.FolderName}/{MatchLibrary.DeletedFolder}/)"
            : $"{e.Name} could not be deleted";
        // Cleared even when the deletion failed; Reload is needed because _all still holds the old
        // listing.
        selected = null;
        Reload();
    }

    public void AskRename()
    {
        if (Selected() is not { } e)
        {
            message.Text = "Select a record first";
            return;
        }
        // The callback keeps the entry chosen when the question opened, whatever is selected by
        // the time it is answered.
        Ask("Rename the record", Path.GetFileNameWithoutExtension(e.Name), RecordFiles.MaxNameLength, typed =>
        {
            var renamed = MatchLibrary.Rename(Host.DataFolder, e.Name, typed, Host.App.LocalNow);
            message.Text = renamed == null ? "The record was not renamed: give a name of letters and digits" : $"Renamed to {renamed}";
            // Follows the record to its new name so it stays highlighted; after a failure the old
            // selection stands.
            selected = renamed ?? selected;
            Reload();
        });
    }

    public void AskImport() => Ask("Import the SGF records of a folder", "", 400, typed =>
    {
        string folder = typed.Trim();
        if (folder.Length == 0)
            return;
        var result = MatchLibrary.Import(Host.DataFolder, folder, Host.App.LocalNow);
        if (result.FolderProblem is { } why)
        {
            message.Text = $"Nothing imported from {Printable.Escape(folder)}: {why}";
            Host.App.Log($"import from {Printable.Escape(folder)} refused: {why}");
            return;
        }
        // The message names at most three refusals, while the log below gets them all: with 5
        // refused, three are named and "; …" follows.
        string refused = string.Join("; ", result.Refused.Take(3).Select(r => $"{r.file}: {r.problem}"));
        message.Text = $"Imported {Plural(result.Imported.Count, "record", "records")}"
            + (result.Refused.Count > 0 ? $", {result.Refused.Count} refused: {refused}" + (result.Refused.Count > 3 ? "; …" : "") : "");
        foreach (var (file, problem) in result.Refused)
            Host.App.Log($"import refused {file}: {problem}");
        Reload();
    });

    /// <summary>
    /// Opening a question replaces any callback still waiting. An offered text starts selected, so
    /// typing can replace it.
    /// </summary>
    private void Ask(string title, string offered, int maxLength, Action<string> answer)
    {
        question_title.Text = title;
        question_field.Text = offered;
        question_field.MaxLength = maxLength;
        question_field.Selected = offered.Length > 0;
        _answer = answer;
        question.SetActive(true);
        question_field.Focus();
    }

    public void ConfirmQuestion()
    {
        if (!question.ActiveSelf)
            return;
        question.SetActive(false);
        question_field.Focused = false;
        // The callback is taken out and the box closed before it runs, so an answer that asks
        // another question does not have its new callback wiped.
        var answer = _answer;
        _answer = null;
        answer?.Invoke(question_field.Text);
    }

    public void CancelQuestion()
    {
        question.SetActive(false);
        question_field.Focused = false;
        _answer = null;
    }

    public void GoBack() => Host.LoadScene("Home");

    protected internal override void Tick()
    {
        if (search.Text != _lastSearch)
        {
            _lastSearch = search.Text;
            Change(query with { Search = search.Text });
        }
        // Escape is left alone while a confirmation is open. Otherwise it closes the question
        // first, and only a further press leaves the screen.
        if (Host.Input.KeyPressed(Key.Escape) && !Scenes.Confirmation.IsOpen(Scene))
        {
            if (question.ActiveSelf)
                CancelQuestion();
            else
                GoBack();
        }
    }
}
