using System.Runtime.CompilerServices;

namespace Amazons.AI;

/// <summary>
/// The inner levels' samples: how many moves a level draws, and the draws without replacement
/// turned into indices of the listing.
/// </summary>
internal sealed partial class Searcher
{
    // Enough for eight queens on the widest board.
    private static readonly int[] SampleSizes = SampleSizeTable(8 * SearchBoard.MovesBufferSize(SearchBoard.MaxWidth) + 1);

    // How many moves an inner level samples, by the number it has.
    private int[] _sampleSize = Array.Empty<int>();
    // A node above the leaves: its draws, and the listing indices they named so far, in order.
    private int[] _leafDraws = Array.Empty<int>(), _leafTaken = Array.Empty<int>();

    private static int[] SampleSizeTable(int count)
    {
        var table = new int[count];
        for (int n = 0; n < count; n++)
            table[n] = (int)MathF.Max(MathF.Sqrt(n / 5), 1.0f);
        return table;
    }

    /// <summary>Sizes the sample tables for a side with at most the given number of moves, less one.</summary>
    private void PrepareSampling(int most)
    {
        _sampleSize = most <= SampleSizes.Length ? SampleSizes : SampleSizeTable(most);
        if (_leafDraws.Length < _sampleSize[most - 1])
        {
            _leafDraws = new int[_sampleSize[most - 1]];
            _leafTaken = new int[_sampleSize[most - 1]];
        }
    }

    /// <summary>
    /// Draws picked.Length moves without replacement from a list of n, as taking each drawn entry
    /// out of the list would: each draw is an index among the entries left, turned into an index of
    /// the full listing. The drawn indices come back in drawing order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void DrawWithoutReplacement(int n, Span<int> picked)
    {
        int k = picked.Length;
        Span<int> removed = stackalloc int[k];
        for (int taken = 0; taken < k; taken++)
            picked[taken] = Resolve(_random.Range(0, n - taken), taken, removed);
    }

    /// <summary>
    /// Turns a draw among the entries left, after count earlier ones were taken out (their listing
    /// indices kept sorted in removed), into an index of the full listing, and takes it out too.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Resolve(int draw, int count, Span<int> removed)
    {
        int idx = draw, at = 0;
        while (at < count && removed[at] <= idx)
        {
            idx++;
            at++;
        }
        for (int j = count; j > at; j--)
            removed[j] = removed[j - 1];
        removed[at] = idx;
        return idx;
    }
}
