/*
 * Follows starts and per-frame callbacks through one trace shared by the recorders, so the order
 * across components can be compared as a list. Make hands each recorder the shared trace after
 * adding it, which is early enough because starts wait for the next step. OnStartDo and
 * ThrowOnStart let a test create components, enable them or fail in the middle of the start pass.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

/// <summary>Starts and per-frame passes over many components: order, destroys that wait to be swept out, failures.</summary>
public sealed class FramePassTests
{
    private sealed class Recorder : Component
    {
        public List<string> Trace = new();
        public Action<Recorder>? OnStartDo;
        public bool ThrowOnStart;

        protected internal override void OnStart()
        {
            Trace.Add(Name + " start");
            OnStartDo?.Invoke(this);
            if (ThrowOnStart)
            {
                throw new InvalidOperationException("start failed");
            }
        }

        protected internal override void OnFrame() => Trace.Add(Name + " frame");

        protected internal override void OnDestroyed() => Trace.Add(Name + " destroyed");
    }

    private static Recorder Make(Runtime runtime, string name, List<string> trace)
    {
        var recorder = runtime.CreateObject(name).AddComponent<Recorder>();
        recorder.Trace = trace;
        return recorder;
    }

    [Fact]
    public void StartsQueuedByStartsRunInTheSameFrameInOrderAndOnlyOnce()
    {
        var host = new HeadlessHost(rethrow: true);
        var trace = new List<string>();
        var late = Make(host.Runtime, "late", trace);
        // Disabled, it is not due to start, but it keeps its place as the first component created.
        late.Enabled = false;
        var a = Make(host.Runtime, "a", trace);
        // Runs while the start pass is under way: it queues the new component behind b, then
        // "late" behind that. Starts thus follow the order of queueing, and frames the order of
        // creation.
        a.OnStartDo = r =>
        {
            Make(r.Runtime, "spawned", trace);
            late.Enabled = true;
        };
        Make(host.Runtime, "b", trace);

        host.Step();
        // Per-frame callbacks keep the order the components were created in.
        Assert.Equal(new[] { "a start", "b start", "spawned start", "late start", "late frame", "a frame", "b frame", "spawned frame" }, trace);
        trace.Clear();
        host.Step();
        Assert.Equal(new[] { "late frame", "a frame", "b frame", "spawned frame" }, trace);
    }

    [Fact]
    public void AStartThatThrowsIsNotRunAgainAndTheRestStillStart()
    {
        var host = new HeadlessHost(rethrow: true);
        var trace = new List<string>();
        Make(host.Runtime, "a", trace);
        Make(host.Runtime, "bad", trace).ThrowOnStart = true;
        Make(host.Runtime, "c", trace);

        // The exception cuts this step short after "bad", before c has started. The next step goes
        // on with c, does not repeat the starts of "a" or "bad", and gives "bad" its frame
        // callback like the rest.
        Assert.Throws<InvalidOperationException>(() => host.Step());
        trace.Clear();
        host.Step();

        Assert.Equal(new[] { "c start", "a frame", "bad frame", "c frame" }, trace);
    }

    [Fact]
    public void DestroyedComponentsAreNeverCalledAgainWhileTheyWaitToBeSweptOut()
    {
        var host = new HeadlessHost(rethrow: true);
        var trace = new List<string>();
        var crowd = Enumerable.Range(0, 100).Select(i => Make(host.Runtime, "n" + i, trace)).ToList();
        host.Step();

        // Few enough that they stay listed for a while, then enough to be swept.
        host.Runtime.Destroy(crowd[3].Object);
        host.Runtime.Destroy(crowd[50].Object);
        host.Step();
        Assert.Single(trace, "n3 destroyed");
        trace.Clear();
        host.Step();
        // Of the 100 recorders two are gone, and each of the others adds one frame entry.
        Assert.Equal(98, trace.Count);
        Assert.DoesNotContain("n3 frame", trace);
        Assert.DoesNotContain("n50 frame", trace);

        // Takes n60 to n99 away, which makes 42 of the 100 destroyed.
        foreach (var recorder in crowd.Skip(60))
        {
            host.Runtime.Destroy(recorder.Object);
        }

        host.Step();
        trace.Clear();
        var added = Make(host.Runtime, "new", trace);
        host.Step();
        // 58 survivors in their old order, with the start of the new one before them and its frame
        // after them. The index in Where equals the number in the name, because the crowd is taken
        // from its beginning.
        var expected = crowd.Take(60).Where((_, i) => i != 3 && i != 50).Select(r => r.Name + " frame").Prepend("new start").Append("new frame");
        Assert.Equal(expected, trace);
    }
}
