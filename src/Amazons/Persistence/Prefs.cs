namespace Amazons.Persistence;

/// <summary>Every preference the game keeps, each declared once with its kind and its missing value.</summary>
public static class Prefs
{
    /// <summary>Master sound volume; 0.5 on a new installation.</summary>
    public static readonly FloatPreference Volume = new("volume", 0.5f, 0, 1);
    /// <summary>Highlight marker size: 1 big, 0 small.</summary>
    public static readonly IntPreference SizeBig = new("size_big", 0, 0, 1);
    /// <summary>Name of a ChangeBoardAfterMove value.</summary>
    public static readonly StringPreference BoardOption = new("board_option");
    /// <summary>Seconds added to a clock after its side's move.</summary>
    public static readonly FloatPreference TimeIncrement = new("time_inc", 0, 0, MaxSeconds);
    /// <summary>Starting time of each clock in seconds; below 0 means no clocks.</summary>
    public static readonly FloatPreference StartTime = new("start_time", 0, NoClocks, MaxSeconds);
    /// <summary>Board side in cells, truncated by its readers.</summary>
    public static readonly FloatPreference MapSize = new("map_size", 0, 0, 1000);
    /// <summary>Computer strength; -10 means no computer player.</summary>
    public static readonly FloatPreference CompDifficulty = new("comp_difficulty", NoComputer, NoComputer, 1000);
    /// <summary>1 while the player is on the way to a new match.</summary>
    public static readonly IntPreference NewGame = new("new_game", 0, 0, 1);
    /// <summary>1 once a match has been set up, so it may be resumed; its absence marks the first opening.</summary>
    public static readonly IntPreference Resumable = new("resumable", 0, 0, 1);
    /// <summary>Seconds of play, which gate video adverts.</summary>
    public static readonly FloatPreference TimeSpent = new("time_spent", 0, 0);
    /// <summary>1 asks that both clocks restart when the match is next resumed.</summary>
    public static readonly IntPreference RestartTimes = new("restart_times", 0, 0, 1);

    /// <summary>1 when the computer plays white (the player black) in a match against it.</summary>
    public static readonly IntPreference ComputerPlaysWhite = new("computer_white", 0, 0, 1);
    /// <summary>1 when a countdown clock at zero loses the match for its side; 0 (the default) plays on.</summary>
    public static readonly IntPreference ClockZeroLoses = new("clock_zero_loses", 0, 0, 1);

    /// <summary>The longest starting time or increment read back: a day.</summary>
    public const float MaxSeconds = 86400;

    /// <summary>1 (the default) lets queens slide and arrows fly to their squares; 0 places them at once.</summary>
    public static readonly IntPreference AnimateMoves = new("animate_moves", 1, 0, 1);
    /// <summary>The squares' colours: 0 wood (the default), 1 blue and sand (safe for colour-blind eyes), 2 high contrast.</summary>
    public static readonly IntPreference BoardColours = new("board_colours", 0, 0, 2);
    /// <summary>1 (the default) shows the column letters and row numbers round the board.</summary>
    public static readonly IntPreference ShowCoordinates = new("show_coordinates", 1, 0, 1);
    /// <summary>1 (the default) marks the squares a selected queen may move or shoot to.</summary>
    public static readonly IntPreference ShowLegalSquares = new("show_legal_squares", 1, 0, 1);
    /// <summary>1 runs the desktop window full screen; F11 switches and stores it too.</summary>
    public static readonly IntPreference FullScreen = new("full_screen", 0, 0, 1);
    /// <summary>How large the interface's text is drawn, as a factor of its normal size.</summary>
    public static readonly FloatPreference InterfaceSize = new("interface_size", 1, 0.8f, 1.5f);

    /// <summary>When the engine's view (bar, graph, territory map) shows against the computer: 0 never, 1 after the match, 2 always.</summary>
    public static readonly IntPreference EngineView = new("engine_view", (int)Analysis.EngineView.AfterTheMatch);
    /// <summary>1 while the territory map is on.</summary>
    public static readonly IntPreference TerritoryMap = new("territory_map");
    /// <summary>The last few addresses joined online, newest first, one a line; each is checked again when read.</summary>
    public static readonly StringPreference OnlineAddresses = new("online_addresses");
    /// <summary>The host's last choices for an online match: board, clock, increment, white and clock-at-zero, as five indices.</summary>
    public static readonly StringPreference OnlineHostChoices = new("online_host_choices");
    /// <summary>The UDP port a hosted online match listens on.</summary>
    public static readonly IntPreference OnlinePort = new("online_port", Online.JoinAddress.DefaultPort, 1024, 65535);
    /// <summary>The match server played through, as the player typed it; empty for none (none is built in).</summary>
    public static readonly StringPreference ServerAddress = new("server_address");
    /// <summary>The name other players see on a match server.</summary>
    public static readonly StringPreference PlayerName = new("player_name");

    /// <summary>How many finished matches the library keeps by itself; records saved by hand are never counted.</summary>
    public static readonly IntPreference LibraryKeep = new("library_keep", Library.MatchLibrary.DefaultKeep, 0, 100_000);
    /// <summary>The names two players gave themselves, remembered for their next match; empty for none.</summary>
    public static readonly StringPreference WhiteName = new("white_name");
    public static readonly StringPreference BlackName = new("black_name");

    public const float NoClocks = -10;
    public const float NoComputer = -10;
}
