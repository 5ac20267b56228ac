using System.Runtime.CompilerServices;
namespace Amazons.AI;

/// <summary>
/// The evaluation's arithmetic on a search board, in the exact order of single-precision operations
/// the scoring rule fixes, so a fast search scores every position exactly as the list version does.
/// </summary>
internal static class Evaluation
{
    /// <summary>
    /// Square roots of 0 to 2 x 16 x 16 in single precision: every squared distance (at most 2 x 15 x 15)
    /// and every mobility (at most 4 x 15) on the widest board.
    /// </summary>
    public static readonly float[] Sqrt = Enumerable.Range(0, 2 * 16 * 16 + 1).Select(n => MathF.Sqrt(n)).ToArray();

    /// <summary>Spread: distances within white's queens added, within black's subtracted, pairs in list order.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Spread(SearchBoard b, int[] white, int[] black)
    {
        float spread = 0f;
        for (int i = 0; i < white.Length; i++)
            for (int j = i + 1; j < white.Length; j++)
                spread += Distance(b, b.Queens[white[i]], b.Queens[white[j]]);
        for (int k = 0; k < black.Length; k++)
            for (int l = k + 1; l < black.Length; l++)
                spread -= Distance(b, b.Queens[black[k]], b.Queens[black[l]]);
        return spread;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static float Distance(SearchBoard b, int s1, int s2)
    {
        var columns = b.Columns;
        var rows = b.Rows;
        int dx = columns[s1] - columns[s2];
        int dy = rows[s1] - rows[s2];
        return Sqrt[dx * dx + dy * dy];
    }

    /// <summary>The score before its final truncation to a whole number.</summary>
    public static float RawScore(SearchBoard b, int[] white, int[] black, bool squareMoves)
    {
        float score = 0f;
        for (int q = 0; q < b.QueenCount; q++)
        {
            int n = b.CountMoves(b.Queens[q]);
            float term = squareMoves ? Sqrt[n] : n;
            if (b.IsWhite[q])
                score += term;
            else
                score -= term;
        }
        score += (int)Spread(b, white, black);
        return score;
    }
}
