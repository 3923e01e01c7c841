using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Input;

public sealed class InputAllocationTests
{
    private sealed class Inputs : Component
    {
        public Vector2 Move;
        public Vector2 Look;
        public bool Jump;
        public float Horizontal;

        protected internal override void OnFrame() => Horizontal = Runtime.Axes.Get("Horizontal");

        [Callable]
        private void OnMove(InputValue value) => Move = value.Vector;

        [Callable]
        private void OnLook(InputValue value) => Look = value.Vector;

        [Callable]
        private void OnJump(InputValue value) => Jump = value.IsPressed;
    }

    [Fact]
    public void SteadyInputFramesAllocateNothing()
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("Player");
        obj.AddComponent<PlayerInput>();
        var inputs = obj.AddComponent<Inputs>();

        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                // Every frame changes some action: look wobbles, jump and a move key toggle.
                host.InputDevice.MoveMouse(new Vector2(i % 2 == 0 ? 3 : -3, 1));
                host.SetKey(Key.Space, i % 4 < 2);
                host.SetKey(Key.W, i % 8 < 4);
                host.SetKey(Key.D, true);
                host.InputDevice.RightStick = new Vector2(0f, i % 16 == 0 ? 1f : 0f);
                host.Step();
            }
        }

        Frames(200);
        // A steady per-frame allocation shows in every window; the runtime's own rare work on this
        // thread (type loading while other tests run beside this one) shows in one at most.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(200);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(1f, inputs.Horizontal);
    }
}
