using System.Runtime.InteropServices;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// The render world's renderers cut into runs: a figure's parts join one after another, so they lie
/// side by side, and each run of one group's renderers is culled as one unit by one thread, its
/// group's test first; a group out of sight then costs one test and none of its parts is touched.
/// The scene's own renderers (in no group) are cut into short runs so chunks stay even. The runs are
/// worked out again only when the world's membership changes (a renderer or group joins or leaves,
/// a hierarchy changes). Main thread only; the arrays are read by the culling threads. Each renderer's
/// group is looked up on the pass's threads (a crowd's renderers lie all over the heap, and reading
/// each one is most of the work), the runs then cut from that compact list.
/// </summary>
internal sealed class RendererRuns
{
    /// <summary>Longest run of renderers in no group.</summary>
    public const int UngroupedRun = 16;

    /// <summary>Renderers whose groups one thread looks up at a time.</summary>
    internal const int LookUpChunk = 256;

    private readonly Action<int, int> lookUpGroups;

    // Each renderer's group, by place in the list, while the runs are worked out.
    private RenderGroup?[] groupOf = new RenderGroup?[256];
    private List<MeshRenderer>? lookUpList;

    private RenderWorld? world;
    private int version;
    private int rendererCount = -1;
    private int build;

    /// <summary>First renderer (index into the list) of each run, and the one after its last.</summary>
    public int[] Start = new int[256];

    public int[] End = new int[256];

    /// <summary>The group of the run's renderers; null for renderers in none.</summary>
    public RenderGroup?[] Group = new RenderGroup?[256];

    /// <summary>Whether the run tests its group itself: a listed group whose renderers are all in this run.</summary>
    public bool[] TestsGroup = new bool[256];

    /// <summary>Whether a renderer of the run may still be marked visible: a culled run clears them once.</summary>
    public bool[] MayBeVisible = new bool[256];

    /// <summary>Items the run kept this frame, in its slots from <see cref="Start"/> on.</summary>
    public int[] Kept = new int[256];

    public int Count { get; private set; }

    /// <summary>Listed groups whose renderers lie in more than one run: tested on the main thread before the runs.</summary>
    public List<RenderGroup> SplitGroups { get; } = new();

    public RendererRuns() => lookUpGroups = LookUpGroups;

    /// <summary>
    /// Works the runs out again if the world or its membership changed since they were last; the
    /// renderers' groups are looked up on <paramref name="pass"/> when one is given, else on this thread.
    /// </summary>
    public void Refresh(RenderWorld renderWorld, List<MeshRenderer> renderers, ParallelPass? pass = null)
    {
        if (ReferenceEquals(renderWorld, world) && renderWorld.MembershipVersion == version && renderers.Count == rendererCount)
        {
            return;
        }

        world = renderWorld;
        version = renderWorld.MembershipVersion;
        rendererCount = renderers.Count;
        int stamp = ++build;
        var groups = renderWorld.Groups;
        for (int g = 0; g < groups.Count; g++)
        {
            groups[g].RunsBuild = stamp;
            groups[g].Runs = 0;
        }

        int previous = Count;
        Count = 0;
        int n = renderers.Count;
        if (groupOf.Length < n)
        {
            groupOf = new RenderGroup?[Math.Max(n, groupOf.Length * 2)];
        }

        lookUpList = renderers;
        if (pass is null)
        {
            LookUpGroups(0, n);
        }
        else
        {
            pass.Run(n, LookUpChunk, lookUpGroups);
        }

        lookUpList = null;
        int i = 0;
        while (i < n)
        {
            var group = groupOf[i];
            int end = i + 1;
            int limit = group is null ? Math.Min(n, i + UngroupedRun) : n;
            while (end < limit && ReferenceEquals(groupOf[end], group))
            {
                end++;
            }

            Add(i, end, group);
            if (group is not null && group.RunsBuild == stamp)
            {
                group.Runs++;
            }

            i = end;
        }

        SplitGroups.Clear();
        for (int r = 0; r < Count; r++)
        {
            var group = Group[r];
            bool listed = group is not null && group.RunsBuild == stamp;
            TestsGroup[r] = listed && group!.Runs == 1;
            MayBeVisible[r] = true;
            if (listed && group!.Runs > 1)
            {
                SplitGroups.Add(group);
                group.Runs = 0;
            }
        }

        // Runs no longer used keep no group alive, nor does the lookup.
        Array.Clear(Group, Count, Math.Max(0, previous - Count));
        Array.Clear(groupOf, 0, n);
    }

    /// <summary>Looks up the groups of renderers start..end; each touches only its own renderer, so chunks run on several threads at once.</summary>
    private void LookUpGroups(int start, int end)
    {
        var renderers = CollectionsMarshal.AsSpan(lookUpList);
        for (int i = start; i < end; i++)
        {
            groupOf[i] = GroupOf(renderers[i]);
        }
    }

    /// <summary>
    /// The nearest group above the renderer, looked up once after it joined or its hierarchy changed;
    /// writes only the renderer's own fields and reads the hierarchy, so it may run on any thread while nothing changes it.
    /// </summary>
    private static RenderGroup? GroupOf(MeshRenderer renderer)
    {
        if (!renderer.GroupKnown)
        {
            renderer.Group = renderer.Object.GetComponentInParent<RenderGroup>();
            renderer.GroupKnown = true;
        }

        return renderer.Group;
    }

    private void Add(int start, int end, RenderGroup? group)
    {
        if (Count == Start.Length)
        {
            int size = Count * 2;
            Array.Resize(ref Start, size);
            Array.Resize(ref End, size);
            Array.Resize(ref Group, size);
            Array.Resize(ref TestsGroup, size);
            Array.Resize(ref MayBeVisible, size);
            Array.Resize(ref Kept, size);
        }

        Start[Count] = start;
        End[Count] = end;
        Group[Count] = group;
        Count++;
    }
}
