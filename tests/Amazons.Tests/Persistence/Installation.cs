using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Scenes;

namespace Amazons.Tests.Persistence;

/// <summary>The files of one installation, kept across runs of the game on the headless host.</summary>
public sealed class Installation
{
    public readonly MemoryDataFolder Data = new();
    public readonly MemoryDataFolder Config = new();

    /// <summary>Starts the game on a scene, with keys stored before it opens.</summary>
    public HeadlessHost Run(string scene = GameSceneBuilder.Name, Action<IPreferenceStore>? prefs = null) =>
        new(GameScenes.Library(), scene, dataFolder: Data, configFolder: Config, configure: h => prefs?.Invoke(h.Preferences));

    /// <summary>Keys for entering the match scene on the new-match path of a two-player match.</summary>
    public static void TwoPlayer(IPreferenceStore p, float width = 10, string board = "None", float start = 600, float inc = 0)
    {
        p.SetFloat("map_size", width);
        p.SetString("board_option", board);
        p.SetFloat("start_time", start);
        p.SetFloat("time_inc", inc);
        p.SetFloat("comp_difficulty", -10);
        p.SetInt("new_game", 1);
        p.SetInt("resumable", 0);
    }

    public static GameManager Gm => GameManager.Instance!;
}
