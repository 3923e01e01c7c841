namespace MarketBrawl.Desktop;

/// <summary>
/// Sorts 64-bit keys with an index each, least significant byte first (stable: equal keys keep their
/// order), skipping the bytes every key shares. Scratch buffers only grow, so a steady frame
/// allocates nothing.
/// </summary>
internal sealed class KeySorter
{
    private long[] keyScratch = new long[1024];
    private int[] indexScratch = new int[1024];

    // One count table per byte, all filled in a single read of the keys.
    private readonly int[] histograms = new int[8 * 256];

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

        // Every byte's counts from one read (a pass only moves keys, it doesn't change how many hold
        // each byte), and the bytes where every key agrees, which decide nothing.
        Array.Clear(histograms);
        var counts = histograms.AsSpan();
        ulong first = (ulong)keys[0];
        ulong differ = 0;
        for (int i = 0; i < count; i++)
        {
            ulong key = (ulong)keys[i];
            differ |= key ^ first;
            counts[(int)(key & 0xFF)]++;
            counts[256 + (int)((key >> 8) & 0xFF)]++;
            counts[512 + (int)((key >> 16) & 0xFF)]++;
            counts[768 + (int)((key >> 24) & 0xFF)]++;
            counts[1024 + (int)((key >> 32) & 0xFF)]++;
            counts[1280 + (int)((key >> 40) & 0xFF)]++;
            counts[1536 + (int)((key >> 48) & 0xFF)]++;
            counts[1792 + (int)(key >> 56)]++;
        }

        long[] fromKeys = keys;
        int[] fromIndices = indices;
        long[] toKeys = keyScratch;
        int[] toIndices = indexScratch;
        for (int shift = 0; shift < 64; shift += 8)
        {
            if (((differ >> shift) & 0xFF) == 0)
            {
                continue;
            }

            var histogram = counts.Slice(shift * 32, 256);

            // Keys are sorted as signed numbers: the top byte's sign bit puts negatives first.
            int offset = 0;
            if (shift == 56)
            {
                for (int b = 128; b < 256; b++)
                {
                    int n = histogram[b];
                    histogram[b] = offset;
                    offset += n;
                }

                for (int b = 0; b < 128; b++)
                {
                    int n = histogram[b];
                    histogram[b] = offset;
                    offset += n;
                }
            }
            else
            {
                for (int b = 0; b < 256; b++)
                {
                    int n = histogram[b];
                    histogram[b] = offset;
                    offset += n;
                }
            }

            for (int i = 0; i < count; i++)
            {
                long key = fromKeys[i];
                int at = histogram[(int)((ulong)key >> shift) & 0xFF]++;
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
