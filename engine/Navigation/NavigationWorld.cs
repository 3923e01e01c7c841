using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics.X86;

namespace MarketBrawl.Engine;

/// <summary>
/// The navigation meshes of the running scene and the agents on them. Each frame the agents take
/// over outside moves, the queued path searches run (up to a budget of searched cells, the rest
/// wait for the next frame with their path still pending), then agents steer, push each other
/// apart and are kept on the mesh.
/// </summary>
public sealed class NavigationWorld
{
    /// <summary>Cells path searches may expand per frame before the remaining requests wait.</summary>
    internal const int DefaultSearchBudget = 12_000;

    // Agents per chunk of the parallel passes over the crowd: about four chunks per thread, so the
    // last chunk under way when the others are done is short, within these bounds. Small crowds are
    // stepped on the calling thread alone: below about a thousand agents waking the pass's threads
    // three times a frame costs more than the chunks save (the crowd sweep's --nav-parallel-from
    // measures it again).
    internal const int MaxChunk = 128;
    internal const int MinChunk = 32;
    private const int ChunksPerThread = 4;
    internal const int DefaultParallelFrom = 1_024;

    private readonly Runtime runtime;
    private readonly List<NavigationSurface> surfaces = new();
    private readonly List<NavigationAgent> agents = new();
    private readonly Queue<NavigationAgent> requests = new();
    private readonly Dictionary<Transform, int> agentTransforms = new();
    private readonly CrowdState crowd = new();
    private readonly CrowdSeparation separation = new();

    // Indexed like the agents, kept across frames and moved with them: what each step would
    // otherwise look up again for every agent.
    private AgentSlot[] slots = new AgentSlot[256];

    // Changes whenever an agent joins or leaves: whether an agent is carried is worked out again then.
    private int membership;

    // The last pass's chunks as they finish (marked with the step's number), and how many of them
    // have had their colliders handed to the physics hash.
    private int[] chunkDone = new int[64];
    private int commitRun;
    private int commitCount;
    private int queued;
    private int stepThread;

    // Agents per chunk in this step's passes.
    private int chunk = MaxChunk;
    private readonly Action<int, int> checkAndSteer;
    private readonly Action<int, int> prepareCommit;
    private ParallelPass? pass;
    private float stepDelta;
    private bool nested;

    internal NavigationWorld(Runtime runtime)
    {
        this.runtime = runtime;
        checkAndSteer = CheckAndSteer;
        prepareCommit = PrepareCommit;
    }

    /// <summary>Crowds of at least this many agents are stepped in parallel chunks; the positions are the same either way.</summary>
    internal int ParallelFrom { get; set; } = DefaultParallelFrom;

    /// <summary>The pass the agents' steps run on: the shared simulation pass unless one is given.</summary>
    internal ParallelPass Pass
    {
        get => pass ??= ParallelPass.Shared;
        set => pass = value;
    }

    internal int SearchBudget { get; set; } = DefaultSearchBudget;

    /// <summary>Whether the last step went one agent after another because agents carry each other.</summary>
    internal bool SteppedOneByOne => nested;

    /// <summary>Path searches run so far.</summary>
    internal int SearchCount { get; private set; }

    /// <summary>
    /// The mesh point nearest <paramref name="point"/> within <paramref name="maxDistance"/> in an
    /// area of <paramref name="areaMask"/>. Without one, the hit's position is infinite and false
    /// is returned.
    /// </summary>
    public bool SamplePosition(Vector3 point, float maxDistance, int areaMask, out NavigationHit hit)
    {
        hit = NavigationGrid.Miss();
        EnsureBaked();
        bool found = false;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var grid = surfaces[i].Grid;
            if (grid is not null && grid.Sample(point, maxDistance, areaMask, out var candidate) && candidate.Distance < hit.Distance)
            {
                hit = candidate;
                found = true;
            }
        }

