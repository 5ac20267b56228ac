using Amazons.Platform;

namespace Amazons.Library;

/// <summary>
/// Which puzzles the player has solved and tried, and the one to show next, in "puzzles.json" in the
/// data folder: written whole through the folder's safe write; a damaged file is kept aside and
/// progress starts again. Puzzles are known by their position, so a regenerated set keeps what still stands.
/// </summary>
public sealed class PuzzleProgress
{
    public const string FileName = "puzzles.json";

    public sealed class Stored
    {
        public List<string> solved = new();
        public Dictionary<string, int> tried = new();
        public int current;
    }

    public Stored Data { get; private set; } = new();

    public static string IdOf(Records.GameRecord puzzle) => Puzzles.BoardOf(puzzle).Hash.ToString("x16", System.Globalization.CultureInfo.InvariantCulture);

    public bool Solved(string id) => Data.solved.Contains(id);

    public int Tried(string id) => Data.tried.GetValueOrDefault(id);

    public static PuzzleProgress Read(Host host)
    {
        var progress = new PuzzleProgress();
        var folder = host.DataFolder;
        try
        {
            if (!folder.Exists(FileName))
                return progress;
            var loaded = Json.Deserialize<Stored>(folder.ReadAllText(FileName));
            if (loaded?.solved == null || loaded.tried == null || loaded.solved.Any(s => s == null) || loaded.tried.Values.Any(v => v < 0))
                throw new FormatException("not a puzzle progress file");
            loaded.current = Math.Max(0, loaded.current);
            progress.Data = loaded;
        }
        catch (Exception e) when (e is FormatException or System.Text.Json.JsonException or NotSupportedException or ArgumentException or InvalidOperationException or RefusedFileException)
        {
            try
            {
                if (!host.Saves.MatchWritesOff)
                    folder.KeepAside(FileName);
            }
            catch (Exception moveError) when (moveError is IOException or UnauthorizedAccessException)
            {
                host.App.Log($"puzzle progress could not be kept aside: {Printable.Escape(moveError.Message)}");
            }
            host.App.Log($"puzzle progress could not be used ({e.GetType().Name}); starting again");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.App.Log($"puzzle progress could not be read: {Printable.Escape(e.Message)}");
        }
        return progress;
    }

    public void Try(string id) => Data.tried[id] = Tried(id) + 1;

    public void Solve(string id)
    {
        if (!Solved(id))
            Data.solved.Add(id);
    }

    /// <summary>Writes the file; false when it could not be written (or match writes are off this run).</summary>
    public bool Write(Host host)
    {
        if (host.Saves.MatchFolderGone())
            return false;
        try
        {
            host.DataFolder.WriteAllText(FileName, Json.Serialize(Data));
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.App.Log($"puzzle progress could not be written: {Printable.Escape(e.Message)}");
            return false;
        }
    }
}
