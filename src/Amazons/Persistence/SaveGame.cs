using Amazons.Platform;

namespace Amazons.Persistence;

/// <summary>
/// The holder of the saved match and its file name, one for the game's main thread. Only <see cref="SavedMatchKeeper"/>
/// calls its operations; everything else asks the keeper.
/// </summary>
public sealed class SaveGame
{
    public const string _gameDataFileName = "data.json";
    // One holder per thread that runs a game: the application's one main thread, or each of the
    // tests that run games side by side.
    [ThreadStatic]
    private static SaveGame? _instance;

    public GameDataHolder? game_data;

    public static SaveGame Instance => _instance ??= new SaveGame();

    /// <summary>The held record becomes the one in data.json (a default record when there is none) and is returned.</summary>
    public GameDataHolder Load(IDataFolder folder) => game_data = FileManager.Load<GameDataHolder>(folder, _gameDataFileName);

    public void Save(IDataFolder folder) => FileManager.Save(folder, _gameDataFileName, game_data);

    public static void Clear(IDataFolder folder)
    {
        folder.Delete(_gameDataFileName);
        _instance = null;
        Instance.game_data = null;
    }
}
