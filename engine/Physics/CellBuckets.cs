using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>
/// The hash's buckets: an ordered list of cell entries each, appended to at the end and removed
/// from by moving the last entry into the gap, so the order a query visits them in follows only
/// from the order of the changes. A bucket's first entries share one cache line; crowded buckets
/// spill into chained chunks from one pool that only grows while the hash holds more entries than
/// it ever did. Unused slots hold <see cref="CellEntry.Empty"/>, which no cell matches, so a walk
/// reads whole slots and chunks without counting.
/// </summary>
internal sealed class CellBuckets
{
    public const int Side = 64;
    public const int BucketCount = Side * Side;

    private const int ChunkShift = 3;
    private const int ChunkSize = 1 << ChunkShift;

    /// <summary>Entries per bucket, apart from the buckets so that a walk over empty cells stays in a few cache lines.</summary>
    public readonly int[] Counts = new int[BucketCount];

    private readonly Bucket[] buckets = CreateBuckets();
    private CellEntry[] chunkEntries = new CellEntry[ChunkSize * 256];
    private int[] chunkNext = new int[256];
    private int chunksUsed;
    private int freeChunk = -1;

    // The table wraps the plane every 64 cells, so neighbouring cells sit side by side in memory.
    public static int Of(int x, int z) => ((z & (Side - 1)) * Side) + (x & (Side - 1));

    /// <summary>
    /// The bucket's first slots, filled or not; <paramref name="chunk"/> is the first spill chunk
    /// for <see cref="Next"/>, or -1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<CellEntry> First(int bucket, out int chunk)
    {
        ref var b = ref buckets[bucket];
        chunk = b.FirstChunk;
        return MemoryMarshal.CreateReadOnlySpan(ref b.Inline[0], Bucket.InlineSlots);
    }

    /// <summary>The chunk's slots, filled or not, and the chunk after it (-1 after the last); empty once past the last.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ReadOnlySpan<CellEntry> Next(scoped ref int chunk)
    {
        int current = chunk;
        if (current < 0)
        {
            return default;
        }

        chunk = chunkNext[current];
        return new ReadOnlySpan<CellEntry>(chunkEntries, current << ChunkShift, ChunkSize);
    }

    public void Add(int bucket, in CellEntry entry)
    {
        ref var b = ref buckets[bucket];
        int n = Counts[bucket];
        if (n < Bucket.InlineSlots)
        {
            b.Inline[n] = entry;
        }
        else
        {
            int spilled = n - Bucket.InlineSlots;
            if ((spilled & (ChunkSize - 1)) == 0)
            {
                int chunk = AllocateChunk();
                if (spilled == 0)
                {
                    b.FirstChunk = chunk;
                }
                else
                {
                    chunkNext[b.LastChunk] = chunk;
                }

                b.LastChunk = chunk;
            }

            chunkEntries[(b.LastChunk << ChunkShift) + (spilled & (ChunkSize - 1))] = entry;
        }

        Counts[bucket] = n + 1;
    }

    /// <summary>Removes the collider's entry for the cell; the bucket's last entry takes its place.</summary>
    public void Remove(int bucket, int proxy, int x, int z)
    {
        ref var b = ref buckets[bucket];
        int last = Counts[bucket] - 1;
        ref var found = ref Find(ref b, proxy, x, z);
        ref var tail = ref At(ref b, last);
        found = tail;
        tail = CellEntry.Empty;
        Counts[bucket] = last;
        int spilled = last - Bucket.InlineSlots;
        if (spilled >= 0 && (spilled & (ChunkSize - 1)) == 0)
        {
            // The last chunk just emptied.
            int emptied = b.LastChunk;
            if (spilled == 0)
            {
                b.FirstChunk = -1;
                b.LastChunk = -1;
            }
            else
            {
                int before = b.FirstChunk;
                while (chunkNext[before] != emptied)
                {
                    before = chunkNext[before];
                }

                chunkNext[before] = -1;
                b.LastChunk = before;
            }

            chunkNext[emptied] = freeChunk;
            freeChunk = emptied;
        }
    }

    private ref CellEntry Find(ref Bucket b, int proxy, int x, int z)
    {
        for (int i = 0; i < Bucket.InlineSlots; i++)
        {
            ref var e = ref b.Inline[i];
            if (e.Proxy == proxy && e.CellX == x && e.CellZ == z)
            {
                return ref e;
            }
        }

        for (int chunk = b.FirstChunk; chunk >= 0; chunk = chunkNext[chunk])
        {
            int start = chunk << ChunkShift;
            for (int i = start; i < start + ChunkSize; i++)
            {
                ref var e = ref chunkEntries[i];
                if (e.Proxy == proxy && e.CellX == x && e.CellZ == z)
                {
                    return ref e;
                }
            }
        }

        throw new InvalidOperationException("Collider missing from its hash cell.");
    }

    private ref CellEntry At(ref Bucket b, int index)
    {
        if (index < Bucket.InlineSlots)
        {
            return ref b.Inline[index];
        }

        // Only the last entry is asked for, and it sits in the last chunk.
        return ref chunkEntries[(b.LastChunk << ChunkShift) + ((index - Bucket.InlineSlots) & (ChunkSize - 1))];
    }

    private int AllocateChunk()
    {
        int chunk;
        if (freeChunk >= 0)
        {
            chunk = freeChunk;
            freeChunk = chunkNext[chunk];
        }
        else
        {
            if (chunksUsed == chunkNext.Length)
            {
                Array.Resize(ref chunkNext, chunkNext.Length * 2);
                Array.Resize(ref chunkEntries, chunkEntries.Length * 2);
            }

            chunk = chunksUsed++;
        }

        chunkNext[chunk] = -1;
        chunkEntries.AsSpan(chunk << ChunkShift, ChunkSize).Fill(CellEntry.Empty);
        return chunk;
    }

    private static Bucket[] CreateBuckets()
    {
        var table = new Bucket[BucketCount];
        for (int i = 0; i < table.Length; i++)
        {
            ref var b = ref table[i];
            b.FirstChunk = -1;
            b.LastChunk = -1;
            for (int k = 0; k < Bucket.InlineSlots; k++)
            {
                b.Inline[k] = CellEntry.Empty;
            }
        }

        return table;
    }

    /// <summary>64 bytes: the spill chain's ends and the first three entries.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    private struct Bucket
    {
        public const int InlineSlots = 3;

        [FieldOffset(0)]
        public int FirstChunk;

        [FieldOffset(4)]
        public int LastChunk;

        [FieldOffset(16)]
        public InlineEntries Inline;
    }

    [InlineArray(Bucket.InlineSlots)]
    private struct InlineEntries
    {
        private CellEntry first;
    }
}
