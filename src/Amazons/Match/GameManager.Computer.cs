using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Match;

// The computer's turn, played through the same move and shot as a player's.
public partial class GameManager
{
    public void MakeAIsMove()
    {
        if (game_ended)
            return;
        // The computer plays whole turns: a queen moved by hand in this turn goes back first.
        if (moved_an_amazon)
            RevertAMove();
        PlayComputerTurn(Engine.Expert.IsExpertLevel(ai_difficulty)
            ? ExpertTurnNow()
            : AI.AI.FindBestMoveAndShot(whites_turn, pieces, fires, dimensions, ai_difficulty, Host.Random, Host.App.Log));
    }

    /// <summary>Plays the computer's choice through the same move and shot as a player's.</summary>
    private void PlayComputerTurn(PieceMove? m)
    {
        if (m == null || game_ended)
            return;
        piece_selected = m.piece;
        MoveAPiece(m.piece, m.to_pos, true);
        var queen = piece_selected;
        // An arrow square off the board is never a shot, whatever the line through it.
        if (!m.from_pos.OnBoard(dimensions) || !ShootAFire(queen, m.from_pos, true))
        {
            var arrows = Queen.FindAllMoves(queen, queen.position, pieces, fires, queen.is_white, dimensions);
            ShootAFire(queen, arrows[Host.Random.Range(0, arrows.Count)]);
        }
    }
}
