/*
 * Checks how the reason a match ended survives saving. Reading goes through
 * GameDataHolder.ReasonOf, which prefers the saved number and falls back to the result text when
 * the number is absent or unknown. Writing goes from a GameManager through FromController to JSON,
 * where both must appear.
 */
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Records;

namespace Amazons.Tests.Persistence;

public class EndReasonTests
{
    public static TheoryData<int?, string, EndReason> Records => new()
    {
        // The saved value holds over the text.
        { (int)EndReason.Resignation, "White Won!", EndReason.Resignation },
        { (int)EndReason.Board, "White Won!", EndReason.Board },
        // Files from earlier builds carry only the text.
        { null, GameManager.WhiteResignedText, EndReason.Resignation },
        { null, GameManager.BlackOutOfTimeText, EndReason.Time },
        { null, "Black Won!", EndReason.Board },
        // A value the game does not know is read as if absent.
        { 9, GameManager.WhiteOutOfTimeText, EndReason.Time },
    };

    [Theory, MemberData(nameof(Records))]
    public void The_end_reason_is_read_back_from_its_saved_value_and_from_the_text_only_without_one(int? saved, string text, EndReason expected)
    {
        // Only the two fields that matter are written. A missing value becomes a literal null, and
        // Json.Serialize quotes the text.
        string json = $"{{\"end_reason\":{(saved?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "null")},\"string_end_result\":{Json.Serialize(text)}}}";
        var record = Json.Deserialize<GameDataHolder>(json)!;
        Assert.Equal(expected, GameDataHolder.ReasonOf(record));
    }

    [Fact]
    public void A_resignation_is_saved_as_its_value_beside_the_text()
    {
        var gm = new GameManager();
        gm.EndBy(Amazons.Rules.EndResult.BlackWon, EndReason.Resignation, GameManager.WhiteResignedText);
        string json = Json.Serialize(GameDataHolder.FromController(gm));
        // The number is part of the file format, so renumbering EndReason would change the meaning
        // of matches already saved. Spaces are removed so that the check does not depend on
        // layout.
        Assert.Contains("\"end_reason\":1", json.Replace(" ", ""));
        Assert.Contains(GameManager.WhiteResignedText, json);
    }
}
