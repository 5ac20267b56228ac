using Amazons.Rules;

namespace Amazons.Match;

public partial class GameManager
{
    /// <summary>Records the result of the match.</summary>
    public void GameEnded(EndResult result)
    {
        game_ended = true;
        end_result = result;
        string_end_result = result switch
        {
            EndResult.WhiteWon => "White Won!",
            EndResult.BlackWon => "Black Won!",
            _ => "Someone won or draw idk (error-no result found)",
        };
    }
}
