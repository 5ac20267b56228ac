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
        if (change_in_board_after_move == ChangeBoardAfterMove.FlipPiecesRotation)
            pieces_rotated = turns % 2 == 1;
        else if (change_in_board_after_move == ChangeBoardAfterMove.FlipBoard)
            board_flipped = turns % 2 == 1;
        foreach (var entry in data.pieces_data.Concat(data.dead_pieces_data))
        {
            var q = Spawn(entry.is_white, entry.position, entry.width);
            pieces.Add(q);
            q.CopyData(entry);
        }
        foreach (var q in pieces)
            (q.is_white ? white_pieces : black_pieces).Add(q);
        CopyPastMovesData(data);
        RestoreVariations(data.variations);
        if (data.piece_selected_id >= 0 && pieces.FirstOrDefault(p => p.id == data.piece_selected_id) is { } selected)
        {
            SelectAPiece(selected);
            moved_an_amazon = data.moved_an_amazon;
            selected.waiting_to_shoot = data.moved_an_amazon;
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
        turns = data.turns;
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
        for (int i = 0; i < data.past_fires_pos.Count; i++)
            past_fires_positions.Add(new PastFire(data.past_fires_pos[i], i));
    }

    /// <summary>Controller from record: the match history, each move naming its restored queen by id.</summary>
    public void CopyPastMovesData(GameDataHolder data)
    {
        foreach (var m in data.past_moves_data)
        {
            var q = pieces.First(p => p.id == m.piece_id);
            past_moves.Add(new PieceMove(q, m.to_pos, m.from_pos));
        }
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
