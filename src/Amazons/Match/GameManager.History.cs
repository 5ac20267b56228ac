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
        tileHighlighter?.ClearLastShot();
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
            UpdateUI();
            ui_manager?.HideEndScreen();
        }
        else if (fires.Count > 0)
        {
            game_ended = false;
            if (fire_spawner != null)
                fire_spawner.RemoveAFire(fires.Count - 1);
            else
                fires.RemoveAt(fires.Count - 1);
            moved_an_amazon = true;
            turns--;
            whites_turn = !whites_turn;
            var q = past_moves[turns].piece;
            piece_selected = q;
            q.Select();
            q.waiting_to_shoot = true;
            UpdateUI();
            ui_manager?.HideEndScreen();
            // The arrow is owed again: show where it can go without waiting for a press.
            tileHighlighter?.UpdateDots(Queen.FindAllMoves(q, q.position, pieces, fires, q.is_white, dimensions).ToArray());
        }
        FindDeadPieces();
        CancelComputerTurn();
    }

    public void RevertToAFutureMove()
    {
        if (moved_an_amazon)
        {
            if (turns < past_fires_positions.Count)
            {
                if (fire_spawner != null)
                    fire_spawner.SpawnAFire(past_fires_positions[turns].pos);
                else
                    fires.Add(new Fire(past_fires_positions[turns].pos));
                moved_an_amazon = false;
                if (piece_selected != null)
                {
                    piece_selected.waiting_to_shoot = false;
                    piece_selected.Deselect();
                    piece_selected = null;
                }
                turns++;
                whites_turn = !whites_turn;
                UpdateUI();
            }
        }
        else if (turns < past_moves.Count)
        {
            var m = past_moves[turns];
            m.piece.ForwardMove(m.to_pos, turns + 1);
            foreach (var q in pieces)
            {
                q.is_board_flipped = board_flipped;
                q.FlipRotation(pieces_rotated);
                q.UpdatePos();
            }
            moved_an_amazon = true;
            piece_selected = m.piece;
            m.piece.Select();
            m.piece.waiting_to_shoot = true;
            UpdateUI();
            tileHighlighter?.UpdateDots(Queen.FindAllMoves(m.piece, m.piece.position, pieces, fires, m.piece.is_white, dimensions).ToArray());
        }
        FindDeadPieces();
        CancelComputerTurn();
    }
}
