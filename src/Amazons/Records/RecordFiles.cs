using System.Globalization;
using Amazons.Platform;

namespace Amazons.Records;

/// <summary>
/// Game records kept in the data folder's records/, named by date and time. Only plain file names inside
/// that folder are ever read or written, and only files of sane size are read.
/// </summary>
public static class RecordFiles
{
    public const string FolderName = "records";
    public const string Extension = ".sgf";
    /// <summary>What the list offers: SGF records and plain turns in text files.</summary>
    public static readonly string[] Listed = { Extension, ".txt" };

    public static IDataFolder Folder(IDataFolder data) => data.Subfolder(FolderName);

    /// <summary>The name a record gets unless the player gives another: the date and time, so the list stays newest first.</summary>
    public static string DefaultName(DateTime now) => now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);

    /// <summary>Longest name stem kept from what the player typed.</summary>
    public const int MaxNameLength = 80;

    /// <summary>
    /// A plain file name from what the player typed: letters, digits, spaces and - _ ( ) , + only (no
    /// folder separators, no leading dot), cut to a sane length; the extension is the game's own.
    /// Empty when nothing usable is left.
    /// </summary>
    public static string CleanName(string typed)
    {
        string stem = typed.Trim();
        if (stem.EndsWith(Extension, StringComparison.OrdinalIgnoreCase))
            stem = stem[..^Extension.Length];
        var kept = new string(stem.Where(c => char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '(' or ')' or ',' or '+').ToArray()).Trim();
        return kept.Length > MaxNameLength ? kept[..MaxNameLength].TrimEnd() : kept;
    }

    /// <summary>
    /// Writes the record under the given name (cleaned; the date and time when none is left), never
    /// over another record: a taken name gets -2, -3; returns the name written.
    /// </summary>
    public static string Save(IDataFolder data, string sgf, DateTime now, string? typed = null)
    {
        var folder = Folder(data);
        string stem = CleanName(typed ?? "");
        if (stem.Length == 0)
            stem = DefaultName(now);
        string name = stem + Extension;
        for (int i = 2; folder.Exists(name); i++)
            name = $"{stem}-{i}{Extension}";
        folder.WriteAllText(name, sgf);
        return name;
    }

    /// <summary>Where a saved record lives, to show the player.</summary>
    public static string PathOf(IDataFolder data, string name) => Path.Combine(Folder(data).Location, name);

    /// <summary>The records in the folder, newest first.</summary>
    public static IReadOnlyList<string> List(IDataFolder data)
    {
        try
        {
            return Folder(data).List().Where(n => Listed.Any(e => n.EndsWith(e, StringComparison.OrdinalIgnoreCase))).Reverse().ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return Array.Empty<string>();
        }
    }

    /// <summary>The text of a record in the folder; throws <see cref="Rules.RecordException"/> when it cannot be read.</summary>
    public static string Read(IDataFolder data, string name)
    {
        var folder = Folder(data);
        try
        {
            long size = folder.SizeOf(name);
            if (size < 0)
                throw new Rules.RecordException(0, $"{name} is not a file in {FolderName}/");
            if (size > Sgf.MaxLength)
                throw new Rules.RecordException(0, $"{name} is too large for a game record");
            return folder.ReadAllText(name);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            throw new Rules.RecordException(0, $"{name} cannot be read ({FileProblem.DescribeRead(e)})");
        }
    }

    /// <summary>One line about a record for the list: players, result, length and date; or why it cannot be read.</summary>
    public static string Details(IDataFolder data, string name)
    {
        GameRecord record;
        try
        {
            record = RecordOpener.Parse(Read(data, name));
        }
        catch (Rules.RecordException e)
        {
            // The name stands above the details: the reason alone says it.
            string why = e.Message;
            if (why.StartsWith(name + " cannot be read (", StringComparison.Ordinal) && why.EndsWith(')'))
                why = why[(name.Length + " cannot be read (".Length)..^1];
            else if (why.StartsWith(name + " ", StringComparison.Ordinal))
                why = "it " + why[(name.Length + 1)..];
            return "Cannot be read: " + why;
        }
        return Details(record);
    }

    public static string Details(GameRecord record)
    {
        var parts = new List<string>();
        if (record.WhitePlayer != null || record.BlackPlayer != null)
            parts.Add($"{Short(record.WhitePlayer ?? "White")} – {Short(record.BlackPlayer ?? "Black")}");
        parts.Add(record.WhiteWon switch { true => "White won", false => "Black won", null => "No result" });
        int n = record.Turns.Count;
        parts.Add(n == 1 ? "1 turn" : $"{n} turns");
        if (record.Width != 10)
            parts.Add($"{record.Width} × {record.Width}");
        if (!string.IsNullOrWhiteSpace(record.Date))
            parts.Add(Short(record.Date));
        return string.Join(" · ", parts);
    }

    // A name in a record is the writer's text: it is cut short and kept to printable characters.
    private static string Short(string text)
    {
        var printable = new string(text.Where(c => !char.IsControl(c)).ToArray()).Trim();
        return printable.Length > 24 ? printable[..23] + "…" : printable;
    }
}
