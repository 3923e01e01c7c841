using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// Sorts 64-bit keys with an index each, least significant digit first (stable: equal keys keep their
/// order). Only the bits where some keys differ decide anything, so the digits (up to 11 bits each)
/// are laid over those bits alone, skipping the stretches every key shares: the draw keys' fields
/// leave wide gaps. A long list is first split on its highest differing bit (opaque draws below,
/// blended ones above), and the two parts, each with fewer differing bits of its own, are sorted side by
/// side. Scratch buffers only grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class KeySorter
{
    /// <summary>Shortest list that is split and sorted in two parts side by side.</summary>
    public const int SplitFrom = 4096;

    private const ulong SignBit = 1UL << 63;

    private readonly DigitSort whole = new();
    private readonly DigitSort[] parts = { new(), new() };
    private readonly Action<int, int> sortParts;

    // Where the split is made; afterwards each part's scratch, side by side as the parts lie.
    private long[] splitKeys = new long[1024];
    private int[] splitIndices = new int[1024];
    private long[]? partKeys;
    private int[]? partIndices;
    private int partSplit;
    private int partCount;

    public KeySorter() => sortParts = SortParts;

    /// <summary>Sorts the first <paramref name="count"/> keys and their indices on this thread.</summary>
    public void Sort(long[] keys, int[] indices, int count)
    {
        if (splitKeys.Length < count)
        {
            splitKeys = new long[Math.Max(count, splitKeys.Length * 2)];
            splitIndices = new int[splitKeys.Length];
        }

        whole.Sort(keys.AsSpan(0, count), indices.AsSpan(0, count), splitKeys, splitIndices);
    }

    /// <summary>Sorts as <see cref="Sort(long[], int[], int)"/> does, a long list in two parts on the pass.</summary>
    public void Sort(long[] keys, int[] indices, int count, ParallelPass pass)
    {
        if (count < SplitFrom)
        {
            Sort(keys, indices, count);
            return;
        }

        // Keys are sorted as signed numbers: flipping the sign bit orders them as unsigned ones.
        ulong differ = DifferingBits(keys.AsSpan(0, count));

        if (differ == 0)
        {
            return;
        }

        // Every key agrees above the highest differing bit, so the keys without it all come before
        // those with it; a stable split on it keeps equal keys in order.
        int top = 63 - BitOperations.LeadingZeroCount(differ);
        ulong bit = 1UL << top;
        if (splitKeys.Length < count)
        {
            splitKeys = new long[Math.Max(count, splitKeys.Length * 2)];
            splitIndices = new int[splitKeys.Length];
        }

        int below = 0;
        for (int i = 0; i < count; i++)
        {
            if ((((ulong)keys[i] ^ SignBit) & bit) == 0)
            {
                below++;
            }
        }

        int low = 0;
        int high = below;
        for (int i = 0; i < count; i++)
        {
            long key = keys[i];
            int at = (((ulong)key ^ SignBit) & bit) == 0 ? low++ : high++;
            splitKeys[at] = key;
            splitIndices[at] = indices[i];
        }

        Array.Copy(splitKeys, keys, count);
        Array.Copy(splitIndices, indices, count);
        partKeys = keys;
        partIndices = indices;
        partSplit = below;
        partCount = count;
        pass.Run(2, 1, sortParts);
        partKeys = null;
        partIndices = null;
    }

    /// <summary>Sorts part 0 (below the split) or 1; each has its own scratch, so both run at once.</summary>
    private void SortParts(int start, int end)
    {
        for (int part = start; part < end; part++)
        {
            int from = part == 0 ? 0 : partSplit;
            int length = part == 0 ? partSplit : partCount - partSplit;
            parts[part].Sort(partKeys.AsSpan(from, length), partIndices.AsSpan(from, length), splitKeys.AsSpan(from, length), splitIndices.AsSpan(from, length));
        }
    }

    /// <summary>The bits where some key differs from the first; only they decide the order.</summary>
    private static ulong DifferingBits(ReadOnlySpan<long> keys)
    {
        ulong first = (ulong)keys[0];
        ulong differ = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            differ |= (ulong)keys[i] ^ first;
        }

        return differ;
    }

    /// <summary>A least-significant-digit sort with its own count tables, on scratch it is given.</summary>
    private sealed class DigitSort
    {
        private const int MaxDigitBits = 11;
        private const int MaxDigits = (64 + MaxDigitBits - 1) / MaxDigitBits;

        // One count table per digit, all filled in a single read of the keys.
        private readonly int[] histograms = new int[MaxDigits << MaxDigitBits];
        private readonly int[] digitShift = new int[MaxDigits];

        /// <summary>Sorts the keys and indices; the scratch must hold at least as many.</summary>
        public void Sort(Span<long> keys, Span<int> indices, Span<long> keyScratch, Span<int> indexScratch)
        {
            int count = keys.Length;
            if (count < 2)
            {
                return;
            }

            ulong differ = DifferingBits(keys);

            if (differ == 0)
            {
                return;
            }

            // Digits from the lowest differing bit up, each starting at the next bit that differs.
            int digits = 0;
            const uint mask = (1u << MaxDigitBits) - 1;
            ulong left = differ;
            while (left != 0)
            {
                int shift = BitOperations.TrailingZeroCount(left);
                digitShift[digits++] = shift;
                left = shift + MaxDigitBits >= 64 ? 0 : left & (ulong.MaxValue << (shift + MaxDigitBits));
            }

            var counts = histograms.AsSpan(0, digits << MaxDigitBits);
            counts.Clear();
            for (int i = 0; i < count; i++)
            {
                ulong key = (ulong)keys[i] ^ SignBit;
                for (int d = 0; d < digits; d++)
                {
                    counts[(d << MaxDigitBits) + (int)((key >> digitShift[d]) & mask)]++;
                }
            }

            Span<long> fromKeys = keys;
            Span<int> fromIndices = indices;
            Span<long> toKeys = keyScratch[..count];
            Span<int> toIndices = indexScratch[..count];
            for (int d = 0; d < digits; d++)
            {
                var histogram = counts.Slice(d << MaxDigitBits, 1 << MaxDigitBits);
                int offset = 0;
                for (int b = 0; b < histogram.Length; b++)
                {
                    int n = histogram[b];
                    histogram[b] = offset;
                    offset += n;
                }

                int shift = digitShift[d];
                for (int i = 0; i < count; i++)
                {
                    long key = fromKeys[i];
                    int at = histogram[(int)((((ulong)key ^ SignBit) >> shift) & mask)]++;
                    toKeys[at] = key;
                    toIndices[at] = fromIndices[i];
                }

                var swapKeys = fromKeys;
                fromKeys = toKeys;
                toKeys = swapKeys;
                var swapIndices = fromIndices;
                fromIndices = toIndices;
                toIndices = swapIndices;
            }

            if (digits % 2 == 1)
            {
                fromKeys.CopyTo(keys);
                fromIndices.CopyTo(indices);
            }
        }
    }
}
