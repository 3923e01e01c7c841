/*
 * Answers ray and box queries over colliders that are filed in a grid of square cells on x and z.
 * A query calls Sync first, then goes through the large list, and then visits only cells inside
 * the occupied range. The ray query walks cell by cell along the ray and hands candidates to
 * TestRay, which keeps the nearest hit; Gather scans a rectangle of cells and appends what passes
 * the entry test. Ray queries mark the colliders they meet with a stamp, so they change shared
 * state although they only report a hit.
 */
using System.Numerics;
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

    /// <summary>
    /// Number of the latest ray query. A collider whose QueryStamp equals it was already handled in
    /// that query, which spares clearing marks in between.
    /// </summary>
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
        // The distance test is negated so that NaN is refused along with zero and negative values;
        // positive infinity passes.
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

        // A minimum above the maximum marks an empty grid. Clipping lets the walk begin at t0,
        // where the ray enters the occupied range, instead of stepping there from the origin.
        if (occupiedMinX <= occupiedMaxX && ClipToOccupied(origin, dir, best, out float t0, out float t1))
        {
            var start = origin + dir * t0;
            int ix = CellOf(start.X);
            int iz = CellOf(start.Z);
            int stepX = dir.X > 0f ? 1 : -1;
            int stepZ = dir.Z > 0f ? 1 : -1;
            // tDelta is the ray length that crosses one cell, and tMax the distance at which the
            // next border on that axis is met. With x = 5, dir.X = 1 and t0 = 0, ix is 1, tMaxX is
            // 8 - 5 = 3 and tDeltaX is 4. An axis the ray hardly moves along gets infinity, so its
            // border is not reached.
            float tDeltaX = MathF.Abs(dir.X) > 1e-9f ? CellSize / MathF.Abs(dir.X) : float.PositiveInfinity;
            float tDeltaZ = MathF.Abs(dir.Z) > 1e-9f ? CellSize / MathF.Abs(dir.Z) : float.PositiveInfinity;
            float tMaxX = MathF.Abs(dir.X) > 1e-9f ? t0 + ((stepX > 0 ? (ix + 1) * CellSize : ix * CellSize) - start.X) / dir.X : float.PositiveInfinity;
            float tMaxZ = MathF.Abs(dir.Z) > 1e-9f ? t0 + ((stepZ > 0 ? (iz + 1) * CellSize : iz * CellSize) - start.Z) / dir.Z : float.PositiveInfinity;
            // Bounds the number of steps, so rounding cannot keep the loop running. The long casts
            // matter because two spans of up to 2,000,000,000 cells would overflow an int when
            // added.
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
                            // Different cells can share a bucket, so the entry's own cell must
                            // match before its shape is tested.
                            if (e.CellX == ix && e.CellZ == iz)
                            {
                                TestRay(owners[e.Proxy]!, queryStamp, origin, dir, layerMask, includeTriggers, filter, ref best, ref bestCollider, ref bestNormal);
                            }
                        }
                    }
                    while (!(entries = cells.Next(ref chunk)).IsEmpty);
                }

                float exit = MathF.Min(tMaxX, tMaxZ);
                // A collider is tested whole in the first cell where it is met, so best may lie
                // beyond this cell. Stopping before the next border reaches best could miss a
                // nearer hit in a cell between.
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

    /// <summary>Hashed colliders whose bounds may touch the box, each once, unfiltered and up to date.</summary>
    internal void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        Sync();
        // Large colliders are added without a bounds test, so a caller can receive some that are
        // far from the box.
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
                        // An entry counts only when each lane of both masks is set. No stamp is
                        // used here, so returning a collider once rests on this test, whose
                        // pattern also takes the query's first cell.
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

        // Marked before the filters run, so a rejected collider is not examined again in the next
        // cell it covers.
        c.QueryStamp = queryStamp;
        if (!Accepts(c, layerMask, includeTriggers) || (filter is not null && !filter(c)))
        {
            return;
        }

        // While nothing is found, a hit at exactly maxDistance still counts. At equal distance the
        // lower Serial wins, so two coincident colliders give the same answer whichever is met
        // first.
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

    /// <summary>
    /// Narrows t0..t1 to the stretch of the ray between two planes; a negative d meets max first,
    /// hence the swap. From o = -6 with d = 1, planes 0 and 8 give a = 6 and b = 14.
    /// </summary>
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

    /// <summary>
    /// Floor puts -0.5 in cell -1, where a plain cast would round to cell 0. The cap keeps huge
    /// coordinates within what the cast to int can hold.
    /// </summary>
    internal static int CellOf(float coordinate)
    {
        float cell = MathF.Floor(coordinate * (1f / CellSize));
        return cell < -1e9f ? -1_000_000_000 : cell > 1e9f ? 1_000_000_000 : (int)cell;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
