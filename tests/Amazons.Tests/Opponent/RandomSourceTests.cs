using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Tests.Opponent;

public class RandomSourceTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    public void Calls_without_a_random_source_share_none_and_repeat(int level)
    {
        var gm = RecordPlayer.Play(8, "c1-c7/b6 f8-f2/e1");
        (GridPos, GridPos, GridPos) Choose()
        {
            var m = Amazons.AI.AI.FindBestMoveAndShot(true, gm.pieces, gm.fires, gm.dimensions, level)!;
            return (m.piece.position, m.to_pos, m.from_pos);
        }
        var alone = Choose();
        var together = new (GridPos, GridPos, GridPos)[16];
        Parallel.For(0, together.Length, i => together[i] = Choose());
        Assert.All(together, c => Assert.Equal(alone, c));
    }
}
