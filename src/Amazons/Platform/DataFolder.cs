using System.Text.RegularExpressions;

namespace Amazons.Platform;

/// <summary>Whole-file access to one folder of the game's own. Names are plain file names, never paths.</summary>
public interface IDataFolder
{
    string Location { get; }
    /// <summary>True for anything at the name: a file, a folder, a link (even a broken one).</summary>
    bool Exists(string name);
    /// <summary>
    /// The text of a regular file of at most <see cref="DataFiles.MaxBytes"/>. Throws
    /// <see cref="RefusedFileException"/> for anything else (a folder, a pipe, a device, a link to one,
    /// a file too large), <see cref="UnauthorizedAccessException"/> without permission.
    /// </summary>
    string ReadAllText(string name);
    /// <summary>Creates or replaces the file; the old content stays whole until the new one is in place.</summary>
    void WriteAllText(string name, string text);
    /// <summary>No error when the file does not exist.</summary>
    void Delete(string name);
    /// <summary>Moves what is at the name aside under a new, unique name with the time; never replaces anything. Returns the new name.</summary>
    string KeepAside(string name);
    /// <summary>A folder of this name inside this one (made on its first write).</summary>
    IDataFolder Subfolder(string name);
    /// <summary>The names of the regular files in the folder, in ordinal order; hidden files left out.</summary>
    IReadOnlyList<string> List();
    /// <summary>The size of a file in bytes; -1 when it is not a regular file.</summary>
    long SizeOf(string name);
}

/// <summary>What is at a name is not something the game reads: the file stays, set aside.</summary>
public sealed class RefusedFileException(string message) : IOException(message);

/// <summary>Rules shared by every data folder.</summary>
public static class DataFiles
{
    /// <summary>Saved matches and preferences are a few kilobytes; anything far larger is not ours.</summary>
    public const int MaxBytes = 4 << 20;

    /// <summary>The name a damaged file is kept under: the time, then a number when that name is taken.</summary>
    public static string AsideName(string name, DateTime utc, int attempt) =>
        $"{name}.corrupt-{utc:yyyyMMdd-HHmmss}" + (attempt > 0 ? $"-{attempt + 1}" : "");

    /// <summary>The game's own temporary files: ".NAME.32 hex digits.tmp".</summary>
    public static readonly Regex TemporaryName = new(@"^\.[^/\\]+\.[0-9a-f]{32}\.tmp$", RegexOptions.CultureInvariant);

    public static string TemporaryFor(string name) => $".{name}.{Guid.NewGuid():N}.tmp";

    /// <summary>A byte-order mark at the start of a text means nothing: editors on some systems add one.</summary>
    public static string WithoutByteOrderMark(string text) => text.StartsWith('\uFEFF') ? text[1..] : text;
}

/// <summary>What went wrong with a file, in the player's words and without the game's temporary names.</summary>
public static class FileProblem
{
    private const int ENOENT = 2, EACCES = 13, ENOSPC = 28, EROFS = 30, EDQUOT = 122;

    /// <summary>Why a file could not be read, in the player's words, without the system's own message or path.</summary>
    public static string DescribeRead(Exception e) => e switch
    {
        RefusedFileException => "not a regular file of a readable size",
        FileNotFoundException or DirectoryNotFoundException => "it is not there",
        UnauthorizedAccessException => "no permission to read it",
        _ when e.HResult == EACCES => "no permission to read it",
        _ when e.HResult == EISDIR => "it is a folder",
        _ => "it could not be read",
    };

    internal const int EEXIST = 17;
    private const int EPERM = 1, EIO = 5, ENOTDIR = 20, EISDIR = 21, ENAMETOOLONG = 36, ELOOP = 40;

    /// <summary>Why a file or folder could not be made or written, in the player's words, without the system's own message or path.</summary>
    public static string Describe(Exception e)
    {
        // On Linux the error number of a failed call is the exception's HResult.
        string m = e.Message;
        if (e.HResult == EROFS || m.Contains("Read-only file system", StringComparison.OrdinalIgnoreCase))
            return "the folder is read-only";
        if (e.HResult == ENOSPC || m.Contains("No space left", StringComparison.OrdinalIgnoreCase))
            return "the disk is full";
        return e switch
        {
            UnauthorizedAccessException => "no permission to write there",
            PathTooLongException => "the path is too long",
            // A folder on the way is missing, or a file stands where one should be.
            DirectoryNotFoundException => "the folder is not there",
            // The folder above is there but takes no new names (a system folder such as /proc).
            FileNotFoundException => "nothing can be made there",
            ArgumentException or NotSupportedException => "it is not a usable path",
            _ => e.HResult switch
            {
                EDQUOT => "the disk quota is used up",
                EACCES or EPERM => "no permission to write there",
                ENOENT => "the folder is not there",
                EEXIST => "a file of that name is in the way",
                ENOTDIR => "a file stands where a folder should be",
                EISDIR => "a folder stands where the file should be",
                ENAMETOOLONG => "the path is too long",
                ELOOP => "too many links on the way",
                EIO => "the disk could not be read or written",
                _ => "the system refused to write there",
            },
        };
    }

