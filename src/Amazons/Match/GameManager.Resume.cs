using Amazons.Persistence;
using Amazons.Rules;

namespace Amazons.Match;

// Rebuilding a running match from the saved record, and saving when the application quits.
public partial class GameManager
{
    public GameDataHolder? save_data;

    /// <summary>The match's identity in the saved record: new for each new match and rematch, kept by a resume.</summary>
    public string match_id = NewMatchId();

    public static string NewMatchId() => Guid.NewGuid().ToString("N");

    private void ResumeGame()
    {
        var data = save_data;
        if (data == null || data.turns < 0)
        {
            // A new match redraws the whole view itself.
            StartANewGame(false);
            return;
        }
        ResetData();
        CopyData(data);
        end_reason = GameDataHolder.ReasonOf(data);
        foreach (var entry in data.pieces_data.Concat(data.dead_pieces_data))
        {
            var q = Spawn(entry.is_white, entry.position, entry.width);
            pieces.Add(q);
            q.CopyData(entry);
        }
        foreach (var q in pieces)
            (q.is_white ? white_pieces : black_pieces).Add(q);
        CopyPastMovesData(data);
        if (change_in_board_after_move == ChangeBoardAfterMove.FlipPiecesRotation)
            pieces_rotated = turns % 2 == 1;
        else if (change_in_board_after_move == ChangeBoardAfterMove.FlipBoard)
            board_flipped = turns % 2 == 1;
        RestoreVariations(data.variations);
        if (data.piece_selected_id >= 0 && pieces.FirstOrDefault(p => p.id == data.piece_selected_id) is { } selected)
        {
            SelectAPiece(selected);
            selected.waiting_to_shoot = moved_an_amazon;
        }
        ui_manager?.ManageClocks(false, whites_time, blacks_time, 0, 0, clocks_descending, 0);
        // CopyData has set the board size already, and UpdateUI turns the new arrows with the rest.
        foreach (var cell in data.fires_pos)
            fire_spawner.SpawnAFire(cell);
        foreach (var q in pieces)
            q.FlipRotation(pieces_rotated);
        UpdateUI();
        FaceThePlayer();
        // A match left while the computer was to move goes on with its turn.
        if (ComputerToMove)
            ScheduleComputerTurn(0.5f);
    }

    /// <summary>Controller from record: the match's own fields; the queens and arrows are placed by the resume.</summary>
    public void CopyData(GameDataHolder data)
    {
        whites_turn = data.whites_turn;
        string_end_result = data.string_end_result;
        game_ended = data.game_ended;
        end_result = data.end_result;
        time_before_showing_endscreen = data.time_before_showing_endscreen;
        width = data.width;
        dimensions = new GridPos(width, width);
        clocks_descending = data.clocks_descending;
        starting_time = data.starting_time;
        whites_time = data.whites_time;
        blacks_time = data.blacks_time;
        clock_pause = data.clock_pause;
        time_spent_on_this_move = 0;
        clocks_on = data.clocks_on;
        // A file from an earlier build names no match: it goes on under the identity this match was given.
        if (GameDataHolder.IsMatchId(data.match_id))
            match_id = data.match_id!;
    }

    /// <summary>
    /// Controller from record: the match history, each move naming its restored queen by id. The
    /// history is played again from where the queens stood before it, the turns taken back included,
    /// and its cursor put back on the turn saved. A history that does not play (the record passed
    /// its check, so this is a fault) leaves the board as saved with nothing to undo.
    /// </summary>
    public void CopyPastMovesData(GameDataHolder data)
    {
        var queens = pieces.ToArray();
        try
        {
            StartHistory(SavedHistory(data, queens), queens);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or KeyNotFoundException)
        {
            Host.App.Log($"the saved match's history cannot be played again ({e.Message}); it starts from the board as saved");
            StartHistory(new MatchHistory(new Position(width, queens.Select(q => (q.position, q.is_white)).ToList(), data.fires_pos, whites_turn)), queens);
        }
    }

    private MatchHistory SavedHistory(GameDataHolder data, Piece[] queens)
    {
        var index = new Dictionary<int, int>();
        for (int i = 0; i < queens.Length; i++)
            index[queens[i].id] = i;
        // Each queen starts where its first recorded move leaves from, or where it stands.
        var start = queens.Select(q => q.position).ToArray();
        var placed = new bool[queens.Length];
        foreach (var m in data.past_moves_data)
        {
            int q = index[m.piece_id];
            if (!placed[q])
                (start[q], placed[q]) = (m.from_pos, true);
        }
        bool whiteFirst = data.whites_turn == (data.turns % 2 == 0);
        var history = new MatchHistory(new Position(width, queens.Select((q, i) => (start[i], q.is_white)).ToList(), Array.Empty<GridPos>(), whiteFirst));
        for (int t = 0; t < data.past_moves_data.Count; t++)
        {
            var m = data.past_moves_data[t];
            if (history.Position.QueenAt(m.from_pos) != index[m.piece_id])
                throw new InvalidOperationException($"turn {t + 1} moves queen {m.piece_id} from a square it does not stand on");
            history.MoveQueen(m.from_pos, m.to_pos);
            if (t >= data.past_fires_pos.Count)
                break;
            history.ShootArrow(data.past_fires_pos[t], 0);
        }
        while ((history.Turns, history.QueenMoved) != (data.turns, data.moved_an_amazon))
            if (!history.Undo())
                throw new InvalidOperationException($"the history does not reach turn {data.turns}");
        return history;
    }

    private void ClearSavedMatch() => FindObjectOfType<LoadSaveManager>()?.Clear();

    private void SaveOnQuit() => SaveProgress();

    /// <summary>
    /// Leaving the match screen: a computer turn still due is dropped (the resume schedules it again),
    /// so the match written is the one the player left.
    /// </summary>
    public void SaveForLeaving()
    {
        CancelComputerTurn();
        SaveProgress();
    }

    /// <summary>Writes the match as it stands: after every turn, undo and redo, and when the application quits.</summary>
    public void SaveProgress()
    {
        if (HasGameObject)
            FindObjectOfType<LoadSaveManager>()?.Save(this);
    }
}
