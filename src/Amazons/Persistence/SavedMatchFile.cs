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

/// <summary>Reads data.json without ever losing it.</summary>
public static class SavedMatchFile
{
    public const string Name = SaveGame._gameDataFileName;

    public static (SavedMatchState state, GameDataHolder? record, string? why) Read(IDataFolder folder)
    {
        string text;
        try
        {
            if (!folder.Exists(Name))
                return (SavedMatchState.Absent, null, null);
            text = folder.ReadAllText(Name);
        }
        catch (RefusedFileException e)
        {
            return (SavedMatchState.Damaged, null, e.Message);
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return (SavedMatchState.Unreadable, null, e is UnauthorizedAccessException ? "no permission to read it" : e.Message);
        }
        GameDataHolder? record;
        string? problem;
        try
        {
            record = Json.Deserialize<GameDataHolder>(text);
            problem = record == null ? "it holds no record" : SavedMatchCheck.Problem(record);
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or FormatException or OverflowException)
        {
            return (SavedMatchState.Damaged, null, $"its text is damaged ({e.GetType().Name})");
        }
        return problem == null ? (SavedMatchState.Intact, record, null) : (SavedMatchState.Damaged, null, problem);
    }

    /// <summary>An intact match that has not ended: worth resuming whatever the preferences say.</summary>
    public static bool HoldsUnfinishedMatch(IDataFolder folder) =>
        Read(folder) is (SavedMatchState.Intact, { game_ended: false }, _);

    /// <summary>
    /// Deals with a file that cannot be resumed: a damaged one is kept aside under a unique name, an
    /// unreadable one is left in place and this run stops writing the match. The player is told either way.
    /// </summary>
    public static void Handle(Host host, SavedMatchState state, string? why)
    {
        var folder = host.DataFolder;
        string where = Printable.Escape(Path.Combine(folder.Location, Name));
        if (state == SavedMatchState.Unreadable)
        {
            string line = $"The saved match {where} could not be read ({Printable.Escape(why)}); it is left as it is and this run does not save";
            host.App.Log(line);
            host.Saves.TurnOffMatchWrites(line);
            return;
        }
        if (state != SavedMatchState.Damaged || host.Saves.MatchWritesOff)
            return;
        try
        {
            string aside = folder.KeepAside(Name);
            string line = $"The saved match {where} could not be resumed: {Printable.Escape(why)}; kept aside as {Printable.Escape(aside)}";
            host.App.Log(line);
            host.Saves.Note(Name, line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string line = $"The saved match {where} could not be resumed ({Printable.Escape(why)}) nor kept aside ({Printable.Escape(e.Message)}); this run does not save";
            host.App.Log(line);
            host.Saves.TurnOffMatchWrites(line);
        }
    }
}
