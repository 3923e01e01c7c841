using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>The crowd's passes of a navigation step and what each agent's slot keeps across frames.</summary>
public sealed partial class NavigationWorld
{
    /// <summary>
    /// On the stepping thread only: the colliders of the agents of every chunk finished so far, up to
    /// the first one still under way, go to the physics hash, so the list order is kept.
    /// </summary>
    private void QueueFinishedChunks()
    {
        int chunks = (commitCount + chunk - 1) / chunk;
        while (queued < chunks && Volatile.Read(ref chunkDone[queued]) == commitRun)
        {
            int start = queued * chunk;
            QueueMovedColliders(start, Math.Min(commitCount, start + chunk));
            queued++;
        }
    }

    /// <summary>
    /// The colliders of the agents that moved go to the physics hash's queue in list order, as the
    /// hash's order depends on it. A sole collider was mostly handed over in the pass already
    /// (<see cref="ShapeAhead"/>): only its place in the queue is left, which needs no more than the
    /// reference kept in the agent's slot.
    /// </summary>
    private void QueueMovedColliders(int start, int end)
    {
        if (!runtime.HasPhysics)
        {
            return;
        }

        var physics = runtime.Physics;
        var moved = crowd.Moved;
        var ready = crowd.ShapeReady;
        var tickets = crowd.QueueTickets;
        var slot = slots;
        var list = CollectionsMarshal.AsSpan(agents);
        for (int i = start; i < end; i++)
        {
            if (!moved[i])
            {
                continue;
            }

            var collider = slot[i].Sole;
            if (collider is not null)
            {
                if (!ready[i])
                {
                    physics.QueueRehash(collider);
                }
                else if (tickets[i] != PhysicsWorld.AlreadyQueued)
                {
                    physics.JoinRehashQueue(collider, tickets[i]);
                }
            }
            else
            {
                // Found once per enabling; an agent with one collider is served from its slot from then on.
                var agent = list[i];
                agent.QueueColliders();
                slot[i].Sole = agent.SoleCollider;
            }
        }
    }

    /// <summary>The body over 0..count in chunks on the pass, or in one piece on this thread without one.</summary>
    internal static void RunChunks(ParallelPass? pass, int count, int chunk, Action<int, int> body)
    {
        if (pass is null)
        {
            body(0, count);
        }
        else
        {
            pass.Run(count, chunk, body);
        }
    }

    private void CheckAndSteer(int start, int end)
    {
        float dt = stepDelta;
        var list = CollectionsMarshal.AsSpan(agents);
        for (int i = start; i < end; i++)
        {
            PrefetchAhead(list, i, end);
            var agent = list[i];
            ref var slot = ref slots[i];
            bool needsPlacement = NeedsPlacement(ref slot, agent);
            bool carried = IsCarried(ref slot, agent.Transform);
            bool steer = !needsPlacement && !carried && !agent.Queued && dt > 0f;
            crowd.NeedsPlacement[i] = needsPlacement;
            crowd.Carried[i] = carried;
            crowd.Steered[i] = steer;
            if (steer)
            {
                agent.Steer(dt);
                crowd.Load(i, agent);
            }
        }
    }

    /// <summary>
    /// The agent's own check, skipped while the transform's change stamp is the one it had right
    /// after the agent wrote it: unchanged, it still reports exactly what the agent wrote.
    /// </summary>
    private static bool NeedsPlacement(ref AgentSlot slot, NavigationAgent agent)
    {
        if (slot.WrittenKnown && agent.IsPlaced && agent.Transform.Version == slot.WrittenVersion)
        {
            return false;
        }

        return agent.NeedsPlacement();
    }

    /// <summary>Notes the transform's change stamp right after the agent wrote a finite place to it.</summary>
    private static void NoteWritten(ref AgentSlot slot, NavigationAgent agent)
    {
        slot.WrittenKnown = PhysicsWorld.IsFinite(agent.LastWritten);
        slot.WrittenVersion = agent.Transform.Version;
    }

    /// <summary>
    /// True when another agent writes this transform or one it hangs from. Kept in the agent's slot
    /// while no agent joined or left and the parent's change stamp stands: any re-parenting above
    /// the agent gives the parent a new one.
    /// </summary>
    private bool IsCarried(ref AgentSlot slot, Transform transform)
    {
        var parent = transform.Parent;
        long parentVersion = parent?.Version ?? 0;
        if (slot.CarriedKnown && slot.Membership == membership && slot.Parent == parent && slot.ParentVersion == parentVersion)
        {
            return slot.Carried;
        }

        bool carried = LooksCarried(transform);
        slot.CarriedKnown = true;
        slot.Membership = membership;
        slot.Parent = parent;
        slot.ParentVersion = parentVersion;
        slot.Carried = carried;
        return carried;
    }

