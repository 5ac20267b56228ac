using Amazons.Hud;
using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Library;

/// <summary>A set-up position on a match scene's controller that neither loads nor saves: its queens moved to their squares, its arrows placed.</summary>
public static class BoardPlacement
{
    /// <summary>
    /// Starts a fresh match of the record's width and puts its set-up on the board; the player takes
    /// the side to move as white (black's queens and white's change colour when black is to move).
    /// </summary>
    public static void Place(GameManager gm, GameRecord r, int computerLevel = -10)
    {
        var white = r.WhiteFirst ? r.WhiteQueens : r.BlackQueens;
        var black = r.WhiteFirst ? r.BlackQueens : r.WhiteQueens;
        gm.width = r.Width;
        gm.dimensions = new GridPos(r.Width, r.Width);
        gm.clocks_on = false;
        gm.ai_white = false;
        gm.ai_black = computerLevel > -10;
        if (gm.ai_black)
            gm.ai_difficulty = computerLevel;
        gm.change_in_board_after_move = ChangeBoardAfterMove.None;
        gm.Initialize();
        var whites = gm.pieces.Where(q => q.is_white).ToList();
        var blacks = gm.pieces.Where(q => !q.is_white).ToList();
        // The match starts with the layout's queens; a position with other counts gets queens of its own.
        foreach (var (queens, squares, isWhite) in new[] { (whites, white, true), (blacks, black, false) })
        {
            while (queens.Count > squares.Count)
            {
                var q = queens[^1];
                queens.RemoveAt(queens.Count - 1);
                gm.pieces.Remove(q);
                (isWhite ? gm.white_pieces : gm.black_pieces).Remove(q);
                if (q.HasGameObject)
                    q.gameObject.Destroy();
            }
            while (queens.Count < squares.Count)
            {
                var q = gm.Spawn(isWhite, squares[queens.Count], r.Width);
                queens.Add(q);
                gm.pieces.Add(q);
                (isWhite ? gm.white_pieces : gm.black_pieces).Add(q);
            }
            for (int i = 0; i < queens.Count; i++)
            {
                var q = queens[i];
                q.position = q.cur_position = q.last_position = squares[i];
                q.past_moves.Clear();
                q.past_moves.Add(new PastMove(0, squares[i], squares[i]));
            }
        }
        foreach (var a in r.Arrows)
            gm.fire_spawner.SpawnAFire(a);
        gm.whites_turn = true;
        gm.FindDeadPieces();
        gm.UpdateUI();
        gm.ui_manager?.HideClocks();
    }
}
