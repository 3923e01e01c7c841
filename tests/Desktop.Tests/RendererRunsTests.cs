/*
 * Checks how RendererRuns cuts the runtime's renderer list into consecutive runs that share one
 * RenderGroup or have none, and which runs test their group. Part and Figure build scenes in a
 * headless runtime, Refreshed brings the runs up to date, and AssertCoversTheList checks the rules
 * that hold whatever the scene. To see whether Refresh keeps or rebuilds its result, the same
 * RendererRuns has to be passed in again. Comparisons of its arrays take only the entries below
 * Count.
 */
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class RendererRunsTests
{
    private static MeshRenderer Part(Runtime runtime, string name, Transform? parent)
    {
        var renderer = runtime.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Cube();
        return renderer;
    }

    /// <summary>
    /// The torso hangs on the root and the other parts on the torso, so finding the group from a
    /// part means climbing more than one level. The torso is counted in parts: 5 gives a torso and
    /// four more, and a value below 1 still gives the torso.
    /// </summary>
    private static SceneObject Figure(Runtime runtime, string name, int parts)
    {
        var root = runtime.CreateObject(name);
        root.AddComponent<RenderGroup>();
        var torso = Part(runtime, name + " torso", root.Transform);
        for (int i = 1; i < parts; i++)
        {
            Part(runtime, name + " part" + i, torso.Transform);
        }

        return root;
    }

    private static RendererRuns Refreshed(Runtime runtime, RendererRuns? runs = null)
    {
        runs ??= new RendererRuns();
        runs.Refresh(runtime.Rendering, runtime.Rendering.RendererList);
        return runs;
    }

    /// <summary>Every renderer is in exactly one run, in list order, and a run's renderers share its group.</summary>
    private static void AssertCoversTheList(Runtime runtime, RendererRuns runs)
    {
        var list = runtime.Rendering.RendererList;
        int next = 0;
        for (int r = 0; r < runs.Count; r++)
        {
            // A run has to begin where the one before it ended, which rules out gaps and overlaps;
            // the last check against list.Count rules out a missing tail.
            Assert.Equal(next, runs.Start[r]);
            Assert.True(runs.End[r] > runs.Start[r]);
            for (int i = runs.Start[r]; i < runs.End[r]; i++)
            {
                Assert.Same(runs.Group[r], list[i].Object.GetComponentInParent<RenderGroup>());
            }

            if (runs.Group[r] is null)
            {
                // The length limit is checked for ungrouped runs only; a figure's run may be as
                // long as the figure has parts.
                Assert.True(runs.End[r] - runs.Start[r] <= RendererRuns.UngroupedRun);
            }

            next = runs.End[r];
        }

        Assert.Equal(list.Count, next);
    }

    [Fact]
    public void EachFigureIsOneRunThatTestsItsGroupAndTheSceneIsCutIntoShortRuns()
    {
        var runtime = new HeadlessHost(rethrow: true).Runtime;
        for (int i = 0; i < 20; i++)
        {
            Part(runtime, "stall" + i, null);
        }

        var a = Figure(runtime, "a", 5);
        var b = Figure(runtime, "b", 7);
        var runs = Refreshed(runtime);

        AssertCoversTheList(runtime, runs);
        // The twenty stalls make two ungrouped runs and the figures one each, 2 + 2 = 4. A change
        // to RendererRuns.UngroupedRun can change this number.
        Assert.Equal(4, runs.Count);
        Assert.Equal(new[] { false, false, true, true }, runs.TestsGroup.Take(4));
        Assert.Same(a.GetComponent<RenderGroup>(), runs.Group[2]);
        Assert.Same(b.GetComponent<RenderGroup>(), runs.Group[3]);
        Assert.Equal(7, runs.End[3] - runs.Start[3]);
        Assert.Empty(runs.SplitGroups);
    }

    [Fact]
    public void AGroupWhosePartsLieApartIsTestedOnceBeforeTheRunsAndADisabledGroupNotAtAll()
    {
        var runtime = new HeadlessHost(rethrow: true).Runtime;
        var a = Figure(runtime, "a", 3);
        var b = Figure(runtime, "b", 3);
        // A part joins figure a after figure b's parts: a's renderers now lie in two runs.
        Part(runtime, "a sword", a.Transform);
        b.GetComponent<RenderGroup>()!.Enabled = false;
        var runs = Refreshed(runtime);

        AssertCoversTheList(runtime, runs);
        var groupA = a.GetComponent<RenderGroup>();
        // Figure b is not expected here: its parts lie together, and its group is disabled.
        Assert.Equal(new[] { groupA }, runs.SplitGroups);
        for (int r = 0; r < runs.Count; r++)
        {
            // Split or not listed: no run tests its group on a culling thread.
            Assert.False(runs.TestsGroup[r]);
        }
    }

    [Theory]
    [InlineData("part joins")]
    [InlineData("part leaves")]
    [InlineData("part re-parented")]
    [InlineData("group disabled")]
    [InlineData("figure destroyed")]
    public void RunsAreWorkedOutAgainAfterAChangeOfMembershipAndOnlyThen(string change)
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var a = Figure(runtime, "a", 4);
        var b = Figure(runtime, "b", 4);
        var runs = Refreshed(runtime);
        // A mark planted by hand. Working the runs out again sets it back to true, so a false that
        // outlives Refresh shows that the runs were kept.
        runs.MayBeVisible[0] = false;

        // Moving and turning parts is no change of membership: the runs stay as they were.
        a.Transform.Position = new System.Numerics.Vector3(3f, 0f, 1f);
        host.Step();
        Refreshed(runtime, runs);
        Assert.False(runs.MayBeVisible[0]);

        // Figure a was built first, so entry 1 is one of the parts under its torso.
        var part = runtime.Rendering.RendererList[1];
        switch (change)
        {
            case "part joins": Part(runtime, "a hat", a.Transform); break;
            case "part leaves": part.Enabled = false; break;
            // The same renderers stay in the scene here; only the group of one of them changes,
            // from a to b.
            case "part re-parented": part.Transform.SetParent(b.Transform, keepWorld: true); break;
            case "group disabled": a.GetComponent<RenderGroup>()!.Enabled = false; break;
            case "figure destroyed": a.Destroy(); break;
        }

        host.Step();
        Refreshed(runtime, runs);
        Assert.True(runs.MayBeVisible[0]);
        AssertCoversTheList(runtime, runs);
    }

    [Fact]
    public void RunsWorkedOutWithTheGroupsLookedUpOnSeveralThreadsEqualThoseWorkedOutOnOne()
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var figures = new List<SceneObject>();
        for (int i = 0; i < 250; i++)
        {
            Part(runtime, "stall" + i, null);
            figures.Add(Figure(runtime, "f" + i, 3 + (i % 5)));
        }

        // A part joining an early figure late splits its group; a few figures leave.
        Part(runtime, "late sword", figures[3].Transform);
        figures[10].Destroy();
        figures[11].Destroy();
        host.Step();
        // Guards the test itself, since a short list might give the threads nothing to share.
        // There are 250 stalls, 1250 figure parts and the sword, less the 3 and 4 parts of the
        // destroyed figures: 1494 renderers.
        Assert.True(runtime.Rendering.RendererList.Count > 4 * RendererRuns.LookUpChunk);

        using var pass = new ParallelPass(3, "Runs test");
        var serial = new RendererRuns();
        var parallel = new RendererRuns();
        serial.Refresh(runtime.Rendering, runtime.Rendering.RendererList);
        parallel.Refresh(runtime.Rendering, runtime.Rendering.RendererList, pass);

        AssertCoversTheList(runtime, parallel);
        Assert.Equal(serial.Count, parallel.Count);
        Assert.Equal(serial.Start.Take(serial.Count), parallel.Start.Take(parallel.Count));
        Assert.Equal(serial.End.Take(serial.Count), parallel.End.Take(parallel.Count));
        Assert.Equal(serial.Group.Take(serial.Count), parallel.Group.Take(parallel.Count));
        Assert.Equal(serial.TestsGroup.Take(serial.Count), parallel.TestsGroup.Take(parallel.Count));
        Assert.Equal(serial.SplitGroups, parallel.SplitGroups);
        // Both ways could be wrong alike, so the one split group is also checked against the
        // figure that got the late sword.
        Assert.Equal(new[] { figures[3].GetComponent<RenderGroup>() }, parallel.SplitGroups);
    }
}