        return found;
    }

    internal void AddSurface(NavigationSurface surface)
    {
        if (!surfaces.Contains(surface))
        {
            surfaces.Add(surface);
        }
    }

    internal void RemoveSurface(NavigationSurface surface) => surfaces.Remove(surface);

    internal void OnSurfaceBaked(NavigationSurface surface)
    {
        // Paths over the old mesh are void: everyone searches again.
        for (int i = 0; i < agents.Count; i++)
        {
            agents[i].Warp(agents[i].Transform.Position);
        }
    }

    internal void AddAgent(NavigationAgent agent)
    {
        if (agent.WorldIndex >= 0)
        {
            return;
        }

        agent.WorldIndex = agents.Count;
        agents.Add(agent);
        membership++;
        if (slots.Length < agents.Count)
        {
            Array.Resize(ref slots, slots.Length * 2);
        }

        slots[agent.WorldIndex] = default;
        agentTransforms[agent.Transform] = agentTransforms.GetValueOrDefault(agent.Transform) + 1;
    }

    internal void RemoveAgent(NavigationAgent agent)
    {
        int index = agent.WorldIndex;
        if (index < 0)
        {
            return;
        }

        int last = agents.Count - 1;
        if (index != last)
        {
            agents[index] = agents[last];
            agents[index].WorldIndex = index;
            slots[index] = slots[last];
        }

        agents.RemoveAt(last);
        membership++;
        slots[last] = default;
        agent.WorldIndex = -1;
        int sharing = agentTransforms[agent.Transform] - 1;
        if (sharing == 0)
        {
            agentTransforms.Remove(agent.Transform);
        }
        else
        {
            agentTransforms[agent.Transform] = sharing;
        }
    }

    internal void RequestPath(NavigationAgent agent)
    {
        if (!agent.Queued)
        {
            agent.Queued = true;
            requests.Enqueue(agent);
        }
    }

    internal INavigationMesh? MeshAt(Vector3 point)
    {
        EnsureBaked();
        NavigationGrid? fallback = null;
        for (int i = 0; i < surfaces.Count; i++)
        {
            var grid = surfaces[i].Grid;
            if (grid is null)
            {
                continue;
            }

            if (grid.Covers(point))
            {
                return grid;
            }

            fallback ??= grid;
        }

        return fallback;
    }

    private void EnsureBaked()
    {
        for (int i = 0; i < surfaces.Count; i++)
        {
            if (surfaces[i].Grid is null)
            {
                surfaces[i].Grid = NavigationGrid.Bake(surfaces[i]);
            }
        }
    }

    internal void Step()
    {
        if (agents.Count == 0)
        {
            requests.Clear();
            return;
        }

        float dt = runtime.Clock.Delta;
        int count = agents.Count;
        crowd.EnsureCapacity(count);
        stepDelta = dt;
        var pass = count >= ParallelFrom ? Pass : null;

        // Whether each agent was moved from outside is read before any agent writes; one that was
        // not, carries no other and waits for no path steers right away, as nothing before its own
        // steering changes it. Carried agents see their carrier's moves, so they all go in list order.
        chunk = pass is null ? MaxChunk : Math.Clamp(count / ((pass.WorkerCount + 1) * ChunksPerThread), MinChunk, MaxChunk);
        RunChunks(pass, count, chunk, checkAndSteer);
        nested = false;
        for (int i = 0; i < count; i++)
        {
            nested |= crowd.Carried[i];
        }

        for (int i = 0; i < count; i++)
        {
            if (nested || crowd.NeedsPlacement[i])
            {
                agents[i].BeginStep(this);
            }
        }

        int expansions = 0;
        int searched = 0;
        while (requests.Count > 0 && (expansions < SearchBudget || searched == 0))
        {
            var agent = requests.Dequeue();
            if (agent.WorldIndex >= 0)
            {
                agent.Plan(ref expansions);
                searched++;
                SearchCount++;
            }
            else
            {
                agent.Queued = false;
            }
        }

        if (dt <= 0f)
        {
            return;
        }

        for (int i = 0; i < count; i++)
        {
            if (!crowd.Steered[i])
            {
                agents[i].Steer(dt);
                crowd.Load(i, agents[i]);
            }
        }

        // One after another (or when agents carry each other) each agent walks, writes its transform
        // and hands its colliders to the physics hash in one go while it is at hand. Side by side the
        // walks are worked out and written in the separation's last pass; only the hand-over to the
        // physics hash is left for this thread, in list order, chunk after finished chunk while the
        // pass still runs.
        bool oneByOne = nested || pass is null;
        if (oneByOne)
        {
            separation.Run(crowd, count, pass, chunk, null);
            for (int i = 0; i < count; i++)
            {
                var agent = Settle(i, agents[i]);
                if (agent.Commit(dt))
                {
                    NoteWritten(ref slots[i], agent);
                }
            }

            return;
        }

        // Side by side every agent writes only its own transform, none hanging from another's; the
        // writes of the pass share one fresh change stamp, newer than anything before and older than
        // anything after, as if written one after another.
        int chunks = (count + chunk - 1) / chunk;
        if (chunkDone.Length < chunks)
        {
            chunkDone = new int[Math.Max(chunks, chunkDone.Length * 2)];
        }

        commitRun++;
        queued = 0;
        commitCount = count;
        stepThread = Environment.CurrentManagedThreadId;
        var stamps = runtime.TransformStamps;
        stamps.BeginShared();
        try
        {
            separation.Run(crowd, count, pass, chunk, prepareCommit);
        }
        finally
        {
            stamps.EndShared();
        }

        QueueFinishedChunks();
    }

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
            QueueMovedColliders(start, Math.Min(commitCount, start + chunk), commitCount);
            queued++;
        }
    }

    /// <summary>The colliders of the agents that moved go to the physics hash in list order, as the hash's order depends on it.</summary>
    private void QueueMovedColliders(int start, int end, int count)
    {
        if (!runtime.HasPhysics)
        {
            return;
        }

        var physics = runtime.Physics;
        var moved = crowd.Moved;
        var slot = slots;
        var list = CollectionsMarshal.AsSpan(agents);
        for (int i = start; i < end; i++)
        {
            // The colliders, their objects and transforms lie all over the heap: asking a few places
            // ahead hides most of the wait for memory.
            if (i + LookAhead < count)
            {
                Prefetch(slot[i + LookAhead].Sole);
                var ahead = slot[i + (LookAhead / 2)].Sole;
                if (ahead is not null)
                {
                    Prefetch(ahead.CachedTransform);
                    Prefetch(ahead.Owner);
                }
            }

            if (!moved[i])
            {
                continue;
            }

            var collider = slot[i].Sole;
            if (collider is not null)
            {
                physics.QueueRehash(collider);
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
        for (int i = start; i < end; i++)
        {
            var agent = agents[i];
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
        for (int i = start; i < end; i++)
        {
            var agent = Settle(i, agents[i]);
            agent.PrepareCommit(dt);
            bool wrote = agent.WriteCommit();
            moved[i] = wrote;
            if (wrote)
            {
                NoteWritten(ref slots[i], agent);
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

    /// <summary>Hands the agent where separation left it and whether it counts as arrived in the crowd.</summary>
    private NavigationAgent Settle(int i, NavigationAgent agent)
    {
        agent.NextPosition = crowd.Positions[i] + crowd.Corrections[i];
        agent.CrowdArrived = crowd.CrowdArrived[i];
        return agent;
    }

    private const int LookAhead = 8;

    internal static unsafe void Prefetch(object? target)
    {
        if (Sse.IsSupported && target is not null)
        {
            Sse.Prefetch0(Unsafe.AsPointer(ref Unsafe.As<RawObject>(target).FirstByte));
        }
    }

    // Only for the address of an object's first field; never read through.
    private sealed class RawObject
    {
        public byte FirstByte = 0;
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
