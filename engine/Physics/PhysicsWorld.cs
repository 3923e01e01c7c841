using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;

namespace MarketBrawl.Engine;

/// <summary>
/// The colliders of one runtime in a spatial hash over the ground plane (x, z), and the queries
/// over them. Queries write into buffers the caller owns and return counts. Moved colliders are
/// picked up at the first query of each frame and fixed step; movers the engine drives (character
/// controllers, navigation agents) update their entries as they move.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    internal const float CellSize = 4f;

    private readonly Runtime runtime;

    // Keys of a sphere query's hits, the order they joined the world high and their slot low.
    private long[] found = new long[64];
    // Slots of a small sphere query's candidates: four buckets' first entries at 0, 4, 8 and 12,
    // then those spilled; reused by every query.
    private const int SpillStart = 16;
    private int[] picked = new int[64];
    private int stamp;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>
    /// The nearest collider on the ray within <paramref name="maxDistance"/>. A collider that
    /// contains the origin is not hit; a zero or non-finite direction hits nothing. Triggers are
    /// skipped unless asked for.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit, bool includeTriggers = false) =>
        RaycastCore(origin, direction, maxDistance, layerMask, includeTriggers, null, out hit);

    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers, bool includeTriggers = false) =>
        RaycastCore(origin, direction, maxDistance, layerMask, includeTriggers, null, out _);

    /// <summary>A ray cast over solid colliders that the filter accepts (for baking).</summary>
    internal bool RaycastFiltered(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, Func<Collider, bool> filter, out RaycastHit hit) =>
        RaycastCore(origin, direction, maxDistance, layerMask, false, filter, out hit);

    private bool RaycastCore(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool includeTriggers, Func<Collider, bool>? filter, out RaycastHit hit)
    {
        hit = default;
        float length = direction.Length();
        if (!IsFinite(origin) || !float.IsFinite(length) || length < 1e-5f || !(maxDistance > 0f))
        {
            return false;
        }

        var dir = direction / length;
        Sync();
        int queryStamp = ++stamp;
        float best = maxDistance;
        Collider? bestCollider = null;
        var bestNormal = Vector3.Zero;

        for (int i = 0; i < large.Count; i++)
        {
            TestRay(large[i], queryStamp, origin, dir, layerMask, includeTriggers, filter, ref best, ref bestCollider, ref bestNormal);
        }

        if (occupiedMinX <= occupiedMaxX && ClipToOccupied(origin, dir, best, out float t0, out float t1))
        {
            var start = origin + dir * t0;
            int ix = CellOf(start.X);
            int iz = CellOf(start.Z);
            int stepX = dir.X > 0f ? 1 : -1;
            int stepZ = dir.Z > 0f ? 1 : -1;
            float tDeltaX = MathF.Abs(dir.X) > 1e-9f ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
            float tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
            float tMaxX = MathF.Abs(dir.X) > 1e-9f ? t0 + ((stepX > 0 ? (ix + 1) * CellSize : ix * CellSize) - start.X) / dir.X : float.PositiveInfinity;
            float tMaxZ = MathF.Abs(dir.Z) > 1e-9f ? t0 + ((stepZ > 0 ? (iz + 1) * CellSize : iz * CellSize) - start.Z) / dir.Z : float.PositiveInfinity;
            long guard = ((long)occupiedMaxX - occupiedMinX) + ((long)occupiedMaxZ - occupiedMinZ) + 4;
            while (guard-- > 0)
            {
                int bucket = CellBuckets.Of(ix, iz);
                if (cells.Counts[bucket] != 0)
                {
                    var entries = cells.First(bucket, out int chunk);
                    do
                    {
                        for (int i = 0; i < entries.Length; i++)
                        {
                            ref readonly var e = ref entries[i];
                            if (e.CellX == ix && e.CellZ == iz)
                            {
                                TestRay(owners[e.Proxy]!, queryStamp, origin, dir, layerMask, includeTriggers, filter, ref best, ref bestCollider, ref bestNormal);
                            }
                        }
                    }
                    while (!(entries = cells.Next(ref chunk)).IsEmpty);
                }

                float exit = MathF.Min(tMaxX, tMaxZ);
                if (exit >= best || exit > t1)
                {
                    break;
                }

                if (tMaxX < tMaxZ)
                {
                    ix += stepX;
                    tMaxX += tDeltaX;
                }
                else
                {
                    iz += stepZ;
                    tMaxZ += tDeltaZ;
                }
            }
        }

        if (bestCollider is null)
        {
            return false;
        }

        hit.Collider = bestCollider;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = bestNormal;
        return true;
    }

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

    /// <summary>Hashed colliders whose bounds may touch the box, each once, unfiltered and up to date.</summary>
    internal void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        Sync();
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            if (Refresh(c))
            {
                QueueRehash(c);
            }

            into.Add(c);
        }

        if (occupiedMinX > occupiedMaxX)
        {
            return;
        }

        int x0 = Math.Max(CellOf(min.X), occupiedMinX);
        int x1 = Math.Min(CellOf(max.X), occupiedMaxX);
        int z0 = Math.Max(CellOf(min.Z), occupiedMinZ);
        int z1 = Math.Min(CellOf(max.Z), occupiedMaxZ);
        var counts = cells.Counts;
        var bounds = proxies;
        var low = ColliderProxy.QueryLow(min);
        var high = ColliderProxy.QueryHigh(max, includeTriggers: true);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int bucket = CellBuckets.Of(x, z);
                if (counts[bucket] == 0)
                {
                    continue;
                }

                CellEntry.Pattern(x, z, x0, z0, out var mask, out var pattern);
                var entries = cells.First(bucket, out int chunk);
                do
                {
                    for (int i = 0; i < entries.Length; i++)
                    {
                        ref readonly var e = ref entries[i];
                        if ((CellEntry.Matches(e, mask, pattern) & bounds[e.Proxy].Within(low, high)) == Vector128<int>.AllBitsSet)
                        {
                            into.Add(owners[e.Proxy]!);
                        }
                    }
                }
                while (!(entries = cells.Next(ref chunk)).IsEmpty);
            }
        }
    }

    private void TestRay(Collider c, int queryStamp, Vector3 origin, Vector3 dir, int layerMask, bool includeTriggers, Func<Collider, bool>? filter, ref float best, ref Collider? bestCollider, ref Vector3 bestNormal)
    {
        if (c.QueryStamp == queryStamp)
        {
            return;
        }

        c.QueryStamp = queryStamp;
        if (!Accepts(c, layerMask, includeTriggers) || (filter is not null && !filter(c)))
        {
            return;
        }

        if (ShapeMath.Ray(shapes[c.Proxy], origin, dir, best, out float t, out var normal) && (t < best || bestCollider is null || (t == best && c.Serial < bestCollider.Serial)))
        {
            best = t;
            bestCollider = c;
            bestNormal = normal;
        }
    }

    private static bool Accepts(Collider c, int layerMask, bool includeTriggers) =>
        (includeTriggers || !c.IsTrigger) && (layerMask & (1 << c.Object.Layer)) != 0 && !c.IsGone;

    private bool ClipToOccupied(Vector3 origin, Vector3 dir, float maxDistance, out float t0, out float t1)
    {
        float minX = occupiedMinX * CellSize;
        float maxX = (occupiedMaxX + 1) * CellSize;
        float minZ = occupiedMinZ * CellSize;
        float maxZ = (occupiedMaxZ + 1) * CellSize;
        t0 = 0f;
        t1 = maxDistance;
        return Clip(origin.X, dir.X, minX, maxX, ref t0, ref t1) && Clip(origin.Z, dir.Z, minZ, maxZ, ref t0, ref t1);
    }

    private static bool Clip(float o, float d, float min, float max, ref float t0, ref float t1)
    {
        if (MathF.Abs(d) < 1e-9f)
        {
            return o >= min && o <= max;
        }

        float a = (min - o) / d;
        float b = (max - o) / d;
        if (a > b)
        {
            (a, b) = (b, a);
        }

        t0 = MathF.Max(t0, a);
        t1 = MathF.Min(t1, b);
        return t0 <= t1;
    }

    internal static int CellOf(float coordinate)
    {
        float cell = MathF.Floor(coordinate * (1f / CellSize));
        return cell < -1e9f ? -1_000_000_000 : cell > 1e9f ? 1_000_000_000 : (int)cell;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