    private bool LooksCarried(Transform transform)
    {
        if (agentTransforms[transform] > 1)
        {
            return true;
        }

        for (var t = transform.Parent; t is not null; t = t.Parent)
        {
            if (agentTransforms.ContainsKey(t))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Takes the separated positions, walks each agent on the mesh and writes its transform.</summary>
    private void PrepareCommit(int start, int end)
    {
        float dt = stepDelta;
        var moved = crowd.Moved;
        var list = CollectionsMarshal.AsSpan(agents);
        var slot = slots;
        for (int i = start; i < end; i++)
        {
            PrefetchAhead(list, i, end);
            if (i + (LookAhead / 2) < end)
            {
                Prefetch.Object(slot[i + (LookAhead / 2)].Sole, ColliderLines);
            }

            var agent = Settle(i, list[i]);
            agent.PrepareCommit(dt);
            bool wrote = agent.WriteCommit();
            moved[i] = wrote;
            if (wrote)
            {
                NoteWritten(ref slots[i], agent);
                ShapeAhead(i, slots[i].Sole);
            }

            agent.KeepRemainingDistance();
        }

        // Every write of the chunk is seen by whoever reads the mark.
        Volatile.Write(ref chunkDone[start / chunk], commitRun);
        if (Environment.CurrentManagedThreadId == stepThread)
        {
            QueueFinishedChunks();
        }
    }

    /// <summary>
    /// The moved agent's sole collider goes to the physics hash here on the pass's thread, with its
    /// shape read while the transform just written is in this core's cache, so the hand-over on the
    /// stepping thread only has to put it in the hash's queue, in list order. Nothing writes the
    /// collider's transform, those it hangs from or the collider's settings between here and the
    /// hand-over, and nothing reads the hash while the pass runs (in this pass only the agent's own
    /// write, done before, touches them: an agent hanging from another's object makes the step go
    /// one by one), so the hash ends up exactly as if the hand-over had done it all.
    /// </summary>
    private void ShapeAhead(int i, Collider? collider)
    {
        var physics = stepPhysics;
        bool ready = collider is not null && physics is not null;
        crowd.ShapeReady[i] = ready;
        if (ready)
        {
            var shape = collider!.ComputeShape();
            crowd.QueueTickets[i] = physics!.QueueRehashAhead(collider, in shape, collider.Transform.Version);
        }
    }

    /// <summary>Hands the agent where separation left it and whether it counts as arrived in the crowd.</summary>
    private NavigationAgent Settle(int i, NavigationAgent agent)
    {
        agent.NextPosition = crowd.Members[i].Position + crowd.Corrections[i];
        agent.CrowdArrived = crowd.CrowdArrived[i];
        return agent;
    }

    private const int LookAhead = 8;

    // An agent's fields span about this many cache lines, and a step reads most of them.
    private const int AgentLines = 4;
    private const int TransformLines = 3;
    private const int ColliderLines = 2;

    /// <summary>
    /// A crowd's agents, their objects, transforms and paths lie all over the heap: asking for the
    /// ones a few places ahead, then their objects and paths, then their transforms, while this one
    /// is worked on hides most of the wait for memory.
    /// </summary>
    private static void PrefetchAhead(Span<NavigationAgent> list, int i, int end)
    {
        if (i + LookAhead < end)
        {
            Prefetch.Object(list[i + LookAhead], AgentLines);
            var next = list[i + (LookAhead / 2)];
            Prefetch.Object(next.Owner);
            next.PrefetchPath();
            Prefetch.Object(list[i + (LookAhead / 4)].Owner?.Transform, TransformLines);
        }
    }

    private struct AgentSlot
    {
        /// <summary>The agent's collider, when its object has exactly one and it was found since the agent joined.</summary>
        public Collider? Sole;

        /// <summary>The transform's change stamp right after the agent last wrote a finite place to it in a step.</summary>
        public long WrittenVersion;
        public bool WrittenKnown;

        public bool CarriedKnown;
        public bool Carried;
        public int Membership;
        public Transform? Parent;
        public long ParentVersion;
    }
}
