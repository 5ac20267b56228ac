using Amazons.Persistence;
using Amazons.Rules;

namespace Amazons.Match;

/// <summary>Counts a match against the computer into the statistics when it ends on this screen, once per match and with its first result.</summary>
public sealed class MatchStatistics : MatchEndWatcher
{
    protected override void Ended(GameManager gm)
    {
        if (gm.ai_white == gm.ai_black)
            return;
        bool playerWhite = gm.ai_black;
        bool won = (gm.end_result == EndResult.WhiteWon) == playerWhite;
        Statistics.Count(Host, gm.ai_difficulty, won, gm.match_id);
    }
}
