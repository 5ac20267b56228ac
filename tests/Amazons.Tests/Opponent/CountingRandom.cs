using Amazons.Platform;

namespace Amazons.Tests.Opponent;

/// <summary>A seeded source that remembers every draw, so tests can compare draw sequences.</summary>
public sealed class CountingRandom : IRandom
{
    private readonly Pcg32 _inner;
    public readonly List<(int min, int max, int value)> Draws = new();

    public CountingRandom(ulong seed) => _inner = new Pcg32(seed);

    public int Range(int min, int max)
    {
        int v = _inner.Range(min, max);
        Draws.Add((min, max, v));
        return v;
    }

    public float Value() => _inner.Value();
}
