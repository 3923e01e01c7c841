/*
 * Checks when a scene change takes effect and which objects live through it. Make registers two
 * scenes that each build one object with a Witness, enters First and runs one frame. A test then
 * asks for a load, steps the host, and reads the log, the current scene or the trace list that the
 * witnesses share.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Scenes;

public sealed class SceneLoadTests
{
    private sealed class Witness : Component
    {
        /// <summary>
        /// Filled in only after AddComponent has returned, so a callback run before that would
        /// record nothing. The expected "second created" therefore also shows that OnCreated runs
        /// after the scene's build function has set these fields.
        /// </summary>
        public List<string>? Trace;
        public string Label = "";

        protected internal override void OnCreated() => Trace?.Add(Label + " created");

        protected internal override void OnSceneLoaded(Scene scene) => Trace?.Add(Label + " loaded " + scene.Name);

        protected internal override void OnDestroyed() => Trace?.Add(Label + " destroyed");
    }

    private static HeadlessHost Make(List<string> trace)
    {
        var host = new HeadlessHost(rethrow: true);
        host.Runtime.Scenes.Register("First", rt =>
        {
            var w = rt.CreateObject("first-object").AddComponent<Witness>();
            w.Trace = trace;
            w.Label = "first";
        });
        host.Runtime.Scenes.Register("Second", rt =>
        {
            var w = rt.CreateObject("second-object").AddComponent<Witness>();
            w.Trace = trace;
            w.Label = "second";
        });
        host.Runtime.Scenes.LoadNow("First");
        host.Step();
        return host;
    }

    /// <summary>
    /// The -1 is never used, because that row loads by name. Index 1 is Second, as scenes count
    /// from zero in the order they were registered.
    /// </summary>
    [Theory]
    [InlineData("Second", -1)]
    [InlineData(null, 1)]
    public void ALoadRequestedDuringAFrameHappensAtItsEnd(string? name, int index)
    {
        var trace = new List<string>();
        var host = Make(trace);
        trace.Clear();
        if (name is not null)
        {
            host.Runtime.Scenes.Load(name);
        }
        else
        {
            host.Runtime.Scenes.Load(index);
        }

        Assert.Equal("First", host.Runtime.Scenes.Current!.Name);
        Assert.NotNull(host.Runtime.Objects.FindByName("first-object"));
        host.Step();
        Assert.Equal("Second", host.Runtime.Scenes.Current!.Name);
        Assert.Null(host.Runtime.Objects.FindByName("first-object"));
        Assert.Equal(new[] { "first destroyed", "second created", "second loaded Second" }, trace);
    }

    [Fact]
    public void KeptObjectsSurviveAndHearTheLoad()
    {
        var trace = new List<string>();
        var host = Make(trace);
        var kept = host.Runtime.CreateObject("kept");
        var child = host.Runtime.CreateObject("kept-child", kept.Transform);
        var w = kept.AddComponent<Witness>();
        w.Trace = trace;
        w.Label = "kept";
        // Only the parent is marked; the child has to survive through its place under the parent's
        // transform.
        kept.KeepAcrossLoads();
        trace.Clear();

        host.Runtime.Scenes.Load("Second");
        host.Step();
        Assert.False(kept.IsGone);
        Assert.False(child.IsGone);
        Assert.Contains("kept loaded Second", trace);
        Assert.DoesNotContain("kept destroyed", trace);
    }

    [Fact]
    public void UnknownScenesAreLoggedAndIgnored()
    {
        var trace = new List<string>();
        var host = Make(trace);
        Assert.False(host.Runtime.Scenes.Load("Nowhere"));
        // Two scenes are registered, so 7 is out of range. Each refused request logs one error,
        // which makes the two counted below.
        Assert.False(host.Runtime.Scenes.Load(7));
        host.Step();
        Assert.Equal("First", host.Runtime.Scenes.Current!.Name);
        Assert.Equal(2, host.Log.Count(LogLevel.Error));
    }
}
