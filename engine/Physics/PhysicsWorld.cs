using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The colliders of one runtime in a spatial hash over the ground plane (x, z), and the queries
/// over them. Queries write into buffers the caller owns and return counts. Moved colliders are
/// picked up at the first query of each frame and fixed step; movers the engine drives (character
/// controllers, navigation agents) update their entries as they move.
/// </summary>
public sealed class PhysicsWorld
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    internal const float CellSize = 4f;

    // Colliders covering more cells than this are tested by every query instead of being hashed.
    private const int LargeCellCount = 256;

    private readonly Runtime runtime;
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> large = new();
    private const int BucketSide = 64;
    private const int BucketCount = BucketSide * BucketSide;

    // Cells hash into a fixed table of buckets; colliders of cells that share a bucket are told
    // apart by their bounds, so a collision only costs a little extra testing.
    private const int InlineSlots = 2;

    // The first entries of every bucket live in one flat array; only crowded buckets spill over.
    private readonly CellEntry[] slots = new CellEntry[BucketCount * InlineSlots];
    // Crowded buckets spill into chains of fixed-size chunks from one shared pool; freed chunks are
    // reused, so the pool only grows while the hash holds more entries than it ever did.
    private const int ChunkSize = 8;
    private readonly int[] firstChunk = CreateChunkHeads();
    private CellEntry[] chunkEntries = new CellEntry[ChunkSize * 256];
    private int[] chunkNext = new int[256];
    private int chunksUsed;
    private int freeChunk = -1;
    private readonly int[] bucketCounts = new int[BucketCount];
    private readonly List<Collider> pendingRehash = new();
    private readonly List<Collider> scratch = new();
    private readonly List<Collider> triggerCandidates = new(256);
    // Sized for a crowd pressing on a few triggers, so a busier moment than the last does not grow them mid-run.
    private readonly List<(Collider Trigger, Collider Other)> newContacts = new(64);
    private HashSet<long> previousPairs = new(512);
    private HashSet<long> currentPairs = new(512);
    private int nextSerial;
    private int stamp;
    private long syncedFrame = -1;
    private int syncedFixed = -1;
    private int fixedSerial;
    private int occupiedMinX = int.MaxValue;
    private int occupiedMinZ = int.MaxValue;
    private int occupiedMaxX = int.MinValue;
    private int occupiedMaxZ = int.MinValue;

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
                int bucket = Bucket(ix, iz);
                for (int i = 0, n = bucketCounts[bucket], chunk = -1; i < n; i++)
                {
                    ref var e = ref Sequential(bucket, i, ref chunk);
                    if (e.CellX == ix && e.CellZ == iz)
                    {
                        TestRay(e.Collider, queryStamp, origin, dir, layerMask, includeTriggers, filter, ref best, ref bestCollider, ref bestNormal);
                    }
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
        for (int i = 1; i < count; i++)
        {
            var c = scratch[i];
            int j = i - 1;
            while (j >= 0 && scratch[j].Serial > c.Serial)
            {
                scratch[j + 1] = scratch[j];
                j--;
            }

            scratch[j + 1] = c;
        }

        int written = Math.Min(count, results.Length);
        for (int i = 0; i < written; i++)
        {
            results[i] = scratch[i];
        }

        scratch.Clear();
        return written;
    }

    /// <summary>True when any collider on the layers touches the sphere.</summary>
    public bool CheckSphere(Vector3 center, float radius, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (!IsFinite(center) || !(radius >= 0f) || !float.IsFinite(radius))
        {
            return false;
        }

        bool found = CollectSphere(center, radius, layerMask, includeTriggers, firstOnly: true) > 0;
        scratch.Clear();
        return found;
    }

    /// <summary>Colliders that pass the filters and touch the sphere, appended to scratch unordered.</summary>
    private int CollectSphere(Vector3 center, float radius, int layerMask, bool includeTriggers, bool firstOnly)
    {
        Sync();
        scratch.Clear();
        int queryStamp = ++stamp;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = queryStamp;
            if (Refresh(c))
            {
                QueueRehash(c);
            }

            if (Accepts(c, layerMask, includeTriggers) && ShapeMath.SphereOverlaps(c.Shape, center, radius))
            {
                scratch.Add(c);
                if (firstOnly)
                {
                    return 1;
                }
            }
        }

        if (occupiedMinX > occupiedMaxX)
        {
            return scratch.Count;
        }

        float minX = center.X - radius;
        float maxX = center.X + radius;
        float minY = center.Y - radius;
        float maxY = center.Y + radius;
        float minZ = center.Z - radius;
        float maxZ = center.Z + radius;
        int x0 = Math.Max(CellOf(minX), occupiedMinX);
        int x1 = Math.Min(CellOf(maxX), occupiedMaxX);
        int z0 = Math.Max(CellOf(minZ), occupiedMinZ);
        int z1 = Math.Min(CellOf(maxZ), occupiedMaxZ);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int bucket = Bucket(x, z);
                for (int i = 0, n = bucketCounts[bucket], chunk = -1; i < n; i++)
                {
                    ref var e = ref Sequential(bucket, i, ref chunk);
                    if (e.CellX != x || e.CellZ != z || Math.Max(x0, e.FirstX) != x || Math.Max(z0, e.FirstZ) != z)
                    {
                        continue;
                    }

                    if (e.Max.X < minX || e.Min.X > maxX || e.Max.Z < minZ || e.Min.Z > maxZ || e.Max.Y < minY || e.Min.Y > maxY || (e.IsTrigger && !includeTriggers))
                    {
                        continue;
                    }

                    // Hashed colliders are live: leaving the world removes them from the hash.
                    var c = e.Collider;
                    if ((layerMask & (1 << c.Object.Layer)) != 0 && ShapeMath.SphereOverlaps(c.Shape, center, radius))
                    {
                        scratch.Add(c);
                        if (firstOnly)
                        {
                            return 1;
                        }
                    }
                }
            }
        }

        return scratch.Count;
    }

    internal void Add(Collider collider)
    {
        if (collider.WorldIndex >= 0)
        {
            return;
        }

        if (collider.Serial == 0)
        {
            collider.Serial = ++nextSerial;
        }

        collider.CachedTransform = collider.Transform;
        collider.WorldIndex = colliders.Count;
        colliders.Add(collider);
        collider.SettingsDirty = true;
        Refresh(collider);
        Rehash(collider);
    }

    internal void Remove(Collider collider)
    {
        int index = collider.WorldIndex;
        if (index < 0)
        {
            return;
        }

        Unhash(collider);
        int last = colliders.Count - 1;
        if (index != last)
        {
            colliders[index] = colliders[last];
            colliders[index].WorldIndex = index;
        }

        colliders.RemoveAt(last);
        collider.WorldIndex = -1;
    }

    internal void QueueRehash(Collider collider)
    {
        if (!collider.RehashQueued)
        {
            collider.RehashQueued = true;
            pendingRehash.Add(collider);
        }
    }

    /// <summary>Brings one collider up to date with its transform at once.</summary>
    internal void Update(Collider collider)
    {
        if (collider.WorldIndex >= 0 && Refresh(collider))
        {
            Rehash(collider);
        }
    }

    /// <summary>Hashed colliders whose bounds may touch the box, each once, unfiltered and up to date.</summary>
    internal void Gather(Vector3 min, Vector3 max, List<Collider> into)
    {
        Sync();
        int queryStamp = ++stamp;
        for (int i = 0; i < large.Count; i++)
        {
            var c = large[i];
            c.QueryStamp = queryStamp;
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
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int bucket = Bucket(x, z);
                for (int i = 0, n = bucketCounts[bucket], chunk = -1; i < n; i++)
                {
                    ref var e = ref Sequential(bucket, i, ref chunk);
                    if (e.CellX != x || e.CellZ != z || Math.Max(x0, e.FirstX) != x || Math.Max(z0, e.FirstZ) != z)
                    {
                        continue;
                    }

                    if (e.Max.X >= min.X && e.Min.X <= max.X && e.Max.Y >= min.Y && e.Min.Y <= max.Y && e.Max.Z >= min.Z && e.Min.Z <= max.Z)
                    {
                        into.Add(e.Collider);
                    }
                }
            }
        }
    }

    /// <summary>Trigger enter contacts after a fixed step: once per pair that began to overlap since the last step.</summary>
    internal void RunContacts()
    {
        fixedSerial++;
        Sync();
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        currentPairs.Clear();
        newContacts.Clear();
        for (int i = 0; i < colliders.Count; i++)
        {
            var trigger = colliders[i];
            if (!trigger.IsTrigger)
            {
                continue;
            }

            triggerCandidates.Clear();
            Gather(trigger.Shape.Min, trigger.Shape.Max, triggerCandidates);
            for (int j = 0; j < triggerCandidates.Count; j++)
            {
                var other = triggerCandidates[j];
                if (other == trigger || other.Object == trigger.Object || !ShapeMath.Overlaps(trigger.Shape, other.Shape))
                {
                    continue;
                }

                long key = trigger.Serial < other.Serial ? ((long)trigger.Serial << 32) | (uint)other.Serial : ((long)other.Serial << 32) | (uint)trigger.Serial;
                if (currentPairs.Add(key) && !previousPairs.Contains(key))
                {
                    newContacts.Add((trigger, other));
                }
            }
        }

        triggerCandidates.Clear();
        for (int i = 0; i < newContacts.Count; i++)
        {
            var (trigger, other) = newContacts[i];
            Deliver(trigger.Object, other.Object);
            Deliver(other.Object, trigger.Object);
        }

        newContacts.Clear();
    }

    private void Deliver(SceneObject target, SceneObject other)
    {
        if (target.IsGone || other.IsGone)
        {
            return;
        }

        var list = target.ComponentList;
        int count = list.Count;
        for (int i = 0; i < count && i < list.Count; i++)
        {
            var component = list[i];
            if (!component.Created || component.IsDestroyed)
            {
                continue;
            }

            try
            {
                component.OnTriggerEnter(other);
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"{component} failed on a trigger contact: {ex}");
            }
        }
    }

    private void Sync()
    {
        if (syncedFrame != runtime.Clock.FrameCount || syncedFixed != fixedSerial)
        {
            syncedFrame = runtime.Clock.FrameCount;
            syncedFixed = fixedSerial;
            for (int i = 0; i < colliders.Count; i++)
            {
                if (Refresh(colliders[i]))
                {
                    QueueRehash(colliders[i]);
                }
            }
        }

        if (pendingRehash.Count > 0)
        {
            for (int i = 0; i < pendingRehash.Count; i++)
            {
                var c = pendingRehash[i];
                c.RehashQueued = false;
                if (c.WorldIndex >= 0)
                {
                    Refresh(c);
                    Rehash(c);
                }
            }

            pendingRehash.Clear();
        }
    }

    /// <summary>Recomputes the world shape if the transform or settings changed; true when it did.</summary>
    private static bool Refresh(Collider c)
    {
        long version = c.CachedTransform!.Version;
        if (version == c.SyncedVersion && !c.SettingsDirty)
        {
            return false;
        }

        c.Shape = c.ComputeShape();
        c.SyncedVersion = version;
        c.SettingsDirty = false;
        return true;
    }

    private void Rehash(Collider c)
    {
        var min = c.Shape.Min;
        var max = c.Shape.Max;
        if (!IsFinite(min) || !IsFinite(max))
        {
            Unhash(c);
            return;
        }

        int x0 = CellOf(min.X);
        int z0 = CellOf(min.Z);
        int x1 = CellOf(max.X);
        int z1 = CellOf(max.Z);
        bool isLarge = (long)(x1 - x0 + 1) * (z1 - z0 + 1) > LargeCellCount;
        if (c.InHash && !isLarge && !c.InLargeList && c.CellMinX == x0 && c.CellMinZ == z0 && c.CellMaxX == x1 && c.CellMaxZ == z1)
        {
            for (int x = x0; x <= x1; x++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    ref var e = ref FindEntry(c, x, z);
                    e.Min = min;
                    e.Max = max;
                    e.IsTrigger = c.IsTrigger;
                }
            }

            return;
        }

        Unhash(c);
        c.InHash = true;
        if (isLarge)
        {
            c.InLargeList = true;
            large.Add(c);
            return;
        }

        c.CellMinX = x0;
        c.CellMinZ = z0;
        c.CellMaxX = x1;
        c.CellMaxZ = z1;
        occupiedMinX = Math.Min(occupiedMinX, x0);
        occupiedMinZ = Math.Min(occupiedMinZ, z0);
        occupiedMaxX = Math.Max(occupiedMaxX, x1);
        occupiedMaxZ = Math.Max(occupiedMaxZ, z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int bucket = Bucket(x, z);
                int count = bucketCounts[bucket];
                int spilled = count - InlineSlots;
                if (spilled >= 0 && spilled % ChunkSize == 0)
                {
                    int chunk = AllocateChunk();
                    if (spilled == 0)
                    {
                        firstChunk[bucket] = chunk;
                    }
                    else
                    {
                        chunkNext[ChunkAt(bucket, spilled / ChunkSize - 1)] = chunk;
                    }
                }

                Entry(bucket, count) = new CellEntry { Collider = c, CellX = x, CellZ = z, FirstX = x0, FirstZ = z0, IsTrigger = c.IsTrigger, Min = min, Max = max };
                bucketCounts[bucket] = count + 1;
            }
        }
    }

    private void Unhash(Collider c)
    {
        if (!c.InHash)
        {
            return;
        }

        c.InHash = false;
        if (c.InLargeList)
        {
            c.InLargeList = false;
            large.Remove(c);
            return;
        }

        for (int x = c.CellMinX; x <= c.CellMaxX; x++)
        {
            for (int z = c.CellMinZ; z <= c.CellMaxZ; z++)
            {
                RemoveEntry(c, x, z);
            }
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private ref CellEntry Entry(int bucket, int i)
    {
        if (i < InlineSlots)
        {
            return ref slots[bucket * InlineSlots + i];
        }

        int k = i - InlineSlots;
        return ref chunkEntries[ChunkAt(bucket, k / ChunkSize) * ChunkSize + k % ChunkSize];
    }

    /// <summary>
    /// The i-th entry of a bucket for a loop that visits them in order from the first: the chunk it
    /// is in follows from the previous one's, instead of walking the bucket's chain for every entry.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    private ref CellEntry Sequential(int bucket, int i, ref int chunk)
    {
        if (i < InlineSlots)
        {
            return ref slots[bucket * InlineSlots + i];
        }

        int k = i - InlineSlots;
        int within = k % ChunkSize;
        if (within == 0)
        {
            chunk = k == 0 ? firstChunk[bucket] : chunkNext[chunk];
        }

        return ref chunkEntries[chunk * ChunkSize + within];
    }

    /// <summary>The n-th spill chunk of a bucket.</summary>
    private int ChunkAt(int bucket, int n)
    {
        int chunk = firstChunk[bucket];
        for (; n > 0; n--)
        {
            chunk = chunkNext[chunk];
        }

        return chunk;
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
        return chunk;
    }

    private void FreeChunk(int chunk)
    {
        Array.Clear(chunkEntries, chunk * ChunkSize, ChunkSize);
        chunkNext[chunk] = freeChunk;
        freeChunk = chunk;
    }

    private static int[] CreateChunkHeads()
    {
        var heads = new int[BucketCount];
        Array.Fill(heads, -1);
        return heads;
    }

    private ref CellEntry FindEntry(Collider c, int x, int z)
    {
        int bucket = Bucket(x, z);
        return ref Entry(bucket, IndexOf(c, x, z));
    }

    private int IndexOf(Collider c, int x, int z)
    {
        int bucket = Bucket(x, z);
        for (int i = 0, n = bucketCounts[bucket], chunk = -1; i < n; i++)
        {
            ref var e = ref Sequential(bucket, i, ref chunk);
            if (e.Collider == c && e.CellX == x && e.CellZ == z)
            {
                return i;
            }
        }

        throw new InvalidOperationException("Collider missing from its hash cell.");
    }

    private void RemoveEntry(Collider c, int x, int z)
    {
        int bucket = Bucket(x, z);
        int index = IndexOf(c, x, z);
        int last = --bucketCounts[bucket];
        Entry(bucket, index) = Entry(bucket, last);
        Entry(bucket, last) = default;
        int spilled = last - InlineSlots;
        if (spilled >= 0 && spilled % ChunkSize == 0)
        {
            // The last chunk just emptied.
            int n = spilled / ChunkSize;
            int chunk = ChunkAt(bucket, n);
            if (n == 0)
            {
                firstChunk[bucket] = -1;
            }
            else
            {
                chunkNext[ChunkAt(bucket, n - 1)] = -1;
            }

            FreeChunk(chunk);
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

        if (ShapeMath.Ray(c.Shape, origin, dir, best, out float t, out var normal) && (t < best || bestCollider is null || (t == best && c.Serial < bestCollider.Serial)))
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

    // The table wraps the plane every 64 cells, so neighbouring cells sit side by side in memory.
    private static int Bucket(int x, int z) => ((z & (BucketSide - 1)) * BucketSide) + (x & (BucketSide - 1));

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
