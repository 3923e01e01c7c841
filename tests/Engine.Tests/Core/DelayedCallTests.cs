/*
 * Checks when calls scheduled by name run, and when they do not. Make builds a host with one
 * Target and steps once, so the component has started before a test schedules anything. Ping notes
 * the number of the frame it runs in, which lets a test check both how often and when it was
 * called.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Core;

public sealed class DelayedCallTests
{
    private sealed class Target : Component
    {
        public readonly List<long> Frames = new();

        [Callable]
        private void Ping() => Frames.Add(Runtime.Clock.FrameCount);

        /// <summary>
        /// Lacks the Callable mark, so the scheduler must refuse it; a -1 in Frames would show that
        /// it ran.
        /// </summary>
        private void Hidden() => Frames.Add(-1);
    }

    private static (HeadlessHost, Target) Make()
    {
        var host = new HeadlessHost(rethrow: true);
        var target = host.Runtime.CreateObject("t").AddComponent<Target>();
        host.Step();
        return (host, target);
    }

    /// <summary>
    /// The case with a time scale of 0 shows that a zero delay does not wait for scaled time to
    /// move.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void AZeroDelayRunsOnTheNextFrameNeverInTheSchedulingOne(float timeScale)
    {
        var (host, target) = Make();
        host.Runtime.Clock.TimeScale = timeScale;
        host.Step();
        long scheduledIn = host.Runtime.Clock.FrameCount;
        target.CallLater("Ping", 0f);
        host.Step();
        Assert.Equal(new[] { scheduledIn + 1 }, target.Frames);
    }

    [Fact]
    public void TwoPendingCallsOfOneNameBothRun()
    {
        var (host, target) = Make();
        target.CallLater("Ping", 0.25f);
        target.CallLater("Ping", 0.5f);
        // After 0.25 seconds the first call is due and the second has as long again to wait, so a
        // later request does not replace an earlier one.
        host.StepFor(0.25f);
        Assert.Single(target.Frames);
        host.StepFor(0.25f);
        Assert.Equal(2, target.Frames.Count);
    }

    [Theory]
    [InlineData("Nope")]
    [InlineData("Hidden")]
    public void UnknownOrUnmarkedNamesAreLoggedNotCalled(string name)
    {
        // Built without rethrow, unlike the other tests, because here the log is what gets
        // checked.
        var host = new HeadlessHost();
        var target = host.Runtime.CreateObject("t").AddComponent<Target>();
        target.CallLater(name, 0f);
        host.StepFrames(2);
        Assert.Empty(target.Frames);
        Assert.True(host.Log.Contains(name, LogLevel.Warning));
    }

    [Fact]
    public void DestroyCancelsPendingCalls()
    {
        var (host, target) = Make();
        target.CallLater("Ping", 0.1f);
        target.Object.Destroy();
        // The object goes at the end of the first frame, well before the 0.1 seconds are up, and
        // its call must leave the pending list too.
        host.StepFor(0.5f);
        Assert.Empty(target.Frames);
        Assert.Equal(0, host.Runtime.Calls.PendingCount);
    }

    [Fact]
    public void DelayedCallsReachADisabledComponent()
    {
        var (host, target) = Make();
        target.CallLater("Ping", 0f);
        target.Enabled = false;
        host.Step();
        Assert.Single(target.Frames);
    }
}
