using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// The navigation meshes of the running scene and the agents on them. Each frame the agents take
/// over outside moves, the queued path searches run (up to a budget of searched cells, the rest
/// wait for the next frame with their path still pending), then agents steer, push each other
/// apart and are kept on the mesh.
/// </summary>
public sealed partial class NavigationWorld
{
    /// <summary>Cells path searches may expand per frame before the remaining requests wait.</summary>
    internal const int DefaultSearchBudget = 12_000;

    // Agents per chunk of the parallel passes over the crowd: about four chunks per thread, so the
    // last chunk under way when the others are done is short, within these bounds. Small crowds are
    // stepped on the calling thread alone: below a few hundred agents waking the pass's threads costs
    // more than the chunks save. From there the threads, once awake, also serve the animation's steps
    // taken ahead right after, and the hand-over to the physics hash needs no collider read on this
    // thread (the crowd sweep's --nav-parallel-from measures it again).
    internal const int MaxChunk = 128;
    internal const int MinChunk = 32;
    private const int ChunksPerThread = 4;
    internal const int DefaultParallelFrom = 256;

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

    // The physics world this step hands colliders to, if any, read once on the stepping thread.
    private PhysicsWorld? stepPhysics;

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
        nested = crowd.Carried.AsSpan(0, count).Contains(true);
        if (nested)
        {
            for (int i = 0; i < count; i++)
            {
                agents[i].BeginStep(this);
            }
        }
        else
        {
            // Few agents need placing in a frame: the flags are searched rather than walked one by one.
            var needs = crowd.NeedsPlacement.AsSpan(0, count);
            for (int i = needs.IndexOf(true); i >= 0; i = NextSet(needs, i + 1))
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

        var steered = crowd.Steered.AsSpan(0, count);
        for (int i = steered.IndexOf(false); i >= 0; i = NextClear(steered, i + 1))
        {
            agents[i].Steer(dt);
            crowd.Load(i, agents[i]);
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
        stepPhysics = runtime.HasPhysics ? runtime.Physics : null;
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

    private static int NextSet(ReadOnlySpan<bool> flags, int from)
    {
        int found = flags[from..].IndexOf(true);
        return found < 0 ? -1 : from + found;
    }

    private static int NextClear(ReadOnlySpan<bool> flags, int from)
    {
        int found = flags[from..].IndexOf(false);
        return found < 0 ? -1 : from + found;
    }
}
