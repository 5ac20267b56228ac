using System.Globalization;
using System.Text.RegularExpressions;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>What the library knows of one record without reading it again.</summary>
public sealed class LibraryEntry
{
    public string Name = "";
    /// <summary>The file's size when it was read: the index holds while every size agrees.</summary>
    public long Size;
    public string? White, Black, Date;
    public bool? WhiteWon;
    public EndReason Reason;
    public int Turns, Width;
    /// <summary>Why the record cannot be read, when it cannot.</summary>
    public string? Problem;

    /// <summary>Kept by the game when the match ended, so it may give way to newer ones; a record the player saved or renamed never does.</summary>
    public bool Kept => MatchLibrary.IsKeptName(Name);
}

/// <summary>The index file's content.</summary>
public sealed class LibraryIndex
{
    public int version = 1;
    public List<LibraryEntry> entries = new();
}

/// <summary>
/// Every finished match kept as an SGF record in the data folder's records/, with an index beside
/// them that is rebuilt, file by file, wherever it disagrees with the folder (a save cut short, a
/// file changed or removed by hand). A record that cannot be read is listed with the reason, never
/// fatal. Deleted records wait in records/deleted/ for <see cref="DeletedDays"/> days.
/// </summary>
public static class MatchLibrary
{
    public const string IndexName = "index.json";
    public const string DeletedFolder = "deleted";
    public const int DeletedDays = 30;
    /// <summary>How many kept records stay when the player has not chosen.</summary>
    public const int DefaultKeep = 500;
    public const string KeptPrefix = "Match ";

    private static readonly Regex KeptPattern = new(@"^Match \d{4}-\d\d-\d\d_\d\d-\d\d-\d\d(-\d+)?\.sgf$", RegexOptions.CultureInvariant);

    public static bool IsKeptName(string name) => KeptPattern.IsMatch(name);

    /// <summary>Every record in the folder, newest name first, the index mended where it disagreed.</summary>
    public static IReadOnlyList<LibraryEntry> Load(IDataFolder data)
    {
        var folder = RecordFiles.Folder(data);
        IReadOnlyList<string> names;
        try
        {
            names = RecordFiles.List(data);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<LibraryEntry>();
        }
        var known = ReadIndex(folder);
        var entries = new List<LibraryEntry>(names.Count);
        bool changed = known.Count != names.Count;
        foreach (var name in names)
        {
            long size = SafeSize(folder, name);
            if (known.TryGetValue(name, out var e) && e.Size == size)
            {
                entries.Add(e);
                continue;
            }
            changed = true;
            entries.Add(Describe(data, name, size));
        }
        if (changed)
            WriteIndex(folder, entries);
        return entries;
    }

