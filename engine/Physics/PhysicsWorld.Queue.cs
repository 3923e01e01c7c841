using System.Diagnostics;

namespace MarketBrawl.Engine;

/// <summary>
/// Movers handing their moves over to the rehash queue: a mover marks itself queued and writes its
/// slot on the thread that moved it, and joins the queue later on the hash's own thread.
/// </summary>
public sealed partial class PhysicsWorld
{
    /// <summary>What <see cref="QueueRehashAhead"/> returns for a collider already in the queue.</summary>
    internal const int AlreadyQueued = -2;

    /// <summary>
    /// As <see cref="QueueRehash(Collider)"/> for a mover whose world shape was worked out right after
    /// its last move, at transform change stamp <paramref name="version"/>, on the thread that moved
    /// it, while nothing else uses the hash (a navigation pass): the collider is marked queued and its
    /// slot takes the shape; what is left is to put it in the queue, which the caller does on the
    /// hash's own thread with <see cref="JoinRehashQueue"/> and the returned ticket unless it is
    /// <see cref="AlreadyQueued"/>, in the order it would have queued them. The caller vouches that
    /// nothing changed the transform, those it hangs from or the collider's settings since, so the
    /// shape is the one a queue would read now. Only this collider, its own slot and its own flags are
    /// written, so movers may do this side by side.
    /// </summary>
    internal int QueueRehashAhead(Collider collider, in WorldShape shape, long version)
    {
        int index = collider.WorldIndex;
        int ticket;
        if (collider.RehashQueued || (index >= 0 && worldQueued[index]))
        {
            ticket = AlreadyQueued;
        }
        else if (index < 0)
        {
            collider.RehashQueued = true;
            ticket = -1;
        }
        else
        {
            // Marked in the world's flags only, so working through the queue needn't visit the collider.
            worldQueued[index] = true;
            ticket = index;
        }

        if (index >= 0 && !collider.SettingsDirty && Refresh(collider, in shape, version))
        {
            worldApplied[index] = KeepsCells(collider);
        }

        return ticket;
    }

    /// <summary>Puts a collider <see cref="QueueRehashAhead"/> marked as queued into the queue, with the ticket it gave.</summary>
    internal void JoinRehashQueue(Collider collider, int ticket)
    {
        pendingRehash.Add(collider);
        pendingSlot.Add(ticket);
    }

    /// <summary>
    /// Works through a collider a mover handed over whole, found through the world slot it had then
    /// while it still holds it. Its move was written to the slot unless it changed cells; a slot so
    /// written only needs the check that the transform hasn't changed since (its settings haven't:
    /// a settings change clears the mark), which the world's own arrays answer without the collider.
    /// </summary>
    private void HandedOver(Collider c, int index)
    {
        if (index >= colliders.Count || !ReferenceEquals(colliders[index], c))
        {
            // Moved to another slot or gone since: its queued mark went with it.
            index = c.WorldIndex;
            if (index < 0)
            {
                return;
            }
        }

        worldQueued[index] = false;
        bool applied = worldApplied[index];
        worldApplied[index] = false;
        if (!applied || worldTransforms[index]!.Version != worldVersions[index])
        {
            Refresh(c);
            Rehash(c);
        }
    }

    /// <summary>As <see cref="Refresh(Collider)"/> with the shape already worked out at transform stamp <paramref name="version"/>.</summary>
    private bool Refresh(Collider c, in WorldShape shape, long version)
    {
        Debug.Assert(version == c.CachedTransform!.Version, "the transform changed after its shape was worked out");
        ref long synced = ref worldVersions[c.WorldIndex];
        if (version == synced && !c.SettingsDirty)
        {
            return false;
        }

        shapes[c.Proxy] = shape;
        synced = version;
        c.SettingsDirty = false;
        return true;
    }
}
