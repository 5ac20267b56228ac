/*
 * Plays seeded random games on several board sizes and checks that the record saved by way of
 * HistoryPlayer serializes to the same JSON as the one saved from the controller RecordPlayer
 * returns.
 */
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Tests.Oracle;

namespace Amazons.Tests.Persistence;

/// <summary>A record saved from the plain history is the one the controller saves after the same turns.</summary>
public class SavedFromHistoryTests
{
    [Theory]
    [InlineData(6, 1, 100)]
    [InlineData(8, 2, 100)]
    [InlineData(10, 3, 12)]
    [InlineData(10, 4, 0)]
    [InlineData(4, 5, 100)]
    public void Saving_a_played_record_needs_no_controller(int width, int seed, int turns)
    {
        var (_, played) = GridOracle.RandomGame(width, turns, new Random(seed));
        var record = PlainRecord.Parse(width, played);
        var fromHistory = GameDataHolder.FromHistory(record, HistoryPlayer.Play(record));
        var fromController = GameDataHolder.FromController(RecordPlayer.Play(record));
        // Both identifiers are nulled, so the string comparison covers the rest of the holder and
        // not match_id.
        fromHistory.match_id = fromController.match_id = null;
        Assert.Equal(Json.Serialize(fromController), Json.Serialize(fromHistory));
    }
}
