using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>Whole-file reading and writing of plain records in the data folder.</summary>
public static class FileManager
{
    /// <summary>The record in the file, or a new default record when there is none. Throws on a damaged file.</summary>
    public static T Load<T>(IDataFolder folder, string filename) where T : new()
    {
        if (!folder.Exists(filename))
            return new T();
        return Json.Deserialize<T>(folder.ReadAllText(filename)) ?? throw new System.Text.Json.JsonException($"{filename} holds no record");
    }

    public static void Save<T>(IDataFolder folder, string filename, T content) => folder.WriteAllText(filename, Json.Serialize(content));
}
