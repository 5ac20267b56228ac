/*
 * Checks which match views from a server `IsSound` refuses. Each case is a `with` copy of one good
 * 6×6 view, and the theory expects the good view to pass and its altered copy to fail.
 */
using Amazons.Online;

namespace Amazons.Server.Tests;

public class ServerClientTests
{
    private static readonly MatchView Sound = new()
    {
        Id = 1,
        Width = 6,
        White = "Ada",
        Black = "Bo",
        Turns = new[] { "c1-c4/d4" },
        TurnTimesMs = new[] { 1500L },
    };

    /// <summary>
    /// Limits hang on the base view: 37 turns is one more than the 36 squares of its board, and two
    /// times stand against its single turn.
    /// </summary>
    public static TheoryData<string, MatchView> Unsound => new()
    {
        // what is wrong, the view a server sent
        { "a board of no playable width", Sound with { Width = 5 } },
        { "more turns than squares", Sound with { Turns = Enumerable.Repeat("c1-c4/d4", 37).ToArray() } },
        { "a turn not in the notation", Sound with { Turns = new[] { "c1-c4" } } },
        { "an endless turn", Sound with { Turns = new[] { "c1-c4/" + new string('d', 5000) } } },
        { "more times than turns", Sound with { TurnTimesMs = new[] { 1L, 2L } } },
        { "a negative time", Sound with { TurnTimesMs = new[] { -1L } } },
        { "a name with a control character", Sound with { White = "Ada\u001b[2J" } },
        { "an endless name", Sound with { Black = new string('B', 500) } },
        { "an unknown status", Sound with { Status = "won" } },
        { "an unknown reason", Sound with { Status = "over", Winner = "white", Reason = "because" } },
        { "no turns at all", Sound with { Turns = null! } },
    };

    [Theory]
    [MemberData(nameof(Unsound))]
    public void A_view_no_sound_server_sends_is_not_shown(string wrong, MatchView view)
    {
        // Checked beside each case, so a refusal comes from the change and not from a base view
        // that was itself refused.
        Assert.True(Sound.IsSound());
        Assert.False(view.IsSound(), wrong);
    }
}
