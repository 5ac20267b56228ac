using Amazons.Hud;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.View;

namespace Amazons.Match;

// Match setup: the creation step, a new match or a rematch, the starting layout and each queen's spawn.
public partial class GameManager
{
    protected internal override void Awake()
    {
        Instance = this;
        mainCamera = Host.MainCamera;
        tileHighlighter = FindObjectOfType<TileHighlighter>();
        sound_manager = FindObjectOfType<SoundsManager>();
        ui_manager = FindObjectOfType<UIManager>();
        fire_spawner = FindObjectOfType<FireSpawner>() ?? fire_spawner;
        fire_spawner.game_manager = this;
        // The arrow keys, Enter and Space play on the board; Tab hands them to the buttons.
        Host.UiFocus.ArrowsNeedTab = true;
        Host.Quitting += SaveOnQuit;
    }

    protected internal override void OnDestroy()
    {
        Host.Quitting -= SaveOnQuit;
        // A search still running for this match is of no use any more.
        CancelComputerTurn();
        if (Instance == this)
            Instance = null;
    }

    public void Initialize()
    {
        if (game_resumed)
            ResumeGame();
        else
            StartANewGame(false);
        tile_spawner?.SpawnTiles(width);
        Invoke(UpdateUI, 0.01f);
    }

    private void ResetData()
    {
        ui_manager?.HideEndScreen();
        while (pieces.Count > 0)
        {
            var first = pieces[0];
            if (first.HasGameObject)
                first.gameObject.Destroy();
            // The queen's destroy step removes it too, at the end of the frame; it must be gone now.
            pieces.Remove(first);
        }
        // The match's history goes, both its lists and its cursor; it starts again from the new queens.
        _history = null;
        _historyQueens = Array.Empty<Piece>();
        whites_time = blacks_time = starting_time;
        ui_manager?.ManageClocks(false, starting_time, starting_time, 0, 0, clocks_descending, 0);
        whites_turn = true;
        whites_points = blacks_points = 0;
        board_flipped = false;
        ui_manager?.FlipUI(false);
        white_pieces = new List<Piece>();
        black_pieces = new List<Piece>();
        piece_selected = null;
        game_ended = false;
        end_reason = Records.EndReason.Board;
        StopReview();
        fire_spawner.Clear();
        fires.Clear();
        variations.Clear();
        UpdateUI();
    }

    public void StartANewGame(bool just_ended_game_before)
    {
        ResetData();
        ClearSavedMatch();
        match_id = NewMatchId();
        bool advert = AdvertDrawn();
        if (just_ended_game_before && advert)
            ShowVideoAd();
        dimensions = new GridPos(width, width);
        pieces = SpawnPieces();
        foreach (var q in pieces)
            (q.is_white ? white_pieces : black_pieces).Add(q);
        UpdateUI();
        CancelComputerTurn();
        FaceThePlayer();
        if (ai_white)
            ScheduleComputerTurn(0.2f);
    }

    /// <summary>Against the computer: a new match like this one with the sides exchanged; between two players a rematch.</summary>
    public void RematchWithSidesSwapped()
    {
        if (PlayerSide != null)
        {
            (ai_white, ai_black) = (ai_black, ai_white);
            // The next match set up against the computer opens on this side too.
            Persistence.Prefs.ComputerPlaysWhite.Set(Host.Preferences, ai_white ? 1 : 0);
        }
        StartANewGame(true);
    }

    public void NewGameMenu()
    {
        ui_manager?.HideEndScreen();
        CloseBanner();
        if (AdvertDrawn())
            ShowVideoAd();
        Host.LoadScene(ai_white || ai_black ? "NewGameComputer" : "NewGameSettings");
    }

    public List<Piece> SpawnPieces()
    {
        var result = new List<Piece>();
        foreach (var (white, square) in StartingLayout.For(width))
            result.Add(Spawn(white, square, width));
        return result;
    }

    internal Piece Spawn(bool white, GridPos position, int width)
    {
        var go = Scene.Instantiate(default_piece, new Vec3(0, 0, 0), white ? whites_holder : blacks_holder);
        go.Rotation = default;
        var piece = go.GetComponent<Piece>()!;
        pieces_spawned++;
        piece.Spawn(white, position, pieces_spawned, width);
        return piece;
    }
}
