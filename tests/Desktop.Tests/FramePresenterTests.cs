/*
 * Checks when FramePresenter submits, swaps, waits and polls, using a fake surface that logs each
 * call and keeps its own clock. A finished frame is held back until the next BeginFrame or
 * ShowWaiting swaps it. The first test runs a whole Runtime: Step simulates StepMover, then draws
 * through RecordingBackend, and the poll afterwards hands ScriptedInput's key over for the next
 * step. The other tests call the presenter directly.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class FramePresenterTests
{
    private const float Step = 1f / 64f;

    [Fact]
    public void Each_frame_is_shown_after_the_next_simulation_and_before_the_next_draw_and_shows_its_own_state()
    {
        var surface = new RecordingSurface();
        var presenter = new FramePresenter(surface);
        var runtime = new Runtime(7);
        var input = new ScriptedInput();
        runtime.InputBackend = input;
        // Ties key delivery to the surface's poll, so a press cannot reach the game before
        // PollInput has run.
        surface.Polled = () => input.Deliver();
        var mover = runtime.CreateObject("mover").AddComponent<StepMover>();
        mover.Events = surface.Log;
        runtime.Renderer = new RecordingBackend(presenter, surface, mover.Transform);

        // Space pressed while frame 2 is on its way: the simulation after that frame's poll sees it.
        for (int frame = 1; frame <= 4; frame++)
        {
            if (frame == 2)
            {
                input.Press(Key.Space);
            }

            runtime.Step(Step);
            presenter.PollInput();
        }

        // The fourth frame has no following BeginFrame to show it, so it is swapped here; this is
        // the lone last swap in the log.
        presenter.ShowWaiting();

        Assert.Equal(
            [
                "simulate", "begin", "submit", "poll",
                "simulate", "swap", "begin", "submit", "poll",
                "simulate", "swap", "begin", "submit", "poll",
                "simulate", "swap", "begin", "submit", "poll",
                "swap",
            ],
            surface.Log);

        // The Nth picture shown holds the Nth frame's state; the press polled after frame 2 moved frame 3.
        Assert.Equal([1f, 2f, 12f, 13f], surface.Shown);
        Assert.False(presenter.FrameWaiting);
    }

    [Fact]
    public void The_step_after_a_swap_runs_right_after_each_swap_and_never_without_one()
    {
        var surface = new RecordingSurface();
        var presenter = new FramePresenter(surface) { AfterSwap = () => surface.Log.Add("after swap") };
        // Nothing has been drawn yet, so this must add neither a swap nor the step after it.
        presenter.ShowWaiting();
        for (int i = 0; i < 2; i++)
        {
            presenter.BeginFrame();
            presenter.EndFrame();
        }

        // The loop's second BeginFrame showed the first frame. This call shows the second, and the
        // next one finds nothing waiting.
        presenter.ShowWaiting();
        presenter.ShowWaiting();

        Assert.Equal(["begin", "submit", "swap", "after swap", "begin", "submit", "swap", "after swap"], surface.Log);
    }

    /// <summary>
    /// At a cap of 240 a frame's share is about 4.167 ms, so 1 ms of work leaves about 3.167 ms to
    /// wait. Work of 10 ms has already used up the share, and a cap of 0 means no waiting.
    /// </summary>
    [Theory]
    [InlineData(240, 0.001, 1.0 / 240 - 0.001)]
    [InlineData(240, 0.010, 0.0)]
    [InlineData(0, 0.001, 0.0)]
    public void A_capped_frame_waits_out_the_rest_of_its_share_of_a_second(int cap, double frameSeconds, double expectedWait)
    {
        var surface = new RecordingSurface();
        var presenter = new FramePresenter(surface) { FrameCap = cap };
        presenter.BeginFrame();
        presenter.EndFrame();
        presenter.ShowWaiting();
        // The first frame only gives the cap a swap to measure from, so any wait of its own is
        // left out of the sum.
        surface.Waited.Clear();

        surface.Clock += frameSeconds;
        presenter.BeginFrame();
        presenter.EndFrame();
        presenter.ShowWaiting();

        Assert.Equal(expectedWait, surface.Waited.Sum(), 9);
    }

    [Fact]
    public void Nothing_is_swapped_twice_and_frames_a_second_count_what_was_shown()
    {
        var surface = new RecordingSurface();
        var presenter = new FramePresenter(surface);
        presenter.ShowWaiting();
        Assert.Empty(surface.Log);

        for (int i = 0; i < 61; i++)
        {
            presenter.BeginFrame();
            presenter.EndFrame();
            presenter.ShowWaiting();
            presenter.ShowWaiting();
            // A 64th of a second is exact in binary, so the clock adds up without rounding error.
            surface.Clock += 1.0 / 64;
        }

        Assert.Equal(61, surface.Log.Count(e => e == "swap"));
        // The 61 swaps span 60 intervals of 1/64 s, a rate of 64 a second. Counting the idle
        // second ShowWaiting of each round would give a higher figure.
        Assert.Equal(64, presenter.FramesPerSecond);
    }

    private sealed class RecordingSurface : IPresentSurface
    {
        /// <summary>
        /// Position of the frame drawn but not yet swapped; NaN means there is none, which is why
        /// the check uses IsNaN rather than a comparison.
        /// </summary>
        private float drawing = float.NaN;

        public List<string> Log { get; } = new();

        public List<float> Shown { get; } = new();

        public List<double> Waited { get; } = new();

        public double Clock { get; set; }

        public Action? Polled { get; set; }

        /// <summary>What the frame being drawn holds: set by the draw, read at the swap.</summary>
        public float BackBuffer
        {
            set
            {
                Assert.True(float.IsNaN(drawing), "a frame was drawn over one not yet shown");
                drawing = value;
            }
        }

        public double Now => Clock;

        public void Submit() => Log.Add("submit");

        public void Swap()
        {
            Log.Add("swap");
            Shown.Add(drawing);
            drawing = float.NaN;
        }

        public void PollEvents()
        {
            Log.Add("poll");
            Polled?.Invoke();
        }

        public void BeginDrawing() => Log.Add("begin");

        public void Wait(double seconds)
        {
            Waited.Add(seconds);
            // Waiting moves the fake clock on, so a presenter that reads Now again sees the time
            // as spent.
            Clock += seconds;
        }
    }

    private sealed class RecordingBackend(FramePresenter presenter, RecordingSurface surface, Transform drawn) : IRenderBackend
    {
        public void Render(Runtime runtime)
        {
            presenter.BeginFrame();
            // Stores the mover's position at draw time, so the swap reports the state this frame
            // was drawn from, even though a later simulation has moved on by then.
            surface.BackBuffer = drawn.Position.X;
            presenter.EndFrame();
        }
    }

    private sealed class ScriptedInput : IInputBackend
    {
        /// <summary>
        /// A press passes through two stages: pending until the window's poll, then delivered until
        /// the runtime's next input poll.
        /// </summary>
        private Key? pending;
        private Key? delivered;

        public void Press(Key key) => pending = key;

        /// <summary>Events reach the game only at the window's poll.</summary>
        public void Deliver()
        {
            delivered = pending;
            pending = null;
        }

        public void Poll(InputState state)
        {
            if (delivered is { } key)
            {
                state.SetKey(key, true);
                delivered = null;
            }
            else
            {
                // Lets Space go on the next poll without a new press, so a press lasts one step.
                state.SetKey(Key.Space, false);
            }
        }
    }

    private sealed class StepMover : Component
    {
        public List<string>? Events { get; set; }

        protected internal override void OnFrame()
        {
            Events?.Add("simulate");
            // A step with the press moves 10 instead of 1, which makes the frame that saw it
            // readable from the position: 1, 2, then 12, then 13.
            float stride = Runtime.Input.WentDown(Key.Space) ? 10f : 1f;
            Transform.Position += new Vector3(stride, 0f, 0f);
        }
    }
}
