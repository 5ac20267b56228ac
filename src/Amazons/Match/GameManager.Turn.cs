using Amazons.Rules;

namespace Amazons.Match;

// The turn: pick a queen, move it, shoot its arrow, then close the turn.
public partial class GameManager
{
    public bool SelectAPiece(Piece piece)
    {
        piece_selected?.Deselect();
        piece_selected = piece;
        piece.Select();
        piece.moves_available = Queen.FindAllMoves(piece, piece.position, pieces, fires, piece.is_white, dimensions);
        return true;
    }

    private bool MoveAPiece(Piece piece, GridPos cord, bool? sure = null)
    {
        // The history takes the board as it stands before the queen leaves its square.
        var history = History;
        var r = piece.Move(cord, pieces, fires, dimensions);
        if (r == piece.position && sure != true)
            return false;
        // Only a queen of the history's side to move moves (the side may have been passed by hand).
        if (history.QueenMoved || history.Position.QueenAt(piece.position) is var q && (q < 0 || history.Position.IsWhite(q) != history.Position.WhiteToMove))
            return false;
        piece.MovedTo(r, turns, false);
        // AfterMove records the move in the history, which makes moved_an_amazon true.
        AfterMove(piece);
        return true;
    }

    private void AfterMove(Piece piece_moved)
    {
        if (piece_selected != null)
            piece_selected.num_of_moves_made++;
        sound_manager?.PlayMove();
        // The history drops the recorded steps from here on as it takes the move.
        if (turns < past_moves.Count)
            KeepTailAsVariation();
        AddAPastMove(piece_moved);
        CheckListsFollowHistory("a queen move");
    }

    private bool ShootAFire(Piece piece, GridPos cord, bool? sure = null)
    {
        if (!piece.AbleToMove(cord, pieces, fires) || !piece.waiting_to_shoot)
            return false;
        piece.waiting_to_shoot = false;
        fire_spawner.SpawnAFire(cord);
        _shotFlight = (piece.position, cord);
        // moved_an_amazon turns false as EndTurn records the arrow in the history.
        EndTurn(piece.last_position, piece.position, null, cord);
        return true;
    }

    // piece_moved is not consulted: the selected queen is the one that moved.
    private void EndTurn(GridPos old_pos, GridPos new_pos, Piece? piece_moved, GridPos fire_pos)
    {
        if (piece_selected != null)
            piece_selected.num_of_moves_made++;

        switch (change_in_board_after_move)
        {
            case ChangeBoardAfterMove.FlipBoard:
                pieces_rotated = false;
                board_flipped = turns % 2 == 0;
                foreach (var q in pieces)
                    q.FlipRotation(false);
                ui_manager?.FlipUI(board_flipped);
                break;
            case ChangeBoardAfterMove.FlipPiecesRotation:
                pieces_rotated = turns % 2 == 0;
                break;
        }

        // The history drops the recorded later turns, takes the arrow and counts the turn.
        AddAPastFire(fire_pos);
        CheckListsFollowHistory("an arrow");

        if (change_in_board_after_move == ChangeBoardAfterMove.FlipPiecesRotation)
            foreach (var q in pieces)
                q.FlipRotation(pieces_rotated);

        if (clocks_descending)
        {
            if (whites_turn)
                whites_time += time_increment;
            else
                blacks_time += time_increment;
        }

        time_spent_on_this_move = 0;
        UpdateClocks(endOfTurn: true);

        piece_selected?.Deselect();
        piece_selected = null;
        whites_turn = !whites_turn;

        FindDeadPieces();
        CheckIfGameEnded();

        if (game_ended)
            sound_manager?.PlayEnd();
        else
            sound_manager?.PlayArrowFire();

        ui_manager?.DisplayAvailableSpace(CalculateSizeOfForOneTeam(true), CalculateSizeOfForOneTeam(false));
        ui_manager?.SetTurnCounter(RoundShown);

        if ((whites_turn ? ai_white : ai_black) && !game_ended)
            ScheduleComputerTurn(0.5f);

        if (turns == 1)
            clock_pause = false;
        SaveProgress();
    }

    private (GridPos from, GridPos to)? _shotFlight;

    /// <summary>The arrow shot since the last call, from its queen's square to its own; for the view's flight.</summary>
    public (GridPos from, GridPos to)? TakeShotFlight()
    {
        var s = _shotFlight;
        _shotFlight = null;
        return s;
    }

    /// <summary>Records the result; the end screen follows after a short delay.</summary>
    public void GameEnded(EndResult result)
    {
        game_ended = true;
        end_result = result;
        end_reason = Records.EndReason.Board;
        string_end_result = BoardResultText(result);
        if (HasGameObject)
            Invoke(ShowEndScreen, time_before_showing_endscreen);
    }

    /// <summary>The result text of a match the board decided.</summary>
    public static string BoardResultText(EndResult result) => result switch
    {
        EndResult.WhiteWon => "White Won!",
        EndResult.BlackWon => "Black Won!",
        _ => "Someone won or draw idk (error-no result found)",
    };

    public void ShowEndScreen()
    {
        if (game_ended)
            ui_manager?.ShowEndScreen(string_end_result);
    }

    /// <summary>Passes the move to the other side and nothing else; no operation calls it, a control may.</summary>
    public void FlipATurn() => whites_turn = !whites_turn;

    public void FlipBoard(bool is_flipped)
    {
        board_flipped = is_flipped;
        ShowMarks();
        ui_manager?.FlipUI(board_flipped);
    }

    /// <summary>
    /// The player looks from the other side: everything on the board is drawn turned round at once.
    /// Under "Turn the board" the next turn turns it for the side to move again.
    /// </summary>
    public void TurnBoardByHand()
    {
        board_flipped = !board_flipped;
        UpdateUI();
    }
}
