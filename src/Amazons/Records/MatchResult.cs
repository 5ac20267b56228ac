using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>
/// The result as the player reads it: the game's own title ("White Won!" or "Black Won!") and a line
/// with its reason ("No black queen can move", "Black resigned"); against the computer that line
/// first tells the player "You won" or "You lost". The saved match keeps its own result text.
/// </summary>
public static class MatchResult
{
    /// <summary>None while the match runs or when it has no winner.</summary>
    public static (string title, string reason)? Of(GameManager gm)
    {
        if (!gm.game_ended || gm.end_result is not (EndResult.WhiteWon or EndResult.BlackWon))
            return null;
        bool whiteWon = gm.end_result == EndResult.WhiteWon;
        bool? playerWhite = gm.PlayerSide;
        string title = GameManager.BoardResultText(gm.end_result);
        string loser = whiteWon ? "black" : "white";
        string Loser() => playerWhite is { } p ? (p == whiteWon ? "The computer" : "You") : Capital(loser);
        string reason = gm.end_reason switch
        {
            EndReason.Resignation => $"{Loser()} resigned",
            EndReason.Time => playerWhite is { } p2 ? (p2 == whiteWon ? "The computer's clock ran out" : "Your clock ran out") : $"{Capital(loser)}'s clock ran out",
            _ => $"No {loser} queen can move",
        };
        return (title, playerWhite is { } pw ? $"{(pw == whiteWon ? "You won" : "You lost")}. {reason}" : reason);
    }

    private static string Capital(string s) => char.ToUpperInvariant(s[0]) + s[1..];
}