    private static long SafeSize(IDataFolder folder, string name)
    {
        try
        {
            return folder.SizeOf(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private static Dictionary<string, LibraryEntry> ReadIndex(IDataFolder folder)
    {
        var result = new Dictionary<string, LibraryEntry>(StringComparer.Ordinal);
        try
        {
            if (!folder.Exists(IndexName))
                return result;
            var index = Json.Deserialize<LibraryIndex>(folder.ReadAllText(IndexName));
            foreach (var e in index?.entries ?? new())
                if (e?.Name is { Length: > 0 } n)
                    result[n] = e;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException or NotSupportedException)
        {
            // A damaged index is only a cache: it is built again from the records.
        }
        return result;
    }

    private static void WriteIndex(IDataFolder folder, List<LibraryEntry> entries)
    {
        try
        {
            folder.WriteAllText(IndexName, Json.Serialize(new LibraryIndex { entries = entries }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Without an index the next listing reads the records again.
        }
    }

    /// <summary>Reads one record for the index.</summary>
    public static LibraryEntry Describe(IDataFolder data, string name, long size)
    {
        var entry = new LibraryEntry { Name = name, Size = size };
        try
        {
            var r = RecordOpener.Parse(RecordFiles.Read(data, name));
            // Every turn is played once here, so a record that cannot be opened says so in the list.
            HistoryPlayer.Play(r);
            (entry.White, entry.Black, entry.Date) = (Printable(r.WhitePlayer), Printable(r.BlackPlayer), Printable(r.Date));
            (entry.WhiteWon, entry.Reason, entry.Turns, entry.Width) = (r.WhiteWon, r.Reason, r.Turns.Count, r.Width);
        }
        catch (RecordException e)
        {
            entry.Problem = RecordOpener.Describe(e);
        }
        return entry;
    }

    // A name in a record is the writer's text: kept to printable characters and a sane length.
    private static string? Printable(string? text)
    {
        if (text == null)
            return null;
        var kept = new string(text.Where(c => !char.IsControl(c) && !char.IsSurrogate(c)).ToArray()).Trim();
        return kept.Length > 60 ? kept[..60] : kept;
    }

    /// <summary>The name a kept match gets: "Match" and the date and time, so the list stays newest first.</summary>
    public static string KeptName(DateTime now) => KeptPrefix + RecordFiles.DefaultName(now);

    /// <summary>
    /// Keeps a finished match's record and lets the oldest kept ones beyond <paramref name="keep"/>
    /// go to the deleted folder; hand-saved records are never counted or touched. Returns the name written.
    /// </summary>
    public static string Keep(IDataFolder data, string sgf, DateTime now, int keep)
    {
        string name = RecordFiles.Save(data, sgf, now, KeptName(now));
        Prune(data, keep);
        return name;
    }

    /// <summary>Sets aside the oldest kept records beyond the number to keep.</summary>
    public static void Prune(IDataFolder data, int keep)
    {
        var kept = RecordFiles.List(data).Where(IsKeptName).OrderByDescending(n => n, StringComparer.Ordinal).ToList();
        foreach (var name in kept.Skip(Math.Max(0, keep)))
            Delete(data, name, DateTime.UtcNow);
    }

    /// <summary>Moves a record to the deleted folder, where it waits before it is gone; false when it could not be moved.</summary>
    public static bool Delete(IDataFolder data, string name, DateTime now)
    {
        var folder = RecordFiles.Folder(data);
        if (!RecordFiles.Listed.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase)) || name.Contains('/') || name.Contains('\\'))
            return false;
        try
        {
            var text = folder.ReadAllText(name);
            var deleted = folder.Subfolder(DeletedFolder);
            string stem = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + " " + name;
            string target = stem;
            for (int i = 2; deleted.Exists(target); i++)
                target = $"{now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture)}-{i} {name}";
            deleted.WriteAllText(target, text);
            folder.Delete(name);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return false;
        }
    }

    /// <summary>Removes deleted records older than <see cref="DeletedDays"/>, read from the time in their names.</summary>
    public static void PurgeDeleted(IDataFolder data, DateTime now)
    {
        try
        {
            var deleted = RecordFiles.Folder(data).Subfolder(DeletedFolder);
            foreach (var name in deleted.List())
                if (name.Length >= 15 && DateTime.TryParseExact(name[..15], "yyyyMMdd-HHmmss", CultureInfo.InvariantCulture, DateTimeStyles.None, out var when)
                    && (now - when).TotalDays > DeletedDays)
                    deleted.Delete(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next time.
        }
    }

    /// <summary>Gives a record the player's name; returns the new file name, or none when it could not be renamed.</summary>
    public static string? Rename(IDataFolder data, string name, string typed, DateTime now)
    {
        var folder = RecordFiles.Folder(data);
        string stem = RecordFiles.CleanName(typed);
        if (stem.Length == 0 || !RecordFiles.Listed.Any(e => name.EndsWith(e, StringComparison.OrdinalIgnoreCase)))
            return null;
        try
        {
            var text = RecordFiles.Read(data, name);
            if (stem + RecordFiles.Extension == name)
                return name;
            string written = RecordFiles.Save(data, text, now, stem);
            folder.Delete(name);
            return written;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or RecordException)
        {
            return null;
        }
    }

    /// <summary>What an import did: the records taken, and each file refused with why; or why the folder itself could not be listed.</summary>
    public sealed record ImportResult(IReadOnlyList<string> Imported, IReadOnlyList<(string file, string problem)> Refused, string? FolderProblem = null);

    /// <summary>The most files one import looks at.</summary>
    public const int MaxImport = 10_000;

    /// <summary>
    /// Copies every SGF record of a folder that reads and plays into the library, each under its own
    /// file name (never over another); the rest are listed with their reasons. Nothing here is fatal.
    /// </summary>
    public static ImportResult Import(IDataFolder data, string directory, DateTime now)
    {
        var imported = new List<string>();
        var refused = new List<(string, string)>();
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(directory, "*", new EnumerationOptions { RecurseSubdirectories = false, IgnoreInaccessible = true })
                .Where(f => f.EndsWith(RecordFiles.Extension, StringComparison.OrdinalIgnoreCase)).Order(StringComparer.Ordinal).Take(MaxImport).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or System.Security.SecurityException)
        {
            string why = FolderProblem(directory, e);
            refused.Add((Platform.Printable.Escape(directory), why));
            return new ImportResult(imported, refused, why);
        }
        foreach (var path in files)
        {
            string file = Path.GetFileName(path);
            bool read = false;
            try
            {
                var info = new FileInfo(path);
                if ((info.Attributes & FileAttributes.ReparsePoint) != 0 || info.Length > Sgf.MaxLength)
                {
                    refused.Add((Platform.Printable.Escape(file), "not a record of a sane size"));
                    continue;
                }
                string text = File.ReadAllText(path);
                read = true;
                Sgf.Read(text);
                imported.Add(RecordFiles.Save(data, text, now, Path.GetFileNameWithoutExtension(file)));
            }
            catch (RecordException e)
            {
                refused.Add((Platform.Printable.Escape(file), RecordOpener.Describe(e)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                refused.Add((Platform.Printable.Escape(file), read ? "it could not be kept: " + FileProblem.Describe(e) : FileProblem.DescribeRead(e)));
            }
        }
        return new ImportResult(imported, refused);
    }

    /// <summary>Why the folder to import cannot be listed, in the player's words.</summary>
    private static string FolderProblem(string directory, Exception e) => e switch
    {
        DirectoryNotFoundException when File.Exists(directory) => "it is a file, not a folder",
        DirectoryNotFoundException => "there is no such folder",
        UnauthorizedAccessException or System.Security.SecurityException => "no permission to read the folder",
        PathTooLongException => "the path is too long",
        ArgumentException => "it is not a usable path",
        _ => "the folder cannot be read",
    };
}
