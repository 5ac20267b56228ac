using System.Runtime.CompilerServices;

namespace Amazons.AI;

/// <summary>
/// The spread term from tracked pair distances: white's pairs added and black's subtracted in
/// single precision, in the scoring rule's order, then truncated.
/// </summary>
internal sealed partial class Searcher
{
    // How close to a whole number the exact spread must come before the single-precision order
    // is asked (see SpreadAfterMove); infinite when the queen counts are beyond what it covers.
    private const double SpreadMarginCovered = 1e-3;
    private double _spreadMargin = SpreadMarginCovered;

    private static int PairCount(int queens) => Math.Max(0, queens * (queens - 1) / 2);

    /// <summary>
    /// The margin the spread's shortcut may use for sides with these many pairs on a board this
    /// wide. The single-precision chain makes one rounding per pair, each at most half a unit in the
    /// last place of the largest value the chain passes through; that value is at most the longer
    /// side's pairs times the longest distance, (width - 1) times the square root of 2, because the
    /// black terms only take the white sum down towards its difference. So the chain lies within
    /// pairs x half-ulp of the exact sum. With four queens a side on the widest board (16): 12
    /// roundings, values below 128, half-ulp 2^-18, about 4.6e-5 in all, twenty times inside the
    /// margin of 1e-3. Beyond what the margin covers (eight queens a side on 16 by 16 would be
    /// 1.7e-3) the chain decides every time.
    /// </summary>
    internal static double SpreadMargin(int whitePairs, int blackPairs, int width)
    {
        double largest = Math.Max(whitePairs, blackPairs) * (width - 1) * Math.Sqrt(2);
        if (largest < 1)
            return SpreadMarginCovered;
        double halfUlp = Math.ScaleB(1, Math.ILogB(largest) - 24);
        return (whitePairs + blackPairs) * halfUlp < SpreadMarginCovered ? SpreadMarginCovered : double.PositiveInfinity;
    }

    /// <summary>
    /// The truncated spread with one queen of the side to move (its place in its side's list) on
    /// another square, from the tracked pairs. The exact sum of the single-precision terms decides
    /// the truncation unless it lies within the margin of a whole number other than zero (both
    /// sides of zero truncate to zero); then the chain in the rule's order is summed and decides.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private int SpreadAfterMove(bool white, int moved, int at)
    {
        double changed = white
            ? _whitePairSum + PairChange(_whiteQueens, moved, at, _whitePairs)
            : _blackPairSum + PairChange(_blackQueens, moved, at, _blackPairs);
        double exact = white ? changed - _blackPairSum : _whitePairSum - changed;
        double nearest = Math.Round(exact);
        return nearest != 0 && Math.Abs(exact - nearest) < _spreadMargin ? (int)SpreadWithMove(white, moved, at) : (int)exact;
    }

    /// <summary>Distances of a side's queen pairs (i before j), in the order the spread adds them.</summary>
    private void PairDistances(int[] sideQueens, float[] pairs)
    {
        int p = 0;
        for (int i = 0; i < sideQueens.Length; i++)
            for (int j = i + 1; j < sideQueens.Length; j++)
                pairs[p++] = Distance(_squareOf[sideQueens[i]], _squareOf[sideQueens[j]]);
    }

    /// <summary>Refreshes the pairs of one queen of a side after it moved.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void UpdatePairs(int[] sideQueens, int moved, float[] pairs)
    {
        int c = sideQueens.Length, at = _squareOf[sideQueens[moved]];
        for (int i = 0; i < moved; i++)
            pairs[PairIndex(c, i, moved)] = Distance(_squareOf[sideQueens[i]], at);
        for (int j = moved + 1; j < c; j++)
            pairs[PairIndex(c, moved, j)] = Distance(at, _squareOf[sideQueens[j]]);
    }

    /// <summary>How much a side's pair distances change in sum when one of its queens stands on a square.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private double PairChange(int[] sideQueens, int moved, int at, float[] pairs)
    {
        int c = sideQueens.Length;
        double change = 0;
        for (int i = 0; i < moved; i++)
            change += Distance(_squareOf[sideQueens[i]], at) - (double)pairs[PairIndex(c, i, moved)];
        for (int j = moved + 1; j < c; j++)
            change += Distance(at, _squareOf[sideQueens[j]]) - (double)pairs[PairIndex(c, moved, j)];
        return change;
    }

    /// <summary>Where pair (i, j), i before j, of a side of c queens sits among its pairs.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int PairIndex(int c, int i, int j) => i * (2 * c - i - 1) / 2 + j - i - 1;

    /// <summary>
    /// The spread in the scoring rule's order from the tracked pair distances, with one queen (its
    /// place in its side's list, -1 for none) of the side to move on another square.
    /// </summary>
    private float SpreadWithMove(bool white, int moved, int at)
    {
        float spread = 0f;
        spread = Chain(spread, _whiteQueens, white ? moved : -1, at, _whitePairs, 1f);
        return Chain(spread, _blackQueens, white ? -1 : moved, at, _blackPairs, -1f);
    }

    private float Chain(float spread, int[] sideQueens, int moved, int at, float[] pairs, float way)
    {
        int p = 0;
        for (int i = 0; i < sideQueens.Length; i++)
        {
            for (int j = i + 1; j < sideQueens.Length; j++, p++)
            {
                float d = i == moved ? Distance(at, _squareOf[sideQueens[j]])
                    : j == moved ? Distance(_squareOf[sideQueens[i]], at)
                    : pairs[p];
                if (way > 0)
                    spread += d;
                else
                    spread -= d;
            }
        }
        return spread;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private float Distance(int s1, int s2) => Evaluation.Distance(_board, s1, s2);

    private static double Sum(float[] pairs)
    {
        double sum = 0;
        foreach (float p in pairs)
            sum += p;
        return sum;
    }

    /// <summary>For the debug recount: a side's tracked pairs and sum against distances measured afresh.</summary>
    private string? PairFault(int[] sideQueens, float[] pairs, double sum, string side)
    {
        int p = 0;
        for (int i = 0; i < sideQueens.Length; i++)
            for (int j = i + 1; j < sideQueens.Length; j++, p++)
                if (pairs[p] != Distance(_squareOf[sideQueens[i]], _squareOf[sideQueens[j]]))
                    return $"{side} pair {i}-{j}: {pairs[p]} tracked, {Distance(_squareOf[sideQueens[i]], _squareOf[sideQueens[j]])} measured";
        return sum != Sum(pairs) ? $"{side} pair sum {sum} tracked, {Sum(pairs)} summed" : null;
    }
}
