using Amazons.Hud;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.View;

namespace Amazons.Match;

/// <summary>The match controller: owns the board lists, the turn state, the clocks and the one history (<see cref="History"/>).</summary>
public partial class GameManager : Component
{
    public List<Piece> pieces = new();
    public List<Fire> fires = new();
    public List<Piece> white_pieces = new();
    public List<Piece> black_pieces = new();
    /// <summary>Template of a queen's scene object.</summary>
    public Template default_piece = null!;
    /// <summary>Queen pictures of the match screen's side panels.</summary>
    public Picture black_queen_sprite = Picture.BlackQueen;
    public Picture white_queen_sprite = Picture.WhiteQueen;
    /// <summary>Queen pictures on the board.</summary>
    public Picture black_sprite = Picture.BlackQueen;
    public Picture white_sprite = Picture.WhiteQueen;
    public SoundsManager? sound_manager;
    public Camera? mainCamera;
    public bool whites_turn = true;
    public GameObject? whites_holder;
    public GameObject? blacks_holder;
    public int width = 10;
    public GridPos dimensions = new(10, 10);
    public Piece? piece_selected;
    public float pressing;
    public Vec2 mouse_pos_world;
    public TileHighlighter? tileHighlighter;
    public bool board_flipped;
    public bool pieces_rotated;
    public bool game_ended;
    public EndResult end_result = EndResult.NoEnd;
    public string string_end_result = "No end yet";
    public float time_before_showing_endscreen = 0.5f;
    public bool ai_white;
    public bool ai_black;
    public int ai_difficulty;
    public bool clocks_descending = true;
    public float starting_time = 600;
    public float whites_time;
    public float blacks_time;
    public bool clock_pause;
    public bool clocks_on = true;
    public float time_increment;
    public float time_spent_on_this_move;
    public int whites_points;
    public int blacks_points;
    public UIManager? ui_manager;
    public bool game_resumed;
    public int pieces_spawned;
    public int touch_count_last_frame;
    public float chance_of_video_ad = 0.4f;
    public FireSpawner fire_spawner;
    public ChangeBoardAfterMove change_in_board_after_move = ChangeBoardAfterMove.None;
    public List<GridPos> checked_tiles = new();
    public List<Piece>? pieces_to_calculate;
    /// <summary>The online match this controller shows, when it is one; the remote side's turns come from it.</summary>
    public Online.IRemoteMatch? online;
    /// <summary>What the saved record keeps of the online match.</summary>
    public Persistence.OnlineMatchData? online_data;

    // One per thread that runs a game: the application's one main thread, or each of the tests
    // that run games side by side.
    [ThreadStatic]
    private static GameManager? _instance;

    /// <summary>The controller of the current match scene; written only when a controller is created.</summary>
    public static GameManager? Instance { get => _instance; private set => _instance = value; }
}
