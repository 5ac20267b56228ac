using System.Numerics;
using System.Runtime.CompilerServices;

namespace Amazons.Engine;

/// <summary>
/// A set of squares on a board of up to 16 by 16: square (x, y), both from 0, is bit y * 16 + x.
/// Shifts move every square one step in a direction; the caller masks off squares that wrap
/// round a row's end.
/// </summary>
public struct Bits256 : IEquatable<Bits256>
{
    public ulong A, B, C, D;

    public Bits256(ulong a, ulong b, ulong c, ulong d)
    {
        A = a;
        B = b;
        C = c;
        D = d;
    }

    public readonly bool IsEmpty
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (A | B | C | D) == 0;
    }

    public readonly int Count
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => BitOperations.PopCount(A) + BitOperations.PopCount(B) + BitOperations.PopCount(C) + BitOperations.PopCount(D);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool Has(int sq) => sq switch
    {
        < 64 => (A >> sq & 1) != 0,
        < 128 => (B >> (sq - 64) & 1) != 0,
        < 192 => (C >> (sq - 128) & 1) != 0,
        _ => (D >> (sq - 192) & 1) != 0,
    };

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int sq)
    {
        ulong bit = 1UL << (sq & 63);
        switch (sq >> 6)
        {
            case 0: A |= bit; break;
            case 1: B |= bit; break;
            case 2: C |= bit; break;
            default: D |= bit; break;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Clear(int sq)
    {
        ulong bit = ~(1UL << (sq & 63));
        switch (sq >> 6)
        {
            case 0: A &= bit; break;
            case 1: B &= bit; break;
            case 2: C &= bit; break;
            default: D &= bit; break;
        }
    }

    /// <summary>The lowest square in the set; -1 when empty.</summary>
    public readonly int First()
    {
        if (A != 0) return BitOperations.TrailingZeroCount(A);
        if (B != 0) return 64 + BitOperations.TrailingZeroCount(B);
        if (C != 0) return 128 + BitOperations.TrailingZeroCount(C);
        if (D != 0) return 192 + BitOperations.TrailingZeroCount(D);
        return -1;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 operator &(in Bits256 x, in Bits256 y) => new(x.A & y.A, x.B & y.B, x.C & y.C, x.D & y.D);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 operator |(in Bits256 x, in Bits256 y) => new(x.A | y.A, x.B | y.B, x.C | y.C, x.D | y.D);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 operator ~(in Bits256 x) => new(~x.A, ~x.B, ~x.C, ~x.D);

    /// <summary>x without the squares of y.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 AndNot(in Bits256 x, in Bits256 y) => new(x.A & ~y.A, x.B & ~y.B, x.C & ~y.C, x.D & ~y.D);

    /// <summary>Every square moved k squares up the index (0 &lt; k &lt; 64).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 Up(in Bits256 x, int k) => new(
        x.A << k,
        (x.B << k) | (x.A >> (64 - k)),
        (x.C << k) | (x.B >> (64 - k)),
        (x.D << k) | (x.C >> (64 - k)));

    /// <summary>Every square moved k squares down the index (0 &lt; k &lt; 64).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Bits256 Down(in Bits256 x, int k) => new(
        (x.A >> k) | (x.B << (64 - k)),
        (x.B >> k) | (x.C << (64 - k)),
        (x.C >> k) | (x.D << (64 - k)),
        x.D >> k);

    public readonly bool Equals(Bits256 other) => A == other.A && B == other.B && C == other.C && D == other.D;
    public override readonly bool Equals(object? obj) => obj is Bits256 o && Equals(o);
    public static bool operator ==(Bits256 x, Bits256 y) => x.Equals(y);
    public static bool operator !=(Bits256 x, Bits256 y) => !x.Equals(y);
    public override readonly int GetHashCode() => HashCode.Combine(A, B, C, D);
}
