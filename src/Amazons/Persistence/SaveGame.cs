using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>The process-wide holder of the saved match.</summary>
public sealed class SaveGame
{
    public const string _gameDataFileName = "data.json";
    private static SaveGame? _instance;

    public GameDataHolder? game_data;

    public static SaveGame Instance => _instance ??= new SaveGame();

    public void Save(IDataFolder folder) => FileManager.Save(folder, _gameDataFileName, game_data);

    public static void Clear(IDataFolder folder)
    {
        folder.Delete(_gameDataFileName);
        _instance = null;
        Instance.game_data = null;
    }
}
