using Amazons.Online;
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

/// <summary>The rules of the plain position.</summary>
public sealed class PositionRules : IRules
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
        if (Replay(width, record) is not { } position)
        {
            why = "the stored record does not replay";
            return false;
        }
        if (!Parse(position, turn, out var t, out why))
            return false;
        if (position.WhyIllegal(t) is { } illegal)
        {
            why = $"the turn breaks the rules ({illegal})";
            return false;
        }
        position.Make(t);
        normalized = t.ToString();
        moverStuckAfter = position.IsOver;
        return true;
    }

    public bool SideToMoveCanMove(int width, IReadOnlyList<string> record) => Replay(width, record) is { IsOver: false };

    private static Position? Replay(int width, IReadOnlyList<string> record)
    {
        var position = Position.Starting(width);
        foreach (var text in record)
        {
            if (!Parse(position, text, out var t, out _) || !position.IsLegal(t))
                return null;
            position.Make(t);
        }
        return position;
    }

    private static bool Parse(Position position, string text, out Turn turn, out string why)
    {
        turn = default;
        if (text.Length > 16 || !Notation.TryParseTurn(text, out var from, out var to, out var arrow, out _))
        {
            why = "the turn is not in the game's notation";
            return false;
        }
        if (!position.OnBoard(from) || !position.OnBoard(to) || !position.OnBoard(arrow))
        {
            why = "the turn leaves the board";
            return false;
        }
        turn = new Turn(from, to, arrow);
        why = "";
        return true;
    }
}
