using Amazons.Rules;

namespace Amazons.Match;

// Undo and redo, half a turn at a time, over the two history lists.
public partial class GameManager
{
    private void AddAPastMove(Piece piece_moved) =>
        past_moves.Add(new PieceMove(piece_moved, piece_moved.cur_position, piece_moved.last_position));

    private void AddAPastFire(GridPos fire_pos) => past_fires_positions.Add(new PastFire(fire_pos, turns));

    public void RevertAMove()
    {
        if (EndedOffTheBoard)
            return;
        tileHighlighter?.ClearLastShot();
        bool changed = false;
        if (moved_an_amazon)
        {
            game_ended = false;
            var m = past_moves[turns];
            m.piece.RevertMove(m.from_pos, turns);
            moved_an_amazon = false;
            if (piece_selected != null)
            {
                piece_selected.waiting_to_shoot = false;
                piece_selected.Deselect();
                piece_selected = null;
            }
            changed = true;
        }
        else if (fires.Count > 0)
        {
            game_ended = false;
            fire_spawner.RemoveAFire(fires.Count - 1);
            moved_an_amazon = true;
            turns--;
            whites_turn = !whites_turn;
            var q = past_moves[turns].piece;
            piece_selected = q;
            q.waiting_to_shoot = true;
            changed = true;
        }
        FindDeadPieces();
        if (changed)
            ShowSteppedPosition();
    }

    public void RevertToAFutureMove()
    {
        if (EndedOffTheBoard)
            return;
        bool changed = false;
        if (moved_an_amazon)
        {
            if (turns < past_fires_positions.Count)
            {
                fire_spawner.SpawnAFire(past_fires_positions[turns].pos);
                moved_an_amazon = false;
                if (piece_selected != null)
                {
                    piece_selected.waiting_to_shoot = false;
                    piece_selected.Deselect();
                    piece_selected = null;
                }
                turns++;
                whites_turn = !whites_turn;
                changed = true;
            }
        }
        else if (turns < past_moves.Count)
        {
            var m = past_moves[turns];
            m.piece.ForwardMove(m.to_pos, turns + 1);
            moved_an_amazon = true;
            piece_selected = m.piece;
            m.piece.waiting_to_shoot = true;
            changed = true;
        }
        FindDeadPieces();
        // A replayed arrow can leave the side to move without a move: that ends the match as a played turn does.
        if (changed && !moved_an_amazon && CheckIfGameEnded())
            sound_manager?.PlayEnd();
        if (changed)
            ShowSteppedPosition();
    }

    /// <summary>
    /// After a step through the history: the view turns for the side now to move, the board, marks and
    /// counters are redrawn from the position, and a computer turn meant for the old position is dropped.
    /// </summary>
    private void ShowSteppedPosition()
    {
        FollowSideToMove();
        UpdateUI();
        CancelComputerTurn();
        SaveProgress();
    }

    /// <summary>Turns the view as the end of a turn leaves it for the side to move: turned while black moves.</summary>
    private void FollowSideToMove()
    {
        switch (change_in_board_after_move)
        {
            case ChangeBoardAfterMove.FlipBoard:
                pieces_rotated = false;
                board_flipped = !whites_turn;
                break;
            case ChangeBoardAfterMove.FlipPiecesRotation:
                pieces_rotated = !whites_turn;
                break;
        }
        foreach (var q in pieces)
            q.FlipRotation(pieces_rotated);
    }
}
