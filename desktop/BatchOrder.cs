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
/// order. A batch keeps its instances in their order.
/// <para>
/// The sorted keys and indices are not moved: the new order is a short list of segments (a place in
/// the draw order and where in the sorted order it reads from), walked by the threads that write the
/// instance data, so the main thread only looks at the batches' first keys. Scratch only grows, so a
/// steady frame allocates nothing.
/// </para>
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

    /// <summary>Bands a near rank falls in: under 4 m, then seven doublings to 512 m.</summary>
    private const int Bands = NearBits - FirstBandShift + 1;

    private int[] groupStart = new int[256];

    // Per batch of a stretch being reordered: its band; and the batches' places in the stretch, by band.
    private byte[] bandOf = new byte[256];
    private int[] banded = new int[256];

    // The draw order: segment s covers places segmentPlace[s] up to the next segment's place (or the
    // count) and reads the sorted order from segmentFrom[s] on.
    private int[] segmentPlace = new int[256];
    private int[] segmentFrom = new int[256];
    private int segments;
    private int total;

    /// <summary>Batches moved in the last <see cref="Apply"/> (0: the order stayed as sorted).</summary>
    public int Moved { get; private set; }

    /// <summary>Draws in the order, as many as were sorted.</summary>
    public int Count => total;

    /// <summary>Segments of the draw order (1 when nothing moved).</summary>
    public int Segments => segments;

    /// <summary>
    /// Works out the draw order of the <paramref name="count"/> sorted <paramref name="keys"/>. With
    /// <paramref name="mayMove"/> false (some opaque draw of the frame writes no depth) it stays the
    /// sorted order.
    /// </summary>
    public void Apply(long[] keys, int count, bool mayMove)
    {
        Moved = 0;
        segments = 0;
        total = count;
        if (mayMove && count > 1)
        {
            int groups = FindBatches(keys, count);
            int g = 0;
            while (g < groups)
            {
                long key = keys[groupStart[g]];
                if (!Movable(key))
                {
                    Place(groupStart[g], groupStart[g]);
                    g++;
                    continue;
                }

                long queue = key >> QueueShift;
                int end = g + 1;
                while (end < groups && Movable(keys[groupStart[end]]) && keys[groupStart[end]] >> QueueShift == queue)
                {
                    end++;
                }

                Reorder(keys, g, end);
                g = end;
            }

            int opaqueEnd = groupStart[groups];
            Place(opaqueEnd, opaqueEnd);
        }
        else
        {
            Place(0, 0);
        }
    }

    /// <summary>Where in the sorted order the draw at <paramref name="place"/> reads from.</summary>
    public int SourceOf(int place)
    {
        int s = SegmentAt(place);
        return segmentFrom[s] + (place - segmentPlace[s]);
    }

    /// <summary>The segment holding <paramref name="place"/>.</summary>
    public int SegmentAt(int place)
    {
        int low = 0;
        int high = segments - 1;
        while (low < high)
        {
            int middle = (low + high + 1) >> 1;
            if (segmentPlace[middle] <= place)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }

    /// <summary>The first place of segment <paramref name="segment"/>, or the count past the last.</summary>
    public int SegmentEnd(int segment) => segment + 1 < segments ? segmentPlace[segment + 1] : total;

    /// <summary>Where segment <paramref name="segment"/> reads the sorted order from.</summary>
    public int SegmentFrom(int segment) => segmentFrom[segment];

    /// <summary>Where segment <paramref name="segment"/> starts in the draw order.</summary>
    public int SegmentPlace(int segment) => segmentPlace[segment];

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

    /// <summary>
    /// Marks where each batch of the opaque part starts, and past the last one where the blended
    /// queues start; returns the number of batches. Batches are found by galloping over the sorted
    /// keys, so a batch of many instances costs a few looks, not one per instance.
    /// </summary>
    private int FindBatches(long[] keys, int count)
    {
        int opaqueEnd = FirstAtLeast(keys, 0, count, (long)Material.FirstBlendedQueue << QueueShift);
        int groups = 0;
        int i = 0;
        while (i < opaqueEnd)
        {
            if (groups + 1 >= groupStart.Length)
            {
                Array.Resize(ref groupStart, groupStart.Length * 2);
            }

            groupStart[groups++] = i;
            long next = ((keys[i] >> NearBits) + 1) << NearBits;
            int step = 1;
            int low = i + 1;
            while (low < opaqueEnd && keys[low] < next)
            {
                low += step;
                step <<= 1;
            }

            int from = low - (step >> 1);
            i = FirstAtLeast(keys, Math.Max(from, i + 1), Math.Min(low, opaqueEnd), next);
        }

        groupStart[groups] = opaqueEnd;
        return groups;
    }

    /// <summary>The first index in from..end whose key is at least <paramref name="value"/> (end if none); keys ascend.</summary>
    private static int FirstAtLeast(long[] keys, int from, int end, long value)
    {
        while (from < end)
        {
            int middle = (from + end) >>> 1;
            if (keys[middle] < value)
            {
                from = middle + 1;
            }
            else
            {
                end = middle;
            }
        }

        return from;
    }

    /// <summary>Lists batches first..end (one stretch, adjacent in the keys) in the draw order by the band of their nearest instance, stably.</summary>
    private void Reorder(long[] keys, int first, int end)
    {
        int n = end - first;
        if (banded.Length < n)
        {
            banded = new int[Math.Max(n, banded.Length * 2)];
            bandOf = new byte[banded.Length];
        }

        Span<int> starts = stackalloc int[Bands + 1];
        starts.Clear();
        bool inOrder = true;
        int previous = 0;
        for (int k = 0; k < n; k++)
        {
            int band = Band(keys[groupStart[first + k]]);
            inOrder &= band >= previous;
            previous = band;
            bandOf[k] = (byte)band;
            starts[band + 1]++;
        }

        int place = groupStart[first];
        if (inOrder)
        {
            Place(place, place);
            return;
        }

        // A counting sort by band: few bands, and it keeps the batches of one band in key order.
        for (int b = 1; b <= Bands; b++)
        {
            starts[b] += starts[b - 1];
        }

        for (int k = 0; k < n; k++)
        {
            banded[starts[bandOf[k]]++] = k;
        }

        for (int k = 0; k < n; k++)
        {
            int moved = banded[k];
            int g = first + moved;
            Place(place, groupStart[g]);
            place += groupStart[g + 1] - groupStart[g];
            if (moved != k)
            {
                Moved++;
            }
        }
    }

    /// <summary>Starts a segment at <paramref name="place"/> reading from <paramref name="from"/>, unless it simply continues the last one.</summary>
    private void Place(int place, int from)
    {
        if (segments > 0 && segmentFrom[segments - 1] + (place - segmentPlace[segments - 1]) == from)
        {
            return;
        }

        if (segments == segmentPlace.Length)
        {
            Array.Resize(ref segmentPlace, segments * 2);
            Array.Resize(ref segmentFrom, segments * 2);
        }

        segmentPlace[segments] = place;
        segmentFrom[segments++] = from;
    }
}
