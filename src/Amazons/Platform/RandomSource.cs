namespace Amazons.Platform;

/// <summary>Uniform random numbers from the host.</summary>
public interface IRandom
{
    /// <summary>A whole number in [min, max); min when the range is empty.</summary>
    int Range(int min, int max);
    /// <summary>A number between 0 and 1.</summary>
    float Value();
}

/// <summary>A small seedable generator (PCG32), so a seed gives the same draws on every machine.</summary>
public sealed class Pcg32 : IRandom
{
    private ulong _state;
    private const ulong Increment = 1442695040888963407UL;

    public Pcg32(ulong seed)
    {
        _state = 0;
        Next();
        _state += seed;
        Next();
    }

    public uint Next()
    {
        ulong old = _state;
        _state = old * 6364136223846793005UL + Increment;
        uint xorshifted = (uint)(((old >> 18) ^ old) >> 27);
        int rot = (int)(old >> 59);
        return (xorshifted >> rot) | (xorshifted << ((-rot) & 31));
    }

    public int Range(int min, int max)
    {
        if (max <= min)
            return min;
        uint span = (uint)(max - min);
        // Multiply and keep the high word, rejecting the few low words that would bias it; a
        // division only happens on the rare draw that needs the check.
        ulong m = (ulong)Next() * span;
        if ((uint)m < span)
        {
            uint threshold = (0u - span) % span;
            while ((uint)m < threshold)
                m = (ulong)Next() * span;
        }
        return (int)(min + (long)(m >> 32));
    }

    public float Value() => (Next() >> 8) * (1f / 16777215f);
}