    /// <summary>Text that is no record of its kind, with the line where the reader stopped when it knows it.</summary>
    public static string Damaged(Exception e, string subject = "its text") =>
        e is System.Text.Json.JsonException { LineNumber: { } line } ? $"{subject} is damaged (line {line + 1})" : $"{subject} is damaged";

}

/// <summary>The file system calls a disk folder makes, one by one, so tests can fail any of them.</summary>
public interface IFileOps
{
    bool Exists(string path);
    /// <summary>Reads a regular file of at most maxBytes; see <see cref="IDataFolder.ReadAllText"/>.</summary>
    string ReadAllText(string path, int maxBytes);
    void CreateDirectory(string path);
    Stream CreateNew(string path);
    void Write(Stream stream, string text);
    /// <summary>Flushes the stream through to the disk.</summary>
    void Flush(Stream stream);
    void Move(string source, string target);
    /// <summary>Moves a file or a folder; fails when the target exists.</summary>
    void MoveNoReplace(string source, string target);
    void Delete(string path);
    /// <summary>Makes a rename in the folder durable (Linux); no error when the system cannot.</summary>
    void FlushFolder(string path);
    IEnumerable<string> Names(string folder);
}

public sealed class RealFileOps : IFileOps
{
    public static readonly RealFileOps Instance = new();

    public bool Exists(string path) => File.Exists(path) || Directory.Exists(path) || IsLink(path);

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (IOException)
        {
            return false;
        }
    }

    public string ReadAllText(string path, int maxBytes)
    {
        if (Directory.Exists(path))
            throw new RefusedFileException($"{path} is a folder, not a file");
        FileStream opened;
        try
        {
            opened = Posix.OpenForReading(path);
        }
        catch (FileNotFoundException) when (IsLink(path))
        {
            // A link to nothing holds nothing to lose: it is set aside like any damaged file.
            throw new RefusedFileException($"{path} is a link to nothing");
        }
        using var stream = opened;
        // A pipe or a terminal cannot seek; a device reports no length but gives bytes.
        if (!stream.CanSeek)
            throw new RefusedFileException($"{path} is not a regular file");
        var buffer = new byte[Math.Min(maxBytes + 1L, Math.Max(stream.Length + 1, 4096))];
        int total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    throw new RefusedFileException($"{path} is larger than {maxBytes >> 20} MB");
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int n = stream.Read(buffer, total, buffer.Length - total);
            if (n == 0)
                break;
            total += n;
        }
        if (stream.Length != total)
            throw new RefusedFileException($"{path} is not a regular file");
        return DataFiles.WithoutByteOrderMark(new System.Text.UTF8Encoding(false).GetString(buffer, 0, total));
    }

    public void CreateDirectory(string path) => Directory.CreateDirectory(path);
    public Stream CreateNew(string path) => new FileStream(path, FileMode.CreateNew, FileAccess.Write);

    public void Write(Stream stream, string text)
    {
        var bytes = new System.Text.UTF8Encoding(false).GetBytes(text);
        stream.Write(bytes, 0, bytes.Length);
    }

    public void Flush(Stream stream)
    {
        if (stream is FileStream f)
            f.Flush(true);
        else
            stream.Flush();
    }

    public void Move(string source, string target) => File.Move(source, target, overwrite: true);

    public void MoveNoReplace(string source, string target)
    {
        if (Exists(target))
            throw new IOException($"{target} already exists", FileProblem.EEXIST);
        // A folder, or a link to one: rename moves the name itself, never what a link points to.
        if (Directory.Exists(source))
            Directory.Move(source, target);
        else
            File.Move(source, target, overwrite: false);
    }

    public void Delete(string path) => File.Delete(path);

    public void FlushFolder(string path) => Posix.FlushFolder(path);

    public IEnumerable<string> Names(string folder) =>
        Directory.Exists(folder) ? Directory.EnumerateFileSystemEntries(folder).Select(p => Path.GetFileName(p)) : Array.Empty<string>();
}

