using Amazons.Analysis;
using System.Runtime.CompilerServices;
using Amazons.Match;
using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>What data.json holds, as far as resuming is concerned.</summary>
public enum SavedMatchState
{
    /// <summary>No file.</summary>
    Absent,
    /// <summary>A record that passes the check.</summary>
    Intact,
    /// <summary>Something the game cannot use: damaged text, an impossible match, a folder, a pipe, a device, a huge file. It is kept aside.</summary>
    Damaged,
    /// <summary>A file the game may not read: it stays where it is and this run does not write over it.</summary>
    Unreadable,
}

/// <summary>
/// The one owner of the saved match: data.json together with the keys "resumable", "new_game" and
/// "restart_times". It alone writes them, and it alone answers whether there is a match to resume.
/// One keeper per run of the game (per set of host services).
/// </summary>
public sealed class SavedMatchKeeper
{
    public const string FileName = SaveGame._gameDataFileName;

    private static readonly ConditionalWeakTable<HostServices, SavedMatchKeeper> Keepers = new();
    private readonly HostServices _services;

    private SavedMatchKeeper(HostServices services) => _services = services;

    public static SavedMatchKeeper Of(Host host) => Keepers.GetValue(host.Services, s => new SavedMatchKeeper(s));

    private IPreferenceStore Store => _services.Preferences;
    private IDataFolder Folder => _services.DataFolder;
    private SaveStatus Saves => _services.Saves;

    /// <summary>The file the player knows, with its folder, printable.</summary>
    public string Where => Printable.Escape(Path.Combine(Folder.Location, FileName));

    /// <summary>
    /// The player already agreed to give the saved match up for a new one (the match screen's
    /// new-match button, the mode choice), so the new-match screen does not ask again.
    /// </summary>
    public bool ReplacementAgreed { get; set; }

    /// <summary>
    /// Reads data.json through the holder, without changing anything on disk. For an intact record the
    /// last part says what was mended in it, if anything; otherwise why it cannot be resumed.
    /// </summary>
    public (SavedMatchState state, GameDataHolder? record, string? why) Read()
    {
        GameDataHolder record;
        try
        {
            record = SaveGame.Instance.Load(Folder);
        }
        catch (RefusedFileException e)
        {
            return (SavedMatchState.Damaged, null, e.Message);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return (SavedMatchState.Unreadable, null, e is UnauthorizedAccessException ? "no permission to read it" : e.Message);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or FormatException or OverflowException)
        {
            SaveGame.Instance.game_data = null;
            return (SavedMatchState.Damaged, null, e is FormatException f ? f.Message : FileProblem.Damaged(e));
        }
        if (record.turns < 0 && !Folder.Exists(FileName))
            return (SavedMatchState.Absent, null, null);
        string? problem = SavedMatchCheck.Problem(record);
        if (problem != null)
        {
            SaveGame.Instance.game_data = null;
            return (SavedMatchState.Damaged, null, problem);
        }
        return (SavedMatchState.Intact, record, SavedMatchCheck.Mend(record));
    }

    /// <summary>
    /// The resume rule. The keys decide while they are there ("resumable" 1 and "new_game" not 1);
    /// preferences that were lost leave it to the file (an unfinished match). Either way there must be
    /// a match in the file to resume.
    /// </summary>
    private bool Allows(SavedMatchState state, GameDataHolder? record)
    {
        if (state != SavedMatchState.Intact)
            return false;
        var p = Store;
        return Prefs.Resumable.Exists(p)
            ? Prefs.Resumable.Get(p) == 1 && Prefs.NewGame.Get(p) != 1
            : Prefs.NewGame.Get(p) != 1 && record is { game_ended: false };
    }

    /// <summary>There is a match to resume.</summary>
    public bool CanResume
    {
        get
        {
            var (state, record, _) = Read();
            return Allows(state, record);
        }
    }

    /// <summary>
    /// The home screen's question: is there a match to resume? A file that cannot be resumed is dealt
    /// with at once (kept aside, or left alone and saving turned off), so the screen can say why
    /// Resume is not offered.
    /// </summary>
    public bool CheckForResume()
    {
        var (state, record, why) = Read();
        if (state is SavedMatchState.Damaged or SavedMatchState.Unreadable)
            SetAside(state, why);
        return Allows(state, record);
    }

    /// <summary>
    /// An unfinished match that was not given up: replacing it loses something. A "new_game" left at 1
    /// by a run that stopped on its way to a new match does not count as giving it up.
    /// </summary>
    public bool HoldsUnfinishedMatch =>
        Prefs.Resumable.GetOr(Store, 1) == 1 && Read() is (SavedMatchState.Intact, { game_ended: false }, _);

