/*
 * Checks the life of objects and components from creation through start and frames to destruction,
 * and the copying of templates. Small components defined beside the tests note their callbacks or
 * destroy and add things from inside them. A destroy takes effect at the end of a frame, so the
 * tests step the host before they look at the result.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Probe : Component
    {
        public readonly List<string> Trace;

        public Probe()
        {
            Trace = new List<string>();
        }

        public string Label = "";

        public List<string>? Shared;

        /// <summary>
        /// Entries go to the shared list once it is set and to the probe's own before that, so the
        /// moment a test assigns Shared decides where "created" lands.
        /// </summary>
        private void Add(string what) => (Shared ?? Trace).Add(Label + what);

        protected internal override void OnCreated() => Add("created");

        protected internal override void OnStart() => Add("start");

        protected internal override void OnFrame() => Add("frame");

        protected internal override void OnDestroyed() => Add("destroyed");
    }

    /// <summary>
    /// Each case blocks the start in one way alone: by the component's own switch or by its
    /// object's.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void StartWaitsUntilTheComponentIsEnabledAndActive(bool componentEnabled, bool objectActive)
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("probe");
        obj.SetActive(objectActive);
        var probe = obj.AddComponent<Probe>();
        probe.Enabled = componentEnabled;
        host.StepFrames(3);
        Assert.DoesNotContain("start", probe.Trace);

        probe.Enabled = true;
        obj.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "created", "start", "frame" }, probe.Trace);
    }

    [Fact]
    public void EveryCreatedCallbackOfABatchRunsBeforeAnyStart()
    {
        var host = new HeadlessHost(rethrow: true);
        var trace = new List<string>();
        // A scene's build function is a batch: the created callbacks wait until it has returned,
        // so Label and Shared are already set when they run.
        host.Runtime.Scenes.Register("s", rt =>
        {
            for (int i = 0; i < 3; i++)
            {
                var p = rt.CreateObject("p" + i).AddComponent<Probe>();
                p.Label = i + ":";
                p.Shared = trace;
            }
        });
        host.Runtime.Scenes.LoadNow("s");
        host.Step();
        // The same step goes on to the frame callbacks, so just the first six entries are
        // compared.
        Assert.Equal(new[] { "0:created", "1:created", "2:created", "0:start", "1:start", "2:start" }, trace.GetRange(0, 6));
    }

    [Fact]
    public void FieldsSetAfterAddComponentInsideABuildAreSeenByCreated()
    {
        var host = new HeadlessHost(rethrow: true);
        var trace = new List<string>();
        host.Runtime.Scenes.Register("s", rt =>
        {
            var p = rt.CreateObject("p").AddComponent<Probe>();
            p.Shared = trace;
            p.Label = "x:";
        });
        host.Runtime.Scenes.LoadNow("s");
        // Read without a step, since the created callbacks have run by the time LoadNow returns.
        // Outside a build, AddComponent would run the callback before these fields were set.
        Assert.Equal("x:created", trace[0]);
    }

    [Fact]
    public void DestroyIsDeferredToTheEndOfTheFrameThenTheObjectIsGone()
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("victim");
        var probe = obj.AddComponent<Probe>();
        var killer = host.Runtime.CreateObject("killer").AddComponent<Killer>();
        killer.Target = obj;
        host.Step();

        // The victim still ran its frame in the frame it was destroyed in, then it was gone.
        Assert.Equal(new[] { "created", "start", "frame", "destroyed" }, probe.Trace);
        Assert.True(obj.IsGone);
        Assert.True(probe.IsGone);
        Assert.Null(host.Runtime.Objects.FindByName("victim", includeInactive: true));
    }

    /// <summary>
    /// Asks for the destroy from inside the frame pass, on each frame; with no target it does
    /// nothing.
    /// </summary>
    private sealed class Killer : Component
    {
        public SceneObject? Target;

        protected internal override void OnFrame() => Target?.Destroy();
    }

    [Fact]
    public void DelayedDestroyWaitsInScaledTimeAndTheEarliestRequestWins()
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("later");
        // The second request must not put off the first.
        obj.Destroy(1f);
        obj.Destroy(2f);
        host.Runtime.Clock.TimeScale = 0f;
        // 200 frames are more than three seconds of real time, but none of scaled time.
        host.StepFrames(200);
        Assert.False(obj.IsGone);

        host.Runtime.Clock.TimeScale = 1f;
        // 63/64 of a second is one frame short of the delay. Two more frames bring it to 65/64,
        // past the one second asked for.
        host.StepFor(0.984375f);
        Assert.False(obj.IsGone);
        host.StepFrames(2);
        Assert.True(obj.IsGone);
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildren()
    {
        var host = new HeadlessHost(rethrow: true);
        var parent = host.Runtime.CreateObject("parent");
        var child = host.Runtime.CreateObject("child", parent.Transform);
        var probe = child.AddComponent<Probe>();
        parent.Destroy();
        host.Step();
        Assert.True(child.IsGone);
        Assert.Contains("destroyed", probe.Trace);
    }

    private sealed class Chain : Component
    {
        public Component? Next;

        public bool Destroyed;

        protected internal override void OnDestroyed()
        {
            Destroyed = true;
            // Asks for another destroy while the destroys of this frame are being carried out.
            Next?.DestroySelf();
        }
    }

    [Fact]
    public void AComponentDestroyedFromAnotherOnesDestroyedCallbackGoesInTheSameFrameEnd()
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("chain");
        var first = obj.AddComponent<Chain>();
        var second = obj.AddComponent<Chain>();
        first.Next = second;
        host.Step();
        first.DestroySelf();
        // One step has to finish both, so the end of the frame also takes up requests made during
        // its own callbacks.
        host.Step();
        Assert.True(first.Destroyed);
        Assert.True(second.Destroyed);
        // The object lives on here, and components destroyed by themselves leave its list.
        Assert.Empty(obj.Components);
    }

    private sealed class Leaver : Component
    {
        /// <summary>
        /// Adds to the object's list of components while that object is being taken down.
        /// </summary>
        protected internal override void OnDestroyed() => Object.AddComponent<Chain>();
    }

    [Fact]
    public void ADestroyedCallbackThatAddsAComponentToItsObjectEndsTheFrameCleanly()
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("leaver");
        obj.AddComponent<Leaver>();
        host.Step();
        obj.Destroy();
        host.Step();
        Assert.True(obj.IsGone);
        // Unlike components destroyed one by one, those that go with their object stay listed. The
        // late Chain is among them and must be gone too, not left alive on a dead object.
        Assert.Equal(2, obj.Components.Count);
        Assert.All(obj.Components, c => Assert.True(c.IsGone));
    }

    private sealed class Holder : Component
    {
        public SceneObject? Self;
        public Holder? Peer;
        public List<int> Numbers = new();
        public readonly List<string> Names = new();
        public SceneObject? Outside;
    }

    [Fact]
    public void InstantiatePointsInnerReferencesAtTheCopyAndCopiesLists()
    {
        var host = new HeadlessHost(rethrow: true);
        var outside = host.Runtime.CreateObject("outside");
        var template = host.Runtime.CreateTemplate("tpl");
        var child = host.Runtime.CreateTemplate("child", template);
        var a = template.AddComponent<Holder>();
        var b = child.AddComponent<Holder>();
        // Self and Peer point inside the template's tree and have to be redirected to the copy;
        // Outside points out of it and has to stay as it is.
        a.Self = template;
        a.Peer = b;
        a.Outside = outside;
        a.Numbers.Add(1);

        var copy = host.Runtime.Instantiate(template, new Vector3(1, 2, 3), Quaternion.Identity);
        var ca = copy.GetComponent<Holder>()!;
        Assert.Same(copy, ca.Self);
        Assert.Same(copy.Transform.GetChild(0).Object.GetComponent<Holder>(), ca.Peer);
        Assert.Same(outside, ca.Outside);
        // Sharing a list would let a change to one copy show in the template and in other copies.
        // This holds for the readonly field as well.
        Assert.NotSame(a.Numbers, ca.Numbers);
        Assert.NotSame(a.Names, ca.Names);
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Assert.False(template.IsGone);
        // The copy keeps the template's name, and the search returns the copy, not the template.
        Assert.Same(copy, host.Runtime.Objects.FindByName("tpl"));
    }
}
