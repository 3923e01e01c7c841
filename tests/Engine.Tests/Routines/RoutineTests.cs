/*
 * Checks the life of a routine: its first segment, its waits, the ways it can end, and the reuse
 * of its records. Make supplies a host and a Runner component that has been through one frame, and
 * Steps is the usual body, leaving a numbered trace of its progress. Countdown and Reusable are
 * bodies that can be started again after a call to Set; the first counts MoveNext calls, the
 * second counts how often it is told of its end. Routines are started with StartRoutine, which
 * returns a handle, or with RunRoutine, which does not.
 */
using System.Collections;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Routines;

public sealed class RoutineTests
{
    private sealed class Runner : Component
    {
    }

    /// <summary>
    /// Pass rethrow false where a test expects an exception or wants to read it from the host's
    /// log; with true the host is set to throw it on into the test.
    /// </summary>
    private static (HeadlessHost Host, Runner Runner) Make(bool rethrow = true)
    {
        var host = new HeadlessHost(rethrow: rethrow);
        var runner = host.Runtime.CreateObject("runner").AddComponent<Runner>();
        host.Step();
        return (host, runner);
    }

    /// <summary>
    /// Writes "0" in the first segment and i + 1 after wait i, so two waits that both end give "0",
    /// "1", "2". A null entry waits for the next frame.
    /// </summary>
    private static IEnumerator Steps(List<string> trace, params object?[] waits)
    {
        trace.Add("0");
        for (int i = 0; i < waits.Length; i++)
        {
            yield return waits[i];
            trace.Add((i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    [Fact]
    public void TheFirstSegmentRunsInsideStartAndARoutineThatEndsThereIsNotRunning()
    {
        var (_, runner) = Make();
        var trace = new List<string>();
        // With no waits the body ends within its first segment, so the handle that comes back
        // already reports that it is not running.
        var routine = runner.StartRoutine(Steps(trace));
        Assert.Equal(new[] { "0" }, trace);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void ScaledWaitsStandStillAtTimeScaleZeroWhileRealWaitsGoOn()
    {
        var (host, runner) = Make();
        var scaled = new List<string>();
        var real = new List<string>();
        var s = runner.StartRoutine(Steps(scaled, new WaitSeconds(0.5f)));
        var r = runner.StartRoutine(Steps(real, new WaitRealSeconds(0.5f)));
        host.Runtime.Clock.TimeScale = 0f;
        // One second is twice the length of both waits, so the scaled one can still be running
        // only because game time stands still.
        host.StepFor(1f);
        Assert.True(s.IsRunning);
        Assert.False(r.IsRunning);
        Assert.Equal(new[] { "0", "1" }, real);

        host.Runtime.Clock.TimeScale = 1f;
        host.StepFor(0.5f);
        Assert.False(s.IsRunning);
    }

    [Fact]
    public void AReusedWaitWaitsItsWholeDurationFromEachYield()
    {
        var (host, runner) = Make();
        var trace = new List<string>();
        // One wait object is yielded twice. If it kept the end time of its first use, the second
        // wait would be over at once; the check after a further 0.125 seconds rules that out.
        var wait = new WaitSeconds(0.25f);
        runner.StartRoutine(Steps(trace, wait, wait));
        host.StepFor(0.25f);
        Assert.Equal(new[] { "0", "1" }, trace);
        host.StepFor(0.125f);
        Assert.Equal(new[] { "0", "1" }, trace);
        host.StepFor(0.125f);
        Assert.Equal(new[] { "0", "1", "2" }, trace);
    }

    [Fact]
    public void RoutinesKeepRunningWhileTheirComponentIsDisabled()
    {
        var (host, runner) = Make();
        var trace = new List<string>();
        var routine = runner.StartRoutine(Steps(trace, null, null));
        // Disabling the component differs from deactivating its object, which does end routines,
        // as the next test shows.
        runner.Enabled = false;
        host.StepFrames(2);
        Assert.Equal(new[] { "0", "1", "2" }, trace);
        Assert.False(routine.IsRunning);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RoutinesEndWhenTheirObjectIsDeactivatedOrDestroyed(bool destroy)
    {
        var (host, runner) = Make();
        var trace = new List<string>();
        var routine = runner.StartRoutine(Steps(trace, null, null, null));
        if (destroy)
        {
            runner.Object.Destroy();
        }
        else
        {
            runner.Object.SetActive(false);
        }

        host.StepFrames(4);
        Assert.False(routine.IsRunning);
        // Four frames would be enough for all four entries. The limit of 2 allows "0" and at most
        // one resume after the object was switched off or destroyed.
        Assert.True(trace.Count <= 2);
    }

    [Fact]
    public void ARoutineStoppedFromInsideFinishesItsSegment()
    {
        var (host, runner) = Make();
        var trace = new List<string>();
        Routine? self = null;
        IEnumerator Body()
        {
            // This yield is needed: the first segment runs inside StartRoutine, before its result
            // has been stored in self, so a stop there would be given null.
            yield return null;
            runner.StopRoutine(self);
            // Stopping does not cut the running segment short; the body goes on to its next yield
            // and is not resumed after it.
            trace.Add("after stop");
            yield return null;
            trace.Add("never");
        }

        self = runner.StartRoutine(Body());
        host.StepFrames(3);
        Assert.Equal(new[] { "after stop" }, trace);
        Assert.False(self.IsRunning);

        // Stopping a finished routine again is harmless.
        runner.StopRoutine(self);
    }

    [Fact]
    public void StopAllRoutinesOfAnotherComponentLeavesOwnRoutines()
    {
        var (host, runner) = Make();
        // A second component on the same object, so the test shows that routines belong to the
        // component that started them and not to the object.
        var other = runner.Object.AddComponent<Runner>();
        var mine = runner.StartRoutine(Steps(new List<string>(), null, null, null));
        var theirs1 = other.StartRoutine(Steps(new List<string>(), null, null, null));
        var theirs2 = other.StartRoutine(Steps(new List<string>(), new WaitSeconds(5f)));
        other.StopAllRoutines();
        host.Step();
        Assert.True(mine.IsRunning);
        Assert.False(theirs1.IsRunning);
        Assert.False(theirs2.IsRunning);
    }

    [Fact]
    public void AnExceptionEndsOnlyThatRoutineAndIsLogged()
    {
        var (host, runner) = Make(rethrow: false);
        IEnumerator Failing()
        {
            yield return null;
            // Thrown from a resume in the frame walk, not from the start, so the routine started
            // after it shows that the walk carries on.
            throw new InvalidOperationException("boom");
        }

        var failing = runner.StartRoutine(Failing());
        var healthy = runner.StartRoutine(Steps(new List<string>(), null, null, null));
        host.Step();
        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.True(host.Log.Contains("boom", LogLevel.Error));
    }

    [Fact]
    public void AThrowingWaitConditionEndsOnlyThatRoutineAndIsLogged()
    {
        var (host, runner) = Make(rethrow: false);
        var failing = runner.StartRoutine(Steps(new List<string>(), new WaitUntil(() => throw new InvalidOperationException("bad condition"))));
        var healthy = runner.StartRoutine(Steps(new List<string>(), null, null, null));
        host.Step();
        Assert.False(failing.IsRunning);
        Assert.True(healthy.IsRunning);
        Assert.True(host.Log.Contains("bad condition", LogLevel.Error));
        // Another frame with the error count still at 1 shows that the broken condition is not
        // tested again.
        host.Step();
        Assert.Equal(1, host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void WaitUntilIsTestedOncePerFrame()
    {
        var (host, runner) = Make();
        int tests = 0;
        bool open = false;
        var trace = new List<string>();
        runner.StartRoutine(Steps(trace, new WaitUntil(() => { tests++; return open; })));
        host.StepFrames(3);
        // Three frames give three tests, so the condition is not tested when the routine starts.
        // The resume comes in the fourth frame, the first one that finds the condition true.
        Assert.Equal(3, tests);
        open = true;
        host.Step();
        Assert.Equal(new[] { "0", "1" }, trace);
    }

    /// <summary>A body that can be run again: counts down its frames, then ends.</summary>
    private sealed class Countdown : IEnumerator
    {
        private int left;

        public int Resumes { get; private set; }

        public object? Current => null;

        public Countdown Set(int frames)
        {
            left = frames;
            return this;
        }

        /// <summary>
        /// Set(n) leads to n + 1 calls: with 2, the counter gives true at 2 and at 1, then false at
        /// 0. The first of these calls happens inside the start.
        /// </summary>
        public bool MoveNext()
        {
            Resumes++;
            return left-- > 0;
        }

        public void Reset()
        {
        }
    }

    [Fact]
    public void RoutinesRunWithoutAHandleReuseTheirRecordsAndAllocateNothing()
    {
        var (host, runner) = Make();
        var bodies = new[] { new Countdown(), new Countdown(), new Countdown() };
        // The first round makes the records; they come back once their routines have ended.
        foreach (var body in bodies)
        {
            runner.RunRoutine(body.Set(2));
        }

        // A count of 2 needs two frames after the start to end; the extra frames leave time for
        // the records to be returned before measuring.
        host.StepFrames(4);
        Assert.Equal(0, host.Runtime.Routines.Count);

        long before = ThreadAllocations.Start();
        for (int round = 0; round < 50; round++)
        {
            foreach (var body in bodies)
            {
                runner.RunRoutine(body.Set(2));
            }

            host.StepFrames(4);
        }

        long allocated = ThreadAllocations.Since(before);
        Assert.Equal(0, allocated);
        // Each run: the first segment inside the start, then two resumes that go on and one that ends.
        Assert.All(bodies, b => Assert.Equal(51 * 3, b.Resumes));
    }

    [Fact]
    public void ARoutineRunWithoutAHandleStopsWithItsComponentAndItsRecordServesTheNextOne()
    {
        var (host, runner) = Make();
        // The 100 is far more than the frames of this test, so the body can end only by being
        // stopped. One call in the start and two frames make the 3 resumes checked below.
        var first = new Countdown().Set(100);
        runner.RunRoutine(first);
        host.StepFrames(2);
        runner.StopAllRoutines();
        host.StepFrames(2);
        Assert.Equal(3, first.Resumes);
        Assert.Equal(0, host.Runtime.Routines.Count);

        var second = new Countdown().Set(1);
        runner.RunRoutine(second);
        // A count of 1 gives two calls, one in the start and one that ends it. The first body must
        // stay at 3, or the reused record would still be driving it.
        host.StepFrames(3);
        Assert.Equal(2, second.Resumes);
        Assert.Equal(3, first.Resumes);

        // An inactive object runs nothing, as with a handle.
        runner.Object.SetActive(false);
        var third = new Countdown().Set(1);
        runner.RunRoutine(third);
        Assert.Equal(0, third.Resumes);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    /// <summary>
    /// Set has to be called before each start: it refills the counter and marks the body as
    /// running. OnRoutineEnded clears that mark and counts, so being told twice would show in
    /// Ended.
    /// </summary>
    private sealed class Reusable : IReusableRoutine
    {
        private int left;

        public int Ended { get; private set; }

        public bool Running { get; private set; }

        public object? Current => null;

        public Reusable Set(int frames)
        {
            left = frames;
            Running = true;
            return this;
        }

        public bool MoveNext() => left-- > 0;

        public void Reset()
        {
        }

        public void OnRoutineEnded()
        {
            Running = false;
            Ended++;
        }
    }

    /// <summary>
    /// The ways a routine can end. Finished means that MoveNext returned false;
    /// StartedOnInactiveObject covers a routine that is refused at its start, whose body must be
    /// told as well.
    /// </summary>
    public enum EndKind
    {
        Finished,
        StoppedAll,
        ObjectDeactivated,
        ObjectDestroyed,
        StartedOnInactiveObject,
    }

    /// <summary>A reusable body hears of its routine's end once, however it ended.</summary>
    [Theory]
    [InlineData(EndKind.Finished, false)]
    [InlineData(EndKind.Finished, true)]
    [InlineData(EndKind.StoppedAll, false)]
    [InlineData(EndKind.StoppedAll, true)]
    [InlineData(EndKind.ObjectDeactivated, false)]
    [InlineData(EndKind.ObjectDestroyed, true)]
    [InlineData(EndKind.StartedOnInactiveObject, false)]
    [InlineData(EndKind.StartedOnInactiveObject, true)]
    public void AReusableBodyIsToldOnceWhenItsRoutineEnds(EndKind kind, bool withHandle)
    {
        var (host, runner) = Make(rethrow: false);
        // Finished needs a count that runs out within the test but not in the first frame: 2 gives
        // true in the start, true in frame one and false in frame two. For the others 1000 is more
        // than the test's frames.
        var body = new Reusable().Set(kind == EndKind.Finished ? 2 : 1_000);
        if (kind == EndKind.StartedOnInactiveObject)
        {
            runner.Object.SetActive(false);
        }

        if (withHandle)
        {
            runner.StartRoutine(body);
        }
        else
        {
            runner.RunRoutine(body);
        }

        if (kind != EndKind.StartedOnInactiveObject)
        {
            host.StepFrames(1);
            Assert.Equal(0, body.Ended);
        }

        switch (kind)
        {
            case EndKind.StoppedAll:
                runner.StopAllRoutines();
                break;
            case EndKind.ObjectDeactivated:
                runner.Object.SetActive(false);
                break;
            case EndKind.ObjectDestroyed:
                runner.Object.Destroy();
                break;
        }

        // Finished and ObjectDestroyed are left out, as their end is looked for only after the
        // further frames below.
        if (kind is EndKind.StoppedAll or EndKind.ObjectDeactivated or EndKind.StartedOnInactiveObject)
        {
            // Told at once, so it can be started again straight away.
            Assert.Equal(1, body.Ended);
        }

        int expected = 1;
        if (kind == EndKind.StoppedAll)
        {
            // Started again in the frame it was stopped in: the stopped record must not end the new run.
            runner.RunRoutine(body.Set(3));
            host.StepFrames(2);
            Assert.True(body.Running);
            expected = 2;
        }

        host.StepFrames(4);
        // Checked after four more frames, so a second notice for the same end, sent late when the
        // record is cleared away, would be caught.
        Assert.Equal(expected, body.Ended);
        Assert.Equal(0, host.Runtime.Routines.Count);

        // Used again, it runs and ends again.
        if (kind is EndKind.Finished or EndKind.StoppedAll)
        {
            runner.RunRoutine(body.Set(1));
            host.StepFrames(3);
            Assert.Equal(expected + 1, body.Ended);
        }
    }
}
