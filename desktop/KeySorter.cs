using System.Numerics;

namespace MarketBrawl.Desktop;

/// <summary>
/// Sorts 64-bit keys with an index each, least significant digit first (stable: equal keys keep their
/// order). Only the bits where some keys differ decide anything, so the digits (up to 11 bits each)
/// are laid over those bits alone, skipping the stretches every key shares: the draw keys' fields
/// leave wide gaps, so a frame's keys take about six passes instead of eight. Scratch buffers only
/// grow, so a steady frame allocates nothing.
/// </summary>
internal sealed class KeySorter
{
    private const int MaxDigitBits = 11;
    private const int MaxDigits = (64 + MaxDigitBits - 1) / MaxDigitBits;
    private const ulong SignBit = 1UL << 63;

    private long[] keyScratch = new long[1024];
    private int[] indexScratch = new int[1024];

    // One count table per digit, all filled in a single read of the keys.
    private readonly int[] histograms = new int[MaxDigits << MaxDigitBits];
    private readonly int[] digitShift = new int[MaxDigits];

    public void Sort(long[] keys, int[] indices, int count)
    {
        if (count < 2)
        {
            return;
        }

        if (keyScratch.Length < count)
        {
            keyScratch = new long[Math.Max(count, keyScratch.Length * 2)];
            indexScratch = new int[keyScratch.Length];
        }

        // The bits where some key differs from the first; only they decide the order.
        ulong first = (ulong)keys[0];
        ulong differ = 0;
        for (int i = 0; i < count; i++)
        {
            differ |= (ulong)keys[i] ^ first;
        }

        if (differ == 0)
        {
            return;
        }

        // Digits from the lowest differing bit up, each starting at the next bit that differs.
        int digits = 0;
        int mask = (1 << MaxDigitBits) - 1;
        ulong left = differ;
        while (left != 0)
        {
            int shift = BitOperations.TrailingZeroCount(left);
            digitShift[digits++] = shift;
            left = shift + MaxDigitBits >= 64 ? 0 : left & (ulong.MaxValue << (shift + MaxDigitBits));
        }

        // Keys are sorted as signed numbers: flipping the sign bit orders them as unsigned ones.
        var counts = histograms.AsSpan(0, digits << MaxDigitBits);
        counts.Clear();
        for (int i = 0; i < count; i++)
        {
            ulong key = (ulong)keys[i] ^ SignBit;
            for (int d = 0; d < digits; d++)
            {
                counts[(d << MaxDigitBits) + (int)((key >> digitShift[d]) & (uint)mask)]++;
            }
        }

        long[] fromKeys = keys;
        int[] fromIndices = indices;
        long[] toKeys = keyScratch;
        int[] toIndices = indexScratch;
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
                int at = histogram[(int)((((ulong)key ^ SignBit) >> shift) & (uint)mask)]++;
                toKeys[at] = key;
                toIndices[at] = fromIndices[i];
            }

            (fromKeys, toKeys) = (toKeys, fromKeys);
            (fromIndices, toIndices) = (toIndices, fromIndices);
        }

        if (!ReferenceEquals(fromKeys, keys))
        {
            Array.Copy(fromKeys, keys, count);
            Array.Copy(fromIndices, indices, count);
        }
    }
}
