using System.Collections;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class SteadyStateAllocationTests
{
    private sealed class Busy : Component
    {
        private static readonly WaitSeconds Wait = new(0.5f);
        public float Sum;

        protected internal override void OnStart()
        {
            StartRoutine(Waiting());
            StartRoutine(EveryFrame());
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

        host.StepFrames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(120);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
