/*
 * Measures allocations around work that should cause none: whole frames with a thousand busy
 * objects, and the first event sent to a component. Each test first does its setup and steps some
 * frames, then takes a baseline, runs the work and reads the difference before asserting anything.
 */
using System.Collections;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class SteadyStateAllocationTests
{
    private sealed class Busy : Component
    {
        /// <summary>
        /// One wait object serves every loop of every instance; making a new one per loop would
        /// itself allocate in the measured frames.
        /// </summary>
        private static readonly WaitSeconds Wait = new(0.5f);
        public float Sum;

        protected internal override void OnStart()
        {
            StartRoutine(Waiting());
            StartRoutine(EveryFrame());
            // The long delay keeps this call pending while the frames are measured, so waiting
            // calls are part of the load.
            CallLater(nameof(Far), 1000f);
        }

        protected internal override void OnFrame() => Sum += Time.Delta;

        protected internal override void OnLateFrame() => Sum -= Time.Delta * 0.5f;

        [Callable]
        private void Far() => Sum = 0;

        private IEnumerator Waiting()
        {
            while (true)
            {
                yield return Wait;
            }
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                Sum += 1;
                yield return null;
            }
        }
    }

    [Fact]
    public void ASteadyFrameWithAThousandBusyObjectsAllocatesNothing()
    {
        var host = new HeadlessHost(rethrow: true);
        for (int i = 0; i < 1000; i++)
        {
            host.Runtime.CreateObject("busy").AddComponent<Busy>();
        }

        // These frames let OnStart run, the routines begin and one-time growth happen before the
        // baseline is taken.
        host.StepFrames(120);
        long before = ThreadAllocations.Start();
        host.StepFrames(120);
        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
    }

    private sealed class Guard : Component
    {
        public int Holds;

        [Callable]
        private void Hold(AnimationEventInfo info) => Holds++;
    }

    /// <summary>
    /// A guard's first hold comes minutes into a run: the callable methods of its type were compiled when
    /// its first component was made, so the first event sent to one in play allocates nothing.
    /// </summary>
    [Fact]
    public void TheFirstEventSentToAComponentTypeInPlayAllocatesNothing()
    {
        var host = new HeadlessHost(rethrow: true);
        var guard = host.Runtime.CreateObject("guard").AddComponent<Guard>();
        host.StepFrames(2);
        // The event info and the Animator are made before the baseline because creating them
        // allocates.
        var info = new AnimationEventInfo(guard.Object.AddComponent<Animator>());

        long before = ThreadAllocations.Start();
        bool sent = host.Runtime.Calls.SendToObject(guard.Object, "Hold", info);
        long allocated = ThreadAllocations.Since(before);

        Assert.True(sent);
        // Holds must be 1, so a send that reported success without reaching the method would still
        // fail.
        Assert.Equal((1, 0L), (guard.Holds, allocated));
    }
}
