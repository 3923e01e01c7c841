using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// Puts the opaque batches (runs of equal sort key above the near rank: queue, blend, texture, mesh)
/// in order of the distance band of their nearest instance (under 4 m, then bands doubling up to
/// 512 m), so the crowd's bodies close to the camera are drawn before the stalls, walls and ground
/// they hide: the software rasteriser tests depth before shading and skips a block whose pixels all
/// lie behind what is already drawn. Batches in one band keep the order of their keys. Only batches
/// that write depth without blending move, and only among their own render queue; anything else
/// stays where the sort put it. With every moved draw writing depth and blending off, the nearest
/// surface wins whatever the order; only two surfaces with exactly equal depth could swap, and bands
/// rather than exact distances keep those apart: the parts of one figure, whose faces lie within one
/// depth step of each other when it is far, have their nearest instances in one band and keep their
/// order. A batch keeps its instances in their order. Scratch only grows, so a steady frame allocates
/// nothing.
/// </summary>
internal sealed class BatchOrder
{
    /// <summary>Where the queue starts in a draw's sort key.</summary>
    public const int QueueShift = 50;

    /// <summary>Where the blend class starts in an opaque draw's sort key (4 bits).</summary>
    public const int BlendShift = 46;

    /// <summary>Bits at the bottom of an opaque draw's key that rank it by distance inside its batch.</summary>
    public const int NearBits = 13;

    public const long NearMask = (1L << NearBits) - 1;

    /// <summary>The near rank's steps (1/16 m) in the nearest band, 4 m.</summary>
    private const int FirstBandShift = 6;

    private int[] groupStart = new int[256];
    private int[] groupLength = new int[256];

    // Per batch of a stretch being reordered: its band above, its place in the stretch below, so a
    // plain sort of these numbers is a stable sort of the batches by band.
    private long[] ranked = new long[256];
    private long[] keyScratch = new long[1024];
    private int[] indexScratch = new int[1024];

    /// <summary>Batches moved in the last <see cref="Apply"/> (0: the order stayed as sorted).</summary>
    public int Moved { get; private set; }

    /// <summary>
    /// Reorders the opaque batches of sorted <paramref name="keys"/> and their <paramref name="indices"/>
    /// in place, keys and indices together. With <paramref name="mayMove"/> false (some opaque draw
    /// of the frame writes no depth) nothing moves.
    /// </summary>
    public void Apply(long[] keys, int[] indices, int count, bool mayMove)
    {
        Moved = 0;
        if (!mayMove || count < 2)
        {
            return;
        }

        int groups = FindBatches(keys, count);
        int g = 0;
        while (g < groups)
        {
            long key = keys[groupStart[g]];
            if (!Movable(key))
            {
                g++;
                continue;
            }

            long queue = key >> QueueShift;
            int end = g + 1;
            while (end < groups && Movable(keys[groupStart[end]]) && keys[groupStart[end]] >> QueueShift == queue)
            {
                end++;
            }

            Reorder(keys, indices, g, end);
            g = end;
        }
    }

    /// <summary>Whether a draw with this key writes depth unblended (given the frame's draws all write depth), so its batch may move.</summary>
    public static bool Movable(long key)
    {
        if (key >> QueueShift >= Material.FirstBlendedQueue)
        {
            return false;
        }

        var blend = (BlendClass)((key >> BlendShift) & 0xF);
        return blend is BlendClass.Opaque or BlendClass.Cutout;
    }

    /// <summary>The distance band of a draw's near rank: 0 under 4 m, then one more for each doubling.</summary>
    public static int Band(long key) => 64 - BitOperations.LeadingZeroCount((ulong)((key & NearMask) >> FirstBandShift));

    /// <summary>Marks where each batch of the opaque part starts and how long it is; stops at the first blended queue.</summary>
    private int FindBatches(long[] keys, int count)
    {
        int groups = 0;
        long current = 0;
        int i = 0;
        for (; i < count; i++)
        {
            long key = keys[i];
            if (key >> QueueShift >= Material.FirstBlendedQueue)
            {
                break;
            }

            long batch = key >> NearBits;
            if (groups > 0 && batch == current)
            {
                continue;
            }

            if (groups == groupStart.Length)
            {
                Array.Resize(ref groupStart, groups * 2);
                Array.Resize(ref groupLength, groups * 2);
            }

            if (groups > 0)
            {
                groupLength[groups - 1] = i - groupStart[groups - 1];
            }

            groupStart[groups++] = i;
            current = batch;
        }

        if (groups > 0)
        {
            groupLength[groups - 1] = i - groupStart[groups - 1];
        }

        return groups;
    }

    /// <summary>Sorts batches first..end (one stretch, adjacent in the keys) by the band of their nearest instance, stably.</summary>
    private void Reorder(long[] keys, int[] indices, int first, int end)
    {
        int n = end - first;
        if (n < 2)
        {
            return;
        }

        if (ranked.Length < n)
        {
            ranked = new long[Math.Max(n, ranked.Length * 2)];
        }

        bool inOrder = true;
        long previous = -1;
        for (int k = 0; k < n; k++)
        {
            long rank = Band(keys[groupStart[first + k]]);
            inOrder &= rank >= previous;
            previous = rank;
            ranked[k] = (rank << 32) | (uint)k;
        }

        if (inOrder)
        {
            return;
        }

        Array.Sort(ranked, 0, n);
        int from = groupStart[first];
        int length = groupStart[end - 1] + groupLength[end - 1] - from;
        if (keyScratch.Length < length)
        {
            keyScratch = new long[Math.Max(length, keyScratch.Length * 2)];
            indexScratch = new int[keyScratch.Length];
        }

        int at = 0;
        for (int k = 0; k < n; k++)
        {
            int place = (int)(uint)ranked[k];
            int g = first + place;
            Array.Copy(keys, groupStart[g], keyScratch, at, groupLength[g]);
            Array.Copy(indices, groupStart[g], indexScratch, at, groupLength[g]);
            at += groupLength[g];
            if (place != k)
            {
                Moved++;
            }
        }

        Array.Copy(keyScratch, 0, keys, from, length);
        Array.Copy(indexScratch, 0, indices, from, length);
    }
}