/// <summary>
/// A folder on disk. A write goes to a uniquely named temporary file in the same folder, is flushed
/// to the disk, then renamed over the old file and the folder flushed, so a crash or a full disk
/// mid-write leaves the previous file whole. The old file is never deleted before the new one is in place.
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    private readonly IFileOps _ops;
    private readonly Func<DateTime> _now;

    public string Location { get; }

    public DiskDataFolder(string location, IFileOps? ops = null, Func<DateTime>? now = null)
    {
        Location = location;
        _ops = ops ?? RealFileOps.Instance;
        _now = now ?? (() => DateTime.UtcNow);
    }

    private string PathOf(string name)
    {
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        return Path.Combine(Location, name);
    }

    public bool Exists(string name) => _ops.Exists(PathOf(name));

    public string ReadAllText(string name) => _ops.ReadAllText(PathOf(name), DataFiles.MaxBytes);

    public void WriteAllText(string name, string text)
    {
        string target = PathOf(name);
        _ops.CreateDirectory(Location);
        string temp = Path.Combine(Location, DataFiles.TemporaryFor(name));
        bool moved = false;
        try
        {
            using (var stream = _ops.CreateNew(temp))
            {
                _ops.Write(stream, text);
                _ops.Flush(stream);
            }
            _ops.Move(temp, target);
            moved = true;
        }
        finally
        {
            if (!moved)
                TryDelete(temp);
        }
        _ops.FlushFolder(Location);
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_ops.Exists(path))
                _ops.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The temporary file is hidden and of the game's own pattern; the next start removes it.
        }
    }

    public void Delete(string name)
    {
        string path = PathOf(name);
        if (_ops.Exists(path))
            _ops.Delete(path);
    }

    public IDataFolder Subfolder(string name) => new DiskDataFolder(PathOf(name), _ops);

    public IReadOnlyList<string> List()
    {
        if (!Directory.Exists(Location))
            return Array.Empty<string>();
        return Directory.EnumerateFiles(Location)
            .Where(p => (File.GetAttributes(p) & (FileAttributes.ReparsePoint | FileAttributes.Directory)) == 0)
            .Select(p => Path.GetFileName(p))
            .Where(n => !n.StartsWith('.'))
            .OrderBy(n => n, StringComparer.Ordinal)
            .ToList();
    }

    public long SizeOf(string name)
    {
        var info = new FileInfo(PathOf(name));
        return info.Exists && (info.Attributes & (FileAttributes.ReparsePoint | FileAttributes.Directory)) == 0 ? info.Length : -1;
    }

    public string KeepAside(string name)
    {
        string from = PathOf(name);
        var now = _now();
        for (int attempt = 0; ; attempt++)
        {
            string aside = DataFiles.AsideName(name, now, attempt);
            if (_ops.Exists(PathOf(aside)))
                continue;
            try
            {
                _ops.MoveNoReplace(from, PathOf(aside));
            }
            catch (IOException) when (attempt < 100 && _ops.Exists(PathOf(aside)) && _ops.Exists(from))
            {
                continue;
            }
            _ops.FlushFolder(Location);
            return aside;
        }
    }

    /// <summary>
    /// Removes temporary files that interrupted writes left; only the game's own pattern, only files.
    /// A folder that cannot be listed is left alone and told to <paramref name="cannot"/>.
    /// </summary>
    public int RemoveStaleTemporaries(Action<string>? cannot = null)
    {
        List<string> names;
        try
        {
            names = _ops.Names(Location).ToList();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            cannot?.Invoke($"The folder {Printable.Escape(Location)} cannot be listed ({(e is UnauthorizedAccessException ? "no permission" : Printable.Escape(e.Message))})");
            return 0;
        }
        int removed = 0;
        foreach (var name in names)
        {
            if (!DataFiles.TemporaryName.IsMatch(name))
                continue;
            string path = PathOf(name);
            if (Directory.Exists(path))
                continue;
            try
            {
                _ops.Delete(path);
                removed++;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return removed;
    }
}

/// <summary>A folder in memory, for tests and for runs that must not touch the disk.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    public readonly Dictionary<string, string> Files = new();
    public string Location => "(memory)";
    public bool Exists(string name) => Files.ContainsKey(name);

    public string ReadAllText(string name)
    {
        if (!Files.TryGetValue(name, out var t))
            throw new FileNotFoundException(name);
        if (t.Length > DataFiles.MaxBytes)
            throw new RefusedFileException($"{name} is larger than {DataFiles.MaxBytes >> 20} MB");
        return DataFiles.WithoutByteOrderMark(t);
    }

    public void WriteAllText(string name, string text) => Files[name] = text;
    public void Delete(string name) => Files.Remove(name);

    public string KeepAside(string name)
    {
        var text = Files.TryGetValue(name, out var t) ? t : throw new FileNotFoundException(name);
        var now = DateTime.UtcNow;
        int attempt = 0;
        while (Files.ContainsKey(DataFiles.AsideName(name, now, attempt)))
            attempt++;
        string aside = DataFiles.AsideName(name, now, attempt);
        Files[aside] = text;
        Files.Remove(name);
        return aside;
    }

    private readonly Dictionary<string, MemoryDataFolder> _subfolders = new();

    public IDataFolder Subfolder(string name) =>
        _subfolders.TryGetValue(name, out var f) ? f : _subfolders[name] = new MemoryDataFolder();

    public IReadOnlyList<string> List() => Files.Keys.Where(n => !n.StartsWith('.')).OrderBy(n => n, StringComparer.Ordinal).ToList();

    public long SizeOf(string name) => Files.TryGetValue(name, out var t) ? System.Text.Encoding.UTF8.GetByteCount(t) : -1;
}