    /// <summary>
    /// The home screen's first look at the keys. With no "resumable" key an unfinished saved match
    /// stays resumable (the preferences were lost, not the match); otherwise this is the first opening,
    /// which the return value says.
    /// </summary>
    public bool OpenedFirstTime()
    {
        var p = Store;
        if (Prefs.Resumable.Exists(p))
            return false;
        if (Read() is (SavedMatchState.Intact, { game_ended: false }, _))
        {
            MarkResumed();
            return false;
        }
        Prefs.Resumable.Set(p, 0);
        return true;
    }

    /// <summary>
    /// Entering the match scene: the record to resume, or none for a new match. A damaged file is kept
    /// aside and an unreadable one left alone (this run then does not save); either is told.
    /// </summary>
    public GameDataHolder? LoadForResume(bool allowed = true)
    {
        var (state, record, why) = Read();
        if (state is SavedMatchState.Damaged or SavedMatchState.Unreadable)
            SetAside(state, why);
        if (!allowed || !Allows(state, record))
            return null;
        if (why != null)
        {
            string line = $"The saved match {Where} was mended: {Printable.Escape(why)}";
            _services.App.Log(line);
            Saves.Note(FileName + " mended", line);
        }
        _turnsOnDisk = TurnsOf(record!);
        MarkResumed();
        var p = Store;
        if (Prefs.RestartTimes.Exists(p) && Prefs.RestartTimes.Get(p) == 1)
        {
            record!.whites_time = record.starting_time;
            record.blacks_time = record.starting_time;
            Prefs.RestartTimes.Set(p, 0);
        }
        return record;
    }

    // The keys follow the match actually resumed, also when they had been lost.
    private void MarkResumed()
    {
        Prefs.Resumable.Set(Store, 1);
        Prefs.NewGame.Set(Store, 0);
    }

    /// <summary>A new match has been set up in the match scene: it is the one to resume from now on.</summary>
    public void NewMatchSetUp()
    {
        MarkResumed();
        Prefs.RestartTimes.Set(Store, 0);
    }

    /// <summary>The player goes on from a new-match screen: the next entry into the match is a new match.</summary>
    public void OnWayToNewMatch()
    {
        ReplacementAgreed = false;
        Prefs.NewGame.Set(Store, 1);
    }

    /// <summary>The mode choice: the saved match is given up and a new one is on its way.</summary>
    public void GiveUp()
    {
        Prefs.Resumable.Set(Store, 0);
        Prefs.NewGame.Set(Store, 1);
        Store.Save();
        ReplacementAgreed = true;
    }

    /// <summary>The in-match settings ask that both clocks restart at the next resume.</summary>
    public void RestartClocksOnResume() => Prefs.RestartTimes.Set(Store, 1);

    /// <summary>
    /// Writes the match as the controller holds it. A failed write leaves the last good file in place
    /// and is told to the player; play goes on. Returns whether the match is on disk now.
    /// </summary>
    public bool Save(GameManager manager)
    {
        var record = GameDataHolder.FromController(manager);
        bool saved = !Saves.MatchFolderGone() && Write(record);
        // Only turns count as lost: a clock that ran on is not worth a question at quit.
        Saves.MatchUnsaved = !saved && (record.turns > 0 || record.moved_an_amazon) && TurnsOf(record) != _turnsOnDisk;
        Store.Save();
        return saved;
    }

    // The turns of the match last read from or written to data.json.
    private string? _turnsOnDisk;

    private static string TurnsOf(GameDataHolder r) =>
        $"{r.turns} {r.moved_an_amazon} {r.game_ended} {r.end_result} {Json.Serialize(r.past_moves_data)} {Json.Serialize(r.past_fires_pos)}";

    private bool Write(GameDataHolder record)
    {
        SaveGame.Instance.game_data = record;
        try
        {
            SaveGame.Instance.Save(Folder);
            _turnsOnDisk = TurnsOf(record);
            Saves.MatchSaved();
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            string line = $"The match could not be saved to {Where}: {FileProblem.Describe(e)}";
            _services.App.Log(line);
            Saves.MatchNotSaved(line);
            return false;
        }
    }

