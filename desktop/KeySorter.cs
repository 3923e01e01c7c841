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
    private readonly int[] histogram = new int[256];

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

        // Bytes where every key agrees decide nothing: find them once.
        long first = keys[0];
        long differ = 0;
        for (int i = 1; i < count; i++)
        {
            differ |= keys[i] ^ first;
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

            Array.Clear(histogram);
            for (int i = 0; i < count; i++)
            {
                histogram[(int)((ulong)fromKeys[i] >> shift) & 0xFF]++;
            }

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
