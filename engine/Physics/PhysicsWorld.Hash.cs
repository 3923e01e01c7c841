using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>
/// Keeping the hash up to date: colliders joining and leaving, and the sync at a frame's first
/// query. Every collider of the world has a slot in flat arrays (its bounds, shape and owner as of
/// its last hashing), so queries read those instead of the colliders; the colliders' transforms and
/// the versions they were read at lie side by side, so finding what moved costs a stamp comparison
/// per collider, and only what moved is read again.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Colliders covering more cells than this are tested by every query instead of being hashed.
    private const int LargeCellCount = 256;

    private readonly CellBuckets cells = new();

    // The world's colliders in the order they are scanned, and beside them their transforms, the
    // transform versions their shapes were computed at and whether they wait in the rehash queue.
    private readonly List<Collider> colliders = new();
    private Transform?[] worldTransforms = new Transform?[256];
    private long[] worldVersions = new long[256];
    private bool[] worldQueued = new bool[256];
    // Queued colliders whose move was already applied to their slot when they were queued.
    private bool[] worldApplied = new bool[256];

    private readonly List<Collider> large = new();
    private readonly List<Collider> pendingRehash = new();

    // Beside each queued collider: -1, or for one a mover handed over whole (QueueRehashAhead) the
    // world slot it had then; such a collider's queued mark is only in the world's flags.
    private readonly List<int> pendingSlot = new();

    // Slots: bounds as last hashed, shape as last read, and collider; reused through a free list.
    private ColliderProxy[] proxies = new ColliderProxy[256];
    private WorldShape[] shapes = new WorldShape[256];
    private Collider?[] owners = new Collider?[256];
    private int[] freeProxies = new int[256];
    private int freeProxyCount;
    private int proxiesUsed;

    private int nextSerial;
    private long syncedFrame = -1;
    private int syncedFixed = -1;
    private int occupiedMinX = int.MaxValue;
    private int occupiedMinZ = int.MaxValue;
    private int occupiedMaxX = int.MinValue;
    private int occupiedMaxZ = int.MinValue;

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
        int index = colliders.Count;
        if (index == worldTransforms.Length)
        {
            Array.Resize(ref worldTransforms, index * 2);
            Array.Resize(ref worldVersions, index * 2);
            Array.Resize(ref worldQueued, index * 2);
            Array.Resize(ref worldApplied, index * 2);
        }

        collider.WorldIndex = index;
        colliders.Add(collider);
        worldTransforms[index] = collider.CachedTransform;
        worldQueued[index] = collider.RehashQueued;
        worldApplied[index] = false;
        collider.Proxy = AllocateProxy(collider);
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
        LeaveTriggers(collider);
        int last = colliders.Count - 1;
        if (index != last)
        {
            var moved = colliders[last];
            colliders[index] = moved;
            worldTransforms[index] = worldTransforms[last];
            worldVersions[index] = worldVersions[last];
            worldQueued[index] = worldQueued[last];
            worldApplied[index] = worldApplied[last];
            moved.WorldIndex = index;
            if (moved.InTriggerList)
            {
                triggersUnordered = true;
            }
        }

        colliders.RemoveAt(last);
        worldTransforms[last] = null;
        collider.WorldIndex = -1;
        FreeProxy(collider.Proxy);
        collider.Proxy = -1;
    }

    /// <summary>
    /// The collider is hashed again at the next query. A move (no settings changed) is read at once,
    /// while the mover's transform is still in the cache, and written to the slot when it keeps its
    /// cells; the query then only checks that nothing moved it since. Moves that change cells wait
    /// for the query, so the hash's buckets change in the order the colliders were queued.
    /// </summary>
    internal void QueueRehash(Collider collider)
    {
        int index = collider.WorldIndex;
        if (!collider.RehashQueued && !(index >= 0 && worldQueued[index]))
        {
            collider.RehashQueued = true;
            pendingRehash.Add(collider);
            pendingSlot.Add(-1);
            if (index >= 0)
            {
                worldQueued[index] = true;
            }
        }

        if (index >= 0)
        {
            if (collider.SettingsDirty)
            {
                // A move written to the slot before doesn't stand for the new settings.
                worldApplied[index] = false;
            }
            else if (Refresh(collider))
            {
                worldApplied[index] = KeepsCells(collider);
            }
        }
    }

    /// <summary>Writes the bounds of a hashed collider to its slot if it still covers the same cells; false when a rehash must do more.</summary>
    private bool KeepsCells(Collider c)
    {
        int proxy = c.Proxy;
        var min = shapes[proxy].Min;
        var max = shapes[proxy].Max;
        if (!c.InHash || c.InLargeList || !IsFinite(min) || !IsFinite(max) || CellOf(min.X) != c.CellMinX || CellOf(min.Z) != c.CellMinZ || CellOf(max.X) != c.CellMaxX || CellOf(max.Z) != c.CellMaxZ)
        {
            return false;
        }

        proxies[proxy] = ColliderProxy.Of(min, max, c.Serial, c.IsTrigger);
        return true;
    }

    /// <summary>Brings one collider up to date with its transform at once.</summary>
    internal void Update(Collider collider)
    {
        if (collider.WorldIndex >= 0 && Refresh(collider))
        {
            Rehash(collider);
        }
    }

    /// <summary>
    /// At the first query of a frame or fixed step every collider whose transform changed since it
    /// was hashed is read again; queued ones (settings changes, movers that report their moves)
    /// are hashed at every query, in the order they were queued, and a queued move already written
    /// to its slot costs only the check that its transform has not changed since.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Sync()
    {
        // Most queries of a frame find nothing to do: that is decided here, inline.
        if (syncedFrame != runtime.Clock.FrameCount || syncedFixed != fixedSerial || pendingRehash.Count > 0)
        {
            SyncNow();
        }
    }

    private void SyncNow()
    {
        if (syncedFrame != runtime.Clock.FrameCount || syncedFixed != fixedSerial)
        {
            syncedFrame = runtime.Clock.FrameCount;
            syncedFixed = fixedSerial;
            var transforms = worldTransforms;
            var versions = worldVersions;
            var queued = worldQueued;
            for (int i = 0, n = colliders.Count; i < n; i++)
            {
                // The transforms a few places on are asked for now, so their misses overlap.
                int ahead = i + LookAhead;
                if (ahead < n && !queued[ahead])
                {
                    Prefetch.Object(transforms[ahead]);
                }

                // Queued ones are read when the queue is worked through, just below, so their
                // transforms are not visited twice.
                if (!queued[i] && transforms[i]!.Version != versions[i] && Refresh(colliders[i]))
                {
                    QueueRehash(colliders[i]);
                }
            }
        }

        if (pendingRehash.Count > 0)
        {
            var slots = CollectionsMarshal.AsSpan(pendingSlot);
            var queue = CollectionsMarshal.AsSpan(pendingRehash);
            var transforms = worldTransforms;
            for (int i = 0; i < queue.Length; i++)
            {
                // Colliders and their transforms a few places on, asked for ahead: a crowd's
                // colliders and transforms are no longer in the cache when the queue is worked through.
                if (i + LookAhead < queue.Length)
                {
                    int ahead = slots[i + LookAhead];
                    if (ahead >= 0)
                    {
                        Prefetch.Object(transforms[ahead]);
                    }
                    else
                    {
                        Prefetch.Object(queue[i + LookAhead]);
                        Prefetch.Object(queue[i + (LookAhead / 2)].CachedTransform);
                    }
                }

                var c = queue[i];
                int index = slots[i];
                if (index >= 0)
                {
                    HandedOver(c, index);
                    continue;
                }

                c.RehashQueued = false;
                index = c.WorldIndex;
                if (index >= 0)
                {
                    worldQueued[index] = false;
                    bool applied = worldApplied[index];
                    worldApplied[index] = false;
                    if (Refresh(c) || !applied)
                    {
                        Rehash(c);
                    }
                }
            }

            // Working through the queue never queues more, so the spans above saw all of it.
            Debug.Assert(queue.Length == pendingRehash.Count, "a collider was queued while the queue was worked through");
            pendingRehash.Clear();
            pendingSlot.Clear();
        }
    }

    private const int LookAhead = 16;

    /// <summary>Recomputes the world shape if the transform or settings changed; true when it did.</summary>
    private bool Refresh(Collider c)
    {
        long version = c.CachedTransform!.Version;
        ref long synced = ref worldVersions[c.WorldIndex];
        if (version == synced && !c.SettingsDirty)
        {
            return false;
        }

        shapes[c.Proxy] = c.ComputeShape();
        synced = version;
        c.SettingsDirty = false;
        return true;
    }

    private void Rehash(Collider c)
    {
        JoinOrLeaveTriggers(c);
        int proxy = c.Proxy;
        var min = shapes[proxy].Min;
        var max = shapes[proxy].Max;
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
            // Same cells: the entries stay as they are, only the slot learns the new bounds.
            proxies[proxy] = ColliderProxy.Of(min, max, c.Serial, c.IsTrigger);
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
        proxies[proxy] = ColliderProxy.Of(min, max, c.Serial, c.IsTrigger);
        for (int x = x0; x <= x1; x++)
        {
            for (int z = z0; z <= z1; z++)
            {
                int flags = (x == x0 ? CellEntry.FirstColumn : 0) | (z == z0 ? CellEntry.FirstRow : 0);
                cells.Add(CellBuckets.Of(x, z), new CellEntry { Proxy = proxy, CellX = x, CellZ = z, Flags = flags });
            }
        }
    }

    internal ref readonly WorldShape ShapeOf(Collider c) => ref shapes[c.Proxy];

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
                cells.Remove(CellBuckets.Of(x, z), c.Proxy, x, z);
            }
        }
    }

    private int AllocateProxy(Collider c)
    {
        int proxy;
        if (freeProxyCount > 0)
        {
            proxy = freeProxies[--freeProxyCount];
        }
        else
        {
            if (proxiesUsed == proxies.Length)
            {
                int size = proxies.Length * 2;
                Array.Resize(ref proxies, size);
                Array.Resize(ref shapes, size);
                Array.Resize(ref owners, size);
                Array.Resize(ref freeProxies, size);
            }

            proxy = proxiesUsed++;
        }

        proxies[proxy] = ColliderProxy.Of(default, default, c.Serial, false);
        owners[proxy] = c;
        return proxy;
    }

    private void FreeProxy(int proxy)
    {
        owners[proxy] = null;
        shapes[proxy] = default;
        freeProxies[freeProxyCount++] = proxy;
    }
}
