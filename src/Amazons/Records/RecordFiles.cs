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

    public static IDataFolder Folder(IDataFolder data) => data.Subfolder(FolderName);

    /// <summary>Writes the record under a new name from the date and time; returns that name.</summary>
    public static string Save(IDataFolder data, string sgf, DateTime now)
    {
        var folder = Folder(data);
        string stem = now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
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
            return Folder(data).List().Where(n => n.EndsWith(Extension, StringComparison.OrdinalIgnoreCase)).Reverse().ToList();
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
            throw new Rules.RecordException(0, $"{name} cannot be read ({e.Message})");
        }
    }
}
