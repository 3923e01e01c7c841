/*
 * Checks what a FrameTimeline records about the stages of a frame and the parallel passes run in
 * it. PassRunner makes two passes in OnFrame, the second with bodies that run passes of their own,
 * and one small pass in OnLateFrame. The timeline is attached to both the runtime and the pass,
 * and is read after the measured frames are over.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class FrameTimelineTests
{
    private sealed class PassRunner : Component
    {
        public ParallelPass? Pass;
        public readonly int[] Visits = new int[100];
        private Action<int, int>? visit;
        private Action<int, int>? nested;

        protected internal override void OnFrame()
        {
            // Both bodies are made once, on the first frame, and kept; a new delegate per frame
            // would break the check for zero allocations.
            visit ??= (start, end) =>
            {
                for (int i = start; i < end; i++)
                {
                    // Chunks may run on several threads, so the counts are raised atomically.
                    Interlocked.Increment(ref Visits[i]);
                }
            };
            nested ??= (start, end) => Pass!.Run(end - start, 1, static (_, _) => { });
            Pass!.Run(Visits.Length, 10, visit);
            Pass.Run(8, 2, nested);
        }

        protected internal override void OnLateFrame() => Pass!.Run(5, 10, visit!);
    }

    [Fact]
    public void StagesEndInOrderAndEachPassOfTheFrameThreadIsFiledUnderItsStage()
    {
        var host = new HeadlessHost(rethrow: true);
        using var pass = new ParallelPass(2, "timeline test pass");
        var runner = host.Runtime.CreateObject("runner").AddComponent<PassRunner>();
        runner.Pass = pass;
        // Warms up before measuring: the delegates are made here, and the timeline is not attached
        // yet.
        host.Step(1f / 64f);

        var timeline = new FrameTimeline(frameCapacity: 3);
        host.Runtime.Timeline = timeline;
        pass.Timeline = timeline;
        long before = ThreadAllocations.Start();
        for (int frame = 0; frame < 4; frame++)
        {
            host.Step(1f / 64f);
        }

        long allocated = ThreadAllocations.Since(before);
        // Four frames are run but there is room for three.
        Assert.Equal(3, timeline.Frames);
        Assert.Equal(0, allocated);
        // Five frames ran, counting the warm-up. Item 0 is visited by the first pass and by the
        // late one, 5 * 2 = 10 times; item 99 by the first alone.
        Assert.Equal((10, 5), (runner.Visits[0], runner.Visits[99]));
        for (int f = 0; f < timeline.Frames; f++)
        {
            long previous = timeline.FrameStart(f);
            for (int s = 0; s < FrameTimeline.StageCount; s++)
            {
                long end = timeline.StageEnd(f, (FrameStage)s);
                Assert.True(end >= previous, $"frame {f}: stage {(FrameStage)s} ends before the one before it");
                previous = end;
            }

            // The runs asked for from inside the nested pass's bodies are not the frame thread's own passes.
            Assert.Equal(3, timeline.PassCount(f));
            var shared = timeline.Pass(f, 0);
            // 100 items in chunks of 10 make 10 chunks. The calling thread may have taken any
            // number of them, even none.
            Assert.Equal((FrameStage.StartsAndFrame, false, 10), (shared.Stage, shared.Alone, shared.Chunks));
            Assert.InRange(shared.CallerChunks, 0, 10);
            Assert.True(timeline.StageEnd(f, FrameStage.FixedSteps) <= shared.Start
                && shared.Start <= shared.CallerDone && shared.CallerDone <= shared.End
                && shared.End <= timeline.StageEnd(f, FrameStage.StartsAndFrame));
            // Work adds up the time of the two workers and the caller, so it can be up to three
            // times the time that passed.
            Assert.InRange(shared.Work, 1, (shared.End - shared.Start) * 3);

            Assert.Equal((FrameStage.StartsAndFrame, 4), (timeline.Pass(f, 1).Stage, timeline.Pass(f, 1).Chunks));
            // Five items fit into one chunk of 10, so the caller runs it alone.
            var alone = timeline.Pass(f, 2);
            Assert.Equal((FrameStage.LateFrameAndAudio, true, 1, 1), (alone.Stage, alone.Alone, alone.Chunks, alone.CallerChunks));
        }
    }
}
