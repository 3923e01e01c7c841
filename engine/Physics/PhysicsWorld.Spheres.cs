using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace MarketBrawl.Engine;

/// <summary>The sphere queries: the hash's cells in the sphere's box, their entries' bounds, then each candidate's exact shape.</summary>
public sealed partial class PhysicsWorld
{
    // Keys of a sphere query's hits, the order they joined the world high and their slot low.
    private long[] found = new long[64];
    // Slots of a small sphere query's candidates: four buckets' first entries at 0, 4, 8 and 12,
    // then those spilled; reused by every query.
    private const int SpillStart = 16;
    private int[] picked = new int[64];

    /// <summary>
    /// Colliders touching the sphere, each once, in a stable order (the order they joined the
    /// world), as many as fit in <paramref name="results"/>; returns how many were written.
    /// </summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        ArgumentNullException.ThrowIfNull(results);
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return 0;
        }

        int count = CollectSphere(center, radius, layerMask, includeTriggers, firstOnly: false);

        // Insertion sort: result sets are small, and this keeps the order independent of hashing.
        var keys = found;
        for (int i = 1; i < count; i++)
        {
            long key = keys[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > key)
            {
                keys[j + 1] = keys[j];
                j--;
            }

            keys[j + 1] = key;
        }

        int written = Math.Min(count, results.Length);
        var colliderOwners = owners;
        if (results.GetType() == typeof(Collider[]))
        {
            // An array of exactly this type takes any collider, so the store's type check is skipped.
            ref var first = ref MemoryMarshal.GetArrayDataReference(results);
            for (int i = 0; i < written; i++)
            {
                Unsafe.Add(ref first, i) = colliderOwners[(int)keys[i]]!;
            }
        }
        else
        {
            for (int i = 0; i < written; i++)
            {
                results[i] = colliderOwners[(int)keys[i]]!;
            }
        }

        return written;
    }

    /// <summary>True when any collider on the layers touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }

        return CollectSphere(center, radius, layerMask, includeTriggers, firstOnly: true) > 0;
    }

    /// <summary>Keys of the colliders that pass the filters and touch the sphere, written to <see cref="found"/> unordered.</summary>
    private int CollectSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, bool firstOnly)
    {
        Sync();
        int count = 0;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (Refresh(c))
            {
                QueueRehash(c);
            }

            if (Accepts(c, layerMask, includeTriggers) && ShapeMath.SphereOverlaps(shapes[c.Proxy], center, radius))
            {
                Found(ref count, c.Proxy);
                if (firstOnly)
                {
                    return 1;
                }
            }
        }

        if (occupiedMinX > occupiedMaxX)
        {
            return count;
        }

        float minX = center.X - radius;
        float maxX = center.X + radius;
        float minZ = center.Z - radius;
        float maxZ = center.Z + radius;
        int x0 = Math.Max(CellOf(minX), occupiedMinX);
        int x1 = Math.Min(CellOf(maxX), occupiedMaxX);
        int z0 = Math.Max(CellOf(minZ), occupiedMinZ);
        int z1 = Math.Min(CellOf(maxZ), occupiedMaxZ);
        var low = ColliderProxy.QueryLow(new Vector3(minX, center.Y - radius, minZ));
        var high = ColliderProxy.QueryHigh(new Vector3(maxX, center.Y + radius, maxZ), includeTriggers);
        if ((uint)(x1 - x0) <= 1 && (uint)(z1 - z0) <= 1)
        {
            return CollectSmall(x0, z0, x1 - x0, z1 - z0, low, high, center, radius, layerMask, firstOnly, count);
        }

        var bounds = proxies;
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                CellEntry.Pattern(x, z, x0, z0, out var mask, out var pattern);
                var entries = cells.First(CellBuckets.Of(x, z), out int chunk);
                do
                {
                    // The slots whose cell and bounds pass, found without a branch; the exact test
                    // only for those.
                    for (uint passed = Candidates(entries, bounds, mask, pattern, low, high); passed != 0; passed &= passed - 1)
                    {
                        int proxy = entries[BitOperations.TrailingZeroCount(passed)].Proxy;
                        if (!Touches(proxy, center, radius, layerMask))
                        {
                            continue;
                        }

                        Found(ref count, proxy);
                        if (firstOnly)
                        {
                            return 1;
                        }
                    }
                }
                while (!(entries = cells.Next(ref chunk)).IsEmpty);
            }
        }

        return count;
    }

    /// <summary>
    /// A query box within 2 x 2 cells, as most are: the first entries of its cells tested at once,
    /// without a branch, so only the range's shape, the candidates found and a crowded bucket's
    /// spill decide what runs.
    /// </summary>
    private int CollectSmall(int x0, int z0, int wide, int deep, Vector128<float> low, Vector128<float> high, Vector3 center, float radius, int layerMask, bool firstOnly, int count)
    {
        // A rectangle query reports a collider from its lowest cell in range only (see CellEntry.Pattern).
        var mask = Vector128.Create(0, -1, -1, 0);
        var origin = Vector128.Create(0, x0, z0, 0);
        var column = Vector128.Create(0, 1, 0, CellEntry.FirstColumn);
        var row = Vector128.Create(0, 0, 1, CellEntry.FirstRow);
        var flags = Vector128.Create(0, 0, 0, -1);
        var mask10 = mask | (flags & column);
        var mask01 = mask | (flags & row);
        var mask11 = mask | (flags & (row | column));
        var pattern10 = origin + column;
        var pattern01 = origin + row;
        var pattern11 = pattern10 + row;
        int b00 = CellBuckets.Of(x0, z0);
        int b10 = CellBuckets.Of(x0 + 1, z0);
        int b01 = CellBuckets.Of(x0, z0 + 1);
        int b11 = CellBuckets.Of(x0 + 1, z0 + 1);
        uint passed;
        int chunk00;
        int chunk10 = -1;
        int chunk01 = -1;
        int chunk11 = -1;
        switch (wide | (deep << 1))
        {
            case 0:
                passed = FirstCandidates(b00, mask, origin, low, high, 0, out chunk00);
                break;
            case 1:
                passed = FirstCandidates(b00, mask, origin, low, high, 0, out chunk00)
                    | FirstCandidates(b10, mask10, pattern10, low, high, 4, out chunk10);
                break;
            case 2:
                passed = FirstCandidates(b00, mask, origin, low, high, 0, out chunk00)
                    | FirstCandidates(b01, mask01, pattern01, low, high, 8, out chunk01);
                break;
            default:
                passed = FirstCandidates(b00, mask, origin, low, high, 0, out chunk00)
                    | FirstCandidates(b10, mask10, pattern10, low, high, 4, out chunk10)
                    | FirstCandidates(b01, mask01, pattern01, low, high, 8, out chunk01)
                    | FirstCandidates(b11, mask11, pattern11, low, high, 12, out chunk11);
                break;
        }

        var pick = picked;
        for (; passed != 0; passed &= passed - 1)
        {
            int proxy = pick[BitOperations.TrailingZeroCount(passed)];
            if (Touches(proxy, center, radius, layerMask))
            {
                Found(ref count, proxy);
                if (firstOnly)
                {
                    return 1;
                }
            }
        }

        // Every chunk index is -1 unless a bucket spilled.
        if ((chunk00 & chunk10 & chunk01 & chunk11) >= 0)
        {
            int end = SpillCandidates(chunk00, mask, origin, SpillStart, low, high);
            end = SpillCandidates(chunk10, mask10, pattern10, end, low, high);
            end = SpillCandidates(chunk01, mask01, pattern01, end, low, high);
            end = SpillCandidates(chunk11, mask11, pattern11, end, low, high);
            pick = picked;
            for (int i = SpillStart; i < end; i++)
            {
                int proxy = pick[i];
                if (Touches(proxy, center, radius, layerMask))
                {
                    Found(ref count, proxy);
                    if (firstOnly)
                    {
                        return 1;
                    }
                }
            }
        }

        return count;
    }

    /// <summary>
    /// The bucket's three first slots written to <see cref="picked"/> from <paramref name="at"/>, with
    /// a bit (from <paramref name="at"/>) for each that is the cell's, reports from it and whose
    /// bounds touch the query box's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private uint FirstCandidates(int bucket, Vector128<int> mask, Vector128<int> pattern, Vector128<float> low, Vector128<float> high, int at, out int chunk)
    {
        var entries = cells.First(bucket, out chunk);
        var bounds = proxies;
        ref int pick = ref MemoryMarshal.GetArrayDataReference(picked);
        ref readonly var e0 = ref entries[0];
        ref readonly var e1 = ref entries[1];
        ref readonly var e2 = ref entries[2];
        Unsafe.Add(ref pick, at) = e0.Proxy;
        Unsafe.Add(ref pick, at + 1) = e1.Proxy;
        Unsafe.Add(ref pick, at + 2) = e2.Proxy;
        var rejected0 = ~CellEntry.Matches(e0, mask, pattern) | bounds[e0.Proxy].Apart(low, high);
        var rejected1 = ~CellEntry.Matches(e1, mask, pattern) | bounds[e1.Proxy].Apart(low, high);
        var rejected2 = ~CellEntry.Matches(e2, mask, pattern) | bounds[e2.Proxy].Apart(low, high);
        uint bits = (rejected0 == Vector128<int>.Zero ? 1u : 0u) | (rejected1 == Vector128<int>.Zero ? 2u : 0u) | (rejected2 == Vector128<int>.Zero ? 4u : 0u);
        return bits << at;
    }

    /// <summary>The candidates among a crowded bucket's spilled entries, appended to <see cref="picked"/> at <paramref name="end"/>; the new end.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private int SpillCandidates(int chunk, Vector128<int> mask, Vector128<int> pattern, int end, Vector128<float> low, Vector128<float> high)
    {
        var bounds = proxies;
        ReadOnlySpan<CellEntry> entries;
        while (!(entries = cells.Next(ref chunk)).IsEmpty)
        {
            if (picked.Length - end < entries.Length)
            {
                Array.Resize(ref picked, picked.Length * 2);
            }

            var pick = picked;
            for (int i = 0; i < entries.Length; i++)
            {
                ref readonly var e = ref entries[i];
                pick[end] = e.Proxy;
                var rejected = ~CellEntry.Matches(e, mask, pattern) | bounds[e.Proxy].Apart(low, high);
                end += rejected == Vector128<int>.Zero ? 1 : 0;
            }
        }

        return end;
    }

    /// <summary>A bit for each slot (at most 32) that is the cell's, reports from it and whose bounds touch the query box's.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static uint Candidates(ReadOnlySpan<CellEntry> entries, ColliderProxy[] bounds, Vector128<int> mask, Vector128<int> pattern, Vector128<float> low, Vector128<float> high)
    {
        uint passed = 0;
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var e = ref entries[i];
            var rejected = ~CellEntry.Matches(e, mask, pattern) | bounds[e.Proxy].Apart(low, high);
            passed |= (rejected == Vector128<int>.Zero ? 1u : 0u) << i;
        }

        return passed;
    }

    /// <summary>The exact test of a hashed collider whose bounds touch the sphere's. Hashed colliders are live: leaving the world removes them from the hash.</summary>
    private bool Touches(int proxy, Vector3 center, float radius, int layerMask) =>
        ShapeMath.SphereOverlaps(shapes[proxy], center, radius) && (layerMask == AllLayers || (layerMask & (1 << owners[proxy]!.Object.Layer)) != 0);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Found(ref int count, int proxy)
    {
        if (count == found.Length)
        {
            Array.Resize(ref found, found.Length * 2);
        }

        found[count++] = ((long)proxies[proxy].Serial << 32) | (uint)proxy;
    }
}
