using Amazons.Online;
using Amazons.Engine;
using Amazons.Rules;

namespace Amazons.Server;

/// <summary>The game's rules as the server needs them: replay a record, check one more turn.</summary>
public interface IRules
{
    /// <summary>
    /// Plays the record and then the turn; the turn in the game's notation as the record keeps it,
    /// or why it is refused. <paramref name="moverStuckAfter"/> says the side to move next has no move.
    /// </summary>
    bool TryPlay(int width, IReadOnlyList<string> record, string turn, out string normalized, out bool moverStuckAfter, out string why);

    /// <summary>True when the side to move after the record has a move.</summary>
    bool SideToMoveCanMove(int width, IReadOnlyList<string> record);
}

/// <summary>The rules on the engine's board, which needs no scene.</summary>
public sealed class EngineRules : IRules
{
    public bool TryPlay(int width, IReadOnlyList<string> record, string turn, out string normalized, out bool moverStuckAfter, out string why)
    {
        normalized = "";
        moverStuckAfter = false;
        if (!StartingLayout.IsPlayableWidth(width))
        {
            why = "the board's width is not playable";
            return false;
        }
        var board = Replay(width, record);
        if (board == null)
        {
            why = "the stored record does not replay";
            return false;
        }
        if (!Parse(board, turn, out var t, out why))
            return false;
        if (!board.SideCanMove(board.WhiteToMove) || !board.IsLegal(t))
        {
            why = "the turn breaks the rules";
            return false;
        }
        board.Make(t);
        normalized = t.ToString();
        moverStuckAfter = !board.SideCanMove(board.WhiteToMove);
        return true;
    }

    public bool SideToMoveCanMove(int width, IReadOnlyList<string> record) =>
        Replay(width, record) is { } board && board.SideCanMove(board.WhiteToMove);

    private static EngineBoard? Replay(int width, IReadOnlyList<string> record)
    {
        var board = EngineBoard.Starting(width);
        foreach (var text in record)
        {
            if (!Parse(board, text, out var t, out _) || !board.IsLegal(t))
                return null;
            board.Make(t);
        }
        return board;
    }

    private static bool Parse(EngineBoard board, string text, out EngineTurn turn, out string why)
    {
        turn = default;
        if (text.Length > 16 || !Notation.TryParseTurn(text, out var from, out var to, out var arrow, out var error))
        {
            why = "the turn is not in the game's notation";
            return false;
        }
        foreach (var p in new[] { from, to, arrow })
        {
            if (p.x < 1 || p.y < 1 || p.x > board.Width || p.y > board.Width)
            {
                why = "the turn leaves the board";
                return false;
            }
        }
        turn = new EngineTurn(EngineTurn.Square(from), EngineTurn.Square(to), EngineTurn.Square(arrow));
        why = "";
        return true;
    }
}
