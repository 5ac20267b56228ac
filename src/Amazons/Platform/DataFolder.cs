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
}

/// <summary>A folder on disk. Writes go to a temporary file in the same folder, renamed over the old one.</summary>
public sealed class DiskDataFolder : IDataFolder
{
    public string Location { get; }

    public DiskDataFolder(string location)
    {
        Location = location;
    }

    private string PathOf(string name)
    {
        if (name.Length == 0 || name != Path.GetFileName(name) || name is "." or "..")
            throw new ArgumentException($"'{name}' is not a plain file name", nameof(name));
        return Path.Combine(Location, name);
    }

    public bool Exists(string name) => File.Exists(PathOf(name));

    public string ReadAllText(string name) => File.ReadAllText(PathOf(name));

    public void WriteAllText(string name, string text)
    {
        string target = PathOf(name);
        Directory.CreateDirectory(Location);
        string temp = Path.Combine(Location, $".{name}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(text);
                writer.Flush();
                stream.Flush(true);
            }
            File.Move(temp, target, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp))
                File.Delete(temp);
        }
    }

    public void Delete(string name)
    {
        string path = PathOf(name);
        if (File.Exists(path))
            File.Delete(path);
    }

    public void Rename(string from, string to) => File.Move(PathOf(from), PathOf(to), overwrite: true);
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
}