    /// <summary>Deletes the saved match; a file this run could not read is not this run's to delete.</summary>
    public void Clear()
    {
        _turnsOnDisk = null;
        Saves.MatchUnsaved = false;
        if (Saves.MatchFolderGone())
            return;
        try
        {
            SaveGame.Clear(Folder);
            if (!_analysisLeftAlone)
                MatchAnalysis.Delete(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _services.App.Log($"could not delete the saved match: {Printable.Escape(e.Message)}");
        }
    }

    // An analysis file this run could not read is not this run's to write over or delete.
    private bool _analysisLeftAlone;

    /// <summary>
    /// The engine's analysis kept beside the saved match, or none. A damaged file is kept aside and
    /// the player told; one that cannot be read is left as it is, told, and never written this run.
    /// </summary>
    public MatchAnalysis? LoadAnalysis()
    {
        var (state, analysis, why) = MatchAnalysis.Read(Folder);
        string where = Printable.Escape(Path.Combine(Folder.Location, MatchAnalysis.FileName));
        if (state == SavedFileState.Unreadable)
            LeaveAnalysisAlone($"The analysis {where} could not be read ({Printable.Escape(why)}); it is left as it is and this run does not write it");
        else if (state == SavedFileState.Damaged && !_analysisLeftAlone && !Saves.MatchWritesOff)
        {
            try
            {
                string aside = Folder.KeepAside(MatchAnalysis.FileName);
                string line = $"The analysis {where} could not be used: {Printable.Escape(why)}; kept aside as {Printable.Escape(aside)}";
                _services.App.Log(line);
                Saves.Note(MatchAnalysis.FileName, line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LeaveAnalysisAlone($"The analysis {where} could not be used ({Printable.Escape(why)}) nor kept aside ({FileProblem.Describe(e)}); this run does not write it");
            }
        }
        return analysis;
    }

    private void LeaveAnalysisAlone(string line)
    {
        _analysisLeftAlone = true;
        _services.App.Log(line);
        Saves.Note(MatchAnalysis.FileName, line);
    }

    /// <summary>Writes the analysis beside the saved match, whole; a failure is logged and play goes on.</summary>
    public void SaveAnalysis(MatchAnalysis analysis)
    {
        if (_analysisLeftAlone || Saves.MatchWritesOff || Saves.MatchFolderGone())
            return;
        try
        {
            analysis.Save(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _services.App.Log($"could not save the analysis: {Printable.Escape(e.Message)}");
        }
    }

    private void DeleteAnalysis()
    {
        if (_analysisLeftAlone)
            return;
        try
        {
            MatchAnalysis.Delete(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _services.App.Log($"could not delete the analysis: {Printable.Escape(e.Message)}");
        }
    }

    /// <summary>
    /// Makes a prepared match (an opened record) the saved one, to be resumed next. A damaged file is
    /// kept aside first; a file that could not be read is never written over. Returns what went
    /// wrong, or none. Asking before an unfinished match is replaced is the caller's.
    /// </summary>
    public string? Replace(GameDataHolder record, MatchAnalysis? analysis = null)
    {
        var (state, _, why) = Read();
        if (state is SavedMatchState.Damaged or SavedMatchState.Unreadable)
            SetAside(state, why);
        if (state == SavedMatchState.Unreadable)
            return $"The saved match {FileName} could not be read ({Printable.Escape(why)}), so a record is not opened over it";
        if (Saves.MatchFolderGone())
            return $"The match is not saved in this run, so a record cannot be opened now (see {FileName})";
        if (!Write(record))
            return $"The record could not be opened: {FileName} could not be written";
        if (analysis != null)
            SaveAnalysis(analysis);
        else
            DeleteAnalysis();
        NewMatchSetUp();
        Store.Save();
        return null;
    }

    /// <summary>
    /// A file that cannot be resumed: a damaged one is kept aside under a unique name, an unreadable
    /// one is left in place and this run stops writing the match. The player is told either way.
    /// </summary>
    private void SetAside(SavedMatchState state, string? why)
    {
        var app = _services.App;
        if (state == SavedMatchState.Unreadable)
        {
            string line = $"The saved match {Where} could not be read ({Printable.Escape(why)}); it is left as it is and this run does not save";
            app.Log(line);
            Saves.TurnOffMatchWrites(line);
            return;
        }
        if (Saves.MatchWritesOff)
            return;
        try
        {
            string aside = Folder.KeepAside(FileName);
            string line = $"The saved match {Where} could not be resumed: {Printable.Escape(why)}; kept aside as {Printable.Escape(aside)}";
            app.Log(line);
            Saves.Note(FileName, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string line = $"The saved match {Where} could not be resumed ({Printable.Escape(why)}) nor kept aside ({FileProblem.Describe(e)}); this run does not save";
            app.Log(line);
            Saves.TurnOffMatchWrites(line);
        }
    }
}
