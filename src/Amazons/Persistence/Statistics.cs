using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>
/// Wins and losses against each strength of the computer, in "stats.json" in the data folder. The
/// file is written whole through the folder's safe write; a damaged one is kept aside and counting
/// starts again from nothing. The last matches counted are remembered by their identity, so a
/// match is counted once, with its first result, however often it is resumed, undone and finished.
/// </summary>
public sealed class Statistics
{
    public const string FileName = "stats.json";

    /// <summary>How many counted matches are remembered: only the saved match can be resumed, so a few are plenty.</summary>
    public const int RememberedMatches = 20;

    /// <summary>One strength's count, as stored.</summary>
    public sealed class Line
    {
        public int level;
        public int wins;
        public int losses;
    }

    private sealed class Stored
    {
        public List<Line> strengths = new();
        public List<string> counted = new();
    }

    private Stored _data = new();

    public IReadOnlyList<Line> Lines => _data.strengths;

    /// <summary>The count for a strength; zero when it has no matches yet.</summary>
    public (int wins, int losses) For(int level) =>
        _data.strengths.FirstOrDefault(l => l.level == level) is { } line ? (line.wins, line.losses) : (0, 0);

    /// <summary>Reads the counts; what cannot be read is told in the log and counted from nothing.</summary>
    public static Statistics Read(Host host)
    {
        var stats = new Statistics();
        var folder = host.DataFolder;
        try
        {
            if (!folder.Exists(FileName))
                return stats;
            var loaded = Json.Deserialize<Stored>(folder.ReadAllText(FileName));
            if (loaded?.strengths == null || loaded.strengths.Any(l => l == null || l.wins < 0 || l.losses < 0))
                throw new FormatException("not a statistics file");
            // A file from before the list was kept, or an entry that is no identity, remembers nothing.
            loaded.counted = loaded.counted?.Where(GameDataHolder.IsMatchId).ToList() ?? new();
            stats._data = loaded;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException or RefusedFileException)
        {
            string aside = "";
            try
            {
                if (!host.Saves.MatchWritesOff)
                    aside = $"; kept aside as {Printable.Escape(folder.KeepAside(FileName))}";
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                aside = $"; it could not be kept aside ({Printable.Escape(moveError.Message)})";
            }
            string why = e is RefusedFileException ? Printable.Escape(e.Message) : "its text is damaged";
            host.App.Log($"statistics in {Printable.Escape(Path.Combine(folder.Location, FileName))} could not be used ({why}){aside}; counting from nothing");
            // The player sees it too: the counts start again from nothing.
            host.Saves.Note("statistics", $"The statistics file could not be used ({why}){aside}; the counts start again.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.App.Log($"statistics could not be read: {Printable.Escape(e.Message)}");
        }
        return stats;
    }

    /// <summary>
    /// Adds one match against a strength and writes the file; false when the match was counted
    /// already or the file could not be written.
    /// </summary>
    public static bool Count(Host host, int level, bool won, string matchId)
    {
        // Another copy holding the folders, or a data folder the game may not write: nothing is written.
        if (host.Saves.MatchWritesOff)
            return false;
        var stats = Read(host);
        var counted = stats._data.counted;
        if (counted.Contains(matchId))
            return false;
        counted.Add(matchId);
        if (counted.Count > RememberedMatches)
            counted.RemoveRange(0, counted.Count - RememberedMatches);
        var line = stats._data.strengths.FirstOrDefault(l => l.level == level);
        if (line == null)
            stats._data.strengths.Add(line = new Line { level = level });
        if (won)
            line.wins++;
        else
            line.losses++;
        stats._data.strengths.Sort((a, b) => a.level.CompareTo(b.level));
        return stats.Write(host);
    }

    /// <summary>Forgets every count; the matches already counted stay remembered, so they do not come back.</summary>
    public static bool Clear(Host host)
    {
        if (host.Saves.MatchWritesOff)
            return false;
        var cleared = new Statistics();
        cleared._data.counted = Read(host)._data.counted;
        return cleared.Write(host);
    }

    private bool Write(Host host)
    {
        try
        {
            host.DataFolder.WriteAllText(FileName, Json.Serialize(_data));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            host.App.Log($"statistics could not be saved: {Printable.Escape(e.Message)}");
            return false;
        }
    }
}
