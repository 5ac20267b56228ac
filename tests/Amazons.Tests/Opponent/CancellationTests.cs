using Amazons.Match;
using Amazons.Platform;

namespace Amazons.Tests.Opponent;

public class CancellationTests
{
    /// <summary>Cancels the search's token at a given draw, so a test stops it at a known point.</summary>
    private sealed class CancelAtDraw : IRandom
    {
        private readonly CountingRandom _inner;
        private readonly int _at;
        private readonly CancellationTokenSource _stop;

        public CancelAtDraw(ulong seed, int at, CancellationTokenSource stop)
        {
            _inner = new CountingRandom(seed);
            _at = at;
            _stop = stop;
        }

        public int Draws => _inner.Draws.Count;

        public int Range(int min, int max)
        {
            if (Draws == _at)
                _stop.Cancel();
            return _inner.Range(min, max);
        }

        public float Value() => _inner.Value();
    }

    [Theory]
    [InlineData(0)]
    [InlineData(5)]
    [InlineData(200)]
    public void A_deep_search_stops_soon_after_its_token_is_cancelled(int at)
    {
        var gm = RecordPlayer.Play(10, "c1-c7/b6 h10-h2/g1");
        using var stop = new CancellationTokenSource();
        var random = new CancelAtDraw(7, at, stop);
        var search = Amazons.AI.AI.PrepareBestMoveAndShot(true, gm.pieces, gm.fires, gm.dimensions, 4, random);
        Assert.ThrowsAny<OperationCanceledException>(() => search(stop.Token));
        // At most the node under way finishes its draws; the whole search would draw many thousands.
        Assert.InRange(random.Draws - at, 0, 64);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_search_made_ready_for_another_thread_chooses_as_the_direct_one(int level)
    {
        var gm = RecordPlayer.Play(8, "c1-c7/b6 f8-f2/e1");
        var direct = Amazons.AI.AI.FindBestMoveAndShot(true, gm.pieces, gm.fires, gm.dimensions, level, new CountingRandom(3))!;
        using var never = new CancellationTokenSource();
        var (ready, _) = Amazons.AI.AI.PrepareBestMoveAndShot(true, gm.pieces, gm.fires, gm.dimensions, level, new CountingRandom(3))(never.Token);
        Assert.Equal((direct.piece, direct.to_pos, direct.from_pos), (ready!.piece, ready.to_pos, ready.from_pos));
    }
}
