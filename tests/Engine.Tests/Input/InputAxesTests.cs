/*
 * Checks the named input axes by setting keys or a stick on a headless device and stepping frames.
 * Keys ramp the smoothed value over time while the raw value jumps at once, and the stick's value
 * comes through directly.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Input;

public sealed class InputAxesTests
{
    private sealed class AxisReader : Component
    {
        public readonly List<float> Horizontal = new();

        protected internal override void OnFrame() => Horizontal.Add(Runtime.Axes.Get("Horizontal"));
    }

    [Fact]
    public void KeysMoveTheAxisSmoothlyAndReleaseLetsItFallBack()
    {
        var host = new HeadlessHost(rethrow: true);
        var reader = host.Runtime.CreateObject("reader").AddComponent<AxisReader>();
        host.Step();

        host.SetKey(Key.D, true);
        host.StepFrames(8); // 3 per second for 8/64 s
        Assert.Equal(0.375f, reader.Horizontal[^1], 5);
        // 38 frames at 3/64 each would give about 1.78, so this also checks the clamp at 1.
        host.StepFrames(30);
        Assert.Equal(1f, reader.Horizontal[^1]);

        host.SetKey(Key.D, false);
        host.SetKey(Key.A, true);
        host.Step(); // a reversal snaps through zero
        // Falling from 1 without the snap would give 1 - 3/64; starting from zero gives -3/64.
        Assert.Equal(-3f / 64f, reader.Horizontal[^1], 5);
        Assert.Equal(-1f, host.Runtime.Axes.GetRaw("Horizontal"));
    }

    [Fact]
    public void TheStickGivesItsValueAndAnUnknownAxisIsZeroWithAWarning()
    {
        var host = new HeadlessHost(rethrow: true);
        host.InputDevice.LeftStick = new Vector2(0.5f, -0.75f);
        host.Step();

        Assert.Equal(0.5f, host.Runtime.Axes.Get("Horizontal"));
        Assert.Equal(-0.75f, host.Runtime.Axes.Get("Vertical"));
        Assert.Equal(0f, host.Runtime.Axes.Get("Mouse X"));
        // The two known axes must not warn, so the single warning belongs to the unknown name.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }
}
