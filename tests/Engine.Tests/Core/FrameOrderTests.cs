/*
 * Records the callbacks of one component over three frames and compares them with the full
 * expected sequence. OnStart also starts a routine and OnFrame schedules a delayed call, so both
 * find their place among the ordinary callbacks.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class FrameOrderTests
{
    private sealed class Recorder : Component
    {
        public List<string> Trace = new();

        protected internal override void OnCreated() => Trace.Add("created");

        protected internal override void OnStart()
        {
            Trace.Add("start");
            // The routine runs up to its first yield inside this call, which is why "routine"
            // comes before "frame" in the first frame and after "delayed" later on.
            StartRoutine(Loop());
        }

        protected internal override void OnFixedStep() => Trace.Add("fixed");

        protected internal override void OnFrame()
        {
            Trace.Add("frame");
            // Runs in the next frame, so the first frame shows no "delayed" and the call made in
            // the third is not seen.
            CallLater(nameof(Delayed), 0f);
        }

        protected internal override void OnLateFrame() => Trace.Add("late");

        protected internal override void OnGui() => Trace.Add("gui");

        [Callable]
        private void Delayed() => Trace.Add("delayed");

        private System.Collections.IEnumerator Loop()
        {
            while (true)
            {
                Trace.Add("routine");
                yield return null;
            }
        }
    }

    [Fact]
    public void ThreeFramesFollowTheFrameOrder()
    {
        var host = new HeadlessHost(rethrow: true);
        var recorder = host.Runtime.CreateObject("recorder").AddComponent<Recorder>();
        for (int i = 0; i < 3; i++)
        {
            recorder.Trace.Add("|");
            // Steps of 0.02 seconds give no fixed step in the first frame and one in each of the
            // two after it.
            host.Step(0.02f);
        }

        Assert.Equal(
            new[]
            {
                "created",
                "|", "start", "routine", "frame", "late", "gui",
                "|", "fixed", "frame", "delayed", "routine", "late", "gui",
                "|", "fixed", "frame", "delayed", "routine", "late", "gui",
            },
            recorder.Trace);
    }
}
