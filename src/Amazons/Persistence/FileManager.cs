using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>Whole-file writing of plain records in the data folder.</summary>
public static class FileManager
{
    public static void Save<T>(IDataFolder folder, string filename, T content) => folder.WriteAllText(filename, Json.Serialize(content));
}
