namespace Amazons.Platform;

/// <summary>Whole-file access to one folder of the game's own. Names are plain file names, never paths.</summary>
public interface IDataFolder
{
    string Location { get; }
    bool Exists(string name);
    string ReadAllText(string name);
    /// <summary>Creates or replaces the file; the old content stays whole until the new one is in place.</summary>
    void WriteAllText(string name, string text);
    /// <summary>No error when the file does not exist.</summary>
    void Delete(string name);
    /// <summary>Moves a file aside under a new name, replacing what was there.</summary>
    void Rename(string from, string to);
    /// <summary>A folder of this name inside this one (made on its first write).</summary>
    IDataFolder Subfolder(string name);
    /// <summary>The names of the regular files in the folder, in ordinal order; hidden files left out.</summary>
    IReadOnlyList<string> List();
    /// <summary>The size of a file in bytes; -1 when it is not a regular file.</summary>
    long SizeOf(string name);
}

/// <summary>The file system calls a disk folder makes, one by one, so tests can fail any of them.</summary>
public interface IFileOps
{
    bool Exists(string path);
    string ReadAllText(string path);
    void CreateDirectory(string path);
    Stream CreateNew(string path);
    void Write(Stream stream, string text);
    /// <summary>Flushes the stream through to the disk.</summary>
    void Flush(Stream stream);
    void Move(string from, string to);
    void Delete(string path);
}

public sealed class RealFileOps : IFileOps
{
    public static readonly RealFileOps Instance = new();
    public bool Exists(string path) => File.Exists(path);
    public string ReadAllText(string path) => File.ReadAllText(path);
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

    public void Move(string from, string to) => File.Move(from, to, overwrite: true);
    public void Delete(string path) => File.Delete(path);
}

/// <summary>
/// A folder on disk. A write goes to a uniquely named temporary file in the same folder, is flushed
/// to the disk, then renamed over the old file, so a crash or a full disk mid-write leaves the
/// previous file whole. The old file is never deleted before the new one is in place.
/// </summary>
public sealed class DiskDataFolder : IDataFolder
{
    private readonly IFileOps _ops;

    public string Location { get; }

    public DiskDataFolder(string location, IFileOps? ops = null)
    {
        Location = location;
        _ops = ops ?? RealFileOps.Instance;
    }

    private string PathOf(string name)
    {
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        return Path.Combine(Location, name);
    }

    public bool Exists(string name) => _ops.Exists(PathOf(name));

    public string ReadAllText(string name) => _ops.ReadAllText(PathOf(name));

    public void WriteAllText(string name, string text)
    {
        string target = PathOf(name);
        _ops.CreateDirectory(Location);
        string temp = Path.Combine(Location, $".{name}.{Guid.NewGuid():N}.tmp");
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
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_ops.Exists(path))
                _ops.Delete(path);
        }
        catch (IOException)
        {
            // The temporary file is hidden and uniquely named; leaving it harms nothing.
        }
    }

    public void Delete(string name)
    {
        string path = PathOf(name);
        if (_ops.Exists(path))
            _ops.Delete(path);
    }

    public void Rename(string from, string to) => _ops.Move(PathOf(from), PathOf(to));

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
}

/// <summary>A folder in memory, for tests and for runs that must not touch the disk.</summary>
public sealed class MemoryDataFolder : IDataFolder
{
    public readonly Dictionary<string, string> Files = new();
    public string Location => "(memory)";
    public bool Exists(string name) => Files.ContainsKey(name);
    public string ReadAllText(string name) => Files.TryGetValue(name, out var t) ? t : throw new FileNotFoundException(name);
    public void WriteAllText(string name, string text) => Files[name] = text;
    public void Delete(string name) => Files.Remove(name);

    public void Rename(string from, string to)
    {
        Files[to] = ReadAllText(from);
        Files.Remove(from);
    }

    private readonly Dictionary<string, MemoryDataFolder> _subfolders = new();

    public IDataFolder Subfolder(string name) =>
        _subfolders.TryGetValue(name, out var f) ? f : _subfolders[name] = new MemoryDataFolder();

    public IReadOnlyList<string> List() => Files.Keys.Where(n => !n.StartsWith('.')).OrderBy(n => n, StringComparer.Ordinal).ToList();

    public long SizeOf(string name) => Files.TryGetValue(name, out var t) ? System.Text.Encoding.UTF8.GetByteCount(t) : -1;
}
