/*
 * Checks when waiting routines resume and in which order. The main test calls Play twice with one
 * seed and compares the two logs of resumes; the other tests build small cases with signals and
 * compare a trace of strings. Play's driver component changes signals, routines and time scale
 * from its frame callback, while the routine bodies do the same in the middle of the walk. Sleeper
 * serves the allocation test, as one object can be started again and counts how it was resumed and
 * ended.
 */
using System.Collections;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Routines;

/// <summary>
/// Routines waiting on time or on a signal are kept out of the frame's walk until they may be due;
/// they must still resume exactly when, and in the order, a condition tested every frame would
/// have resumed them. Each case runs one seeded crowd of routines twice, once with the timed and
/// signal waits and once with the same waits written as conditions, and compares every resume.
/// </summary>
public sealed class RoutineOrderTests
{
    [Theory]
    [InlineData(1, 40)]
    [InlineData(2, 120)]
    [InlineData(3, 300)]
    public void TimedAndSignalWaitsResumeAsConditionsTestedEveryFrameWould(int seed, int routines)
    {
        var withWaits = Play(seed, routines, asConditions: false);
        var withConditions = Play(seed, routines, asConditions: true);
        // Guards against an empty comparison: two logs with next to nothing in them would be equal
        // too. With 40 routines more than 200 resumes are required.
        Assert.True(withWaits.Count > routines * 5, $"only {withWaits.Count} resumes");
        Assert.Equal(withConditions, withWaits);
    }

    /// <summary>
    /// Routines resume in start order, so the waiter sits between the two setters. A signal set
    /// before its turn counts in the same frame; one set after its turn has to wait for the next
    /// frame.
    /// </summary>
    [Fact]
    public void ASignalSetByARoutineEarlierInTheFrameResumesALaterWaiterInThatFrame()
    {
        var host = new HeadlessHost(rethrow: true);
        var owner = host.Runtime.CreateObject("owner").AddComponent<Driver>();
        host.Step();
        var trace = new List<string>();
        var first = new WaitSignal();
        var second = new WaitSignal();
        owner.StartRoutine(Setter(trace, "early", second));
        owner.StartRoutine(Waiter(trace, "waiter", first, second));
        owner.StartRoutine(Setter(trace, "late", first));
        host.Step();
        // "early" set the second signal before the waiter's turn, "late" set the first after it.
        Assert.Equal(new[] { "early", "waiter:second", "late" }, trace);
        host.Step();
        Assert.Equal(new[] { "early", "waiter:second", "late", "waiter:first" }, trace);
    }

    [Fact]
    public void StoppedWaitersLeaveAndTheirRecordsServeTheNextOnesWithoutAllocating()
    {
        var host = new HeadlessHost(rethrow: true);
        var owner = host.Runtime.CreateObject("owner").AddComponent<Driver>();
        host.Step();
        var signals = new[] { new WaitSignal(), new WaitSignal(), new WaitSignal() };
        var bodies = new[] { new Sleeper(), new Sleeper(), new Sleeper() };
        // Three ways of not being due: a wait far longer than the two frames it gets, a signal
        // that is not set, and a signal set for 100 seconds ahead.
        var waits = new object[] { new WaitSeconds(10f), signals[1], signals[2] };
        for (int round = 0; round < 40; round++)
        {
            // The first two rounds may allocate, as records and lists are made and grow. The
            // collection runs before this round's measurement starts, and allocations are asserted
            // from round 2 on.
            if (round == 1)
            {
                host.StepFrames(2);
                GC.Collect();
            }

            long before = ThreadAllocations.Start();
            for (int i = 0; i < bodies.Length; i++)
            {
                owner.RunRoutine(bodies[i].Set(waits[i]));
            }

            signals[2].SetAt(host.Runtime.Clock.GameTimeExact + 100);
            host.StepFrames(2);
            owner.StopAllRoutines();
            // Frames after the stop are inside the measured span, so clearing away the stopped
            // routines must not allocate either.
            host.StepFrames(2);
            // Read before the assertions, so that whatever they allocate stays out of the number.
            long allocated = ThreadAllocations.Since(before);
            Assert.Equal(0, host.Runtime.Routines.Count);
            if (round > 1)
            {
                Assert.Equal(0, allocated);
            }
        }

        // Nobody resumed: neither the long wait, the unset signal nor the one due far ahead.
        Assert.All(bodies, b => Assert.Equal(40, b.Ended));
        Assert.All(bodies, b => Assert.Equal(0, b.Resumed));
    }

    /// <summary>
    /// The routine a signal wakes ends with its object while the signal is due later: setting the
    /// signal afterwards resumes only the waiters still running (one tested every frame, one that
    /// started waiting since), in start order, and never the ended one, also once its object is back.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ASignalWhoseWaiterEndedWithItsObjectWakesOnlyTheWaitersStillRunning(bool destroy)
    {
        var host = new HeadlessHost(rethrow: true);
        var gone = host.Runtime.CreateObject("gone").AddComponent<Driver>();
        var stays = host.Runtime.CreateObject("stays").AddComponent<Driver>();
        host.Step();
        var trace = new List<string>();
        var signal = new WaitSignal();
        gone.StartRoutine(WaitOnce(trace, "gone", signal));
        stays.StartRoutine(WaitOnce(trace, "second", signal));
        // Makes the signal due one second ahead, so it is pending when the first waiter's object
        // goes away.
        signal.SetAt(host.Runtime.Clock.GameTimeExact + 1.0);
        host.Step();
        if (destroy)
        {
            gone.Object.Destroy();
        }
        else
        {
            gone.Object.SetActive(false);
        }

        host.Step();
        // Starts waiting after the signal was given its later time, while "second" has waited
        // since before that.
        stays.StartRoutine(WaitOnce(trace, "third", signal));
        signal.Set();
        host.Step();
        Assert.Equal(new[] { "second", "third" }, trace);

        if (!destroy)
        {
            gone.Object.SetActive(true);
        }

        signal.Set();
        // Runs past the one second set at the start, so a wake-up still left over from that time
        // would show in the trace.
        host.StepFor(1.5f);
        Assert.Equal(new[] { "second", "third" }, trace);
        Assert.Equal(0, host.Runtime.Routines.Count);
    }

    private static IEnumerator WaitOnce(List<string> trace, string name, WaitSignal signal)
    {
        yield return signal;
        trace.Add(name);
    }

    /// <summary>
    /// The first segment runs inside StartRoutine, so the empty yield moves the Set into the next
    /// frame's walk, at this routine's place in the order.
    /// </summary>
    private static IEnumerator Setter(List<string> trace, string name, WaitSignal signal)
    {
        yield return null;
        trace.Add(name);
        signal.Set();
    }

    private static IEnumerator Waiter(List<string> trace, string name, WaitSignal first, WaitSignal second)
    {
        yield return second;
        trace.Add(name + ":second");
        yield return first;
        trace.Add(name + ":first");
    }

    private sealed class Driver : Component
    {
        public Action? Frame { get; set; }

        protected internal override void OnFrame() => Frame?.Invoke();
    }

    /// <summary>
    /// A body without an iterator, so it can be started again without allocating. Set must come
    /// before a start: it stores the wait and clears the started flag.
    /// </summary>
    private sealed class Sleeper : IReusableRoutine
    {
        private object? wait;
        private bool started;

        public int Ended { get; private set; }

        public int Resumed { get; private set; }

        public object? Current => wait;

        public Sleeper Set(object waitOn)
        {
            wait = waitOn;
            started = false;
            return this;
        }

        /// <summary>
        /// The first call happens at the start and returns true, which hands out the wait through
        /// Current. A second call means that the wait was over, so it is counted as a resume and
        /// ends the routine.
        /// </summary>
        public bool MoveNext()
        {
            if (started)
            {
                Resumed++;
                return false;
            }

            started = true;
            return true;
        }

        public void Reset()
        {
        }

        public void OnRoutineEnded() => Ended++;
    }

    /// <summary>A seeded crowd of routines: every resume as (frame, routine, step).</summary>
    private static List<(long Frame, int Id, int Step)> Play(int seed, int count, bool asConditions)
    {
        var host = new HeadlessHost(rethrow: true);
        var driver = host.Runtime.CreateObject("driver").AddComponent<Driver>();
        var clock = host.Runtime.Clock;
        var log = new List<(long, int, int)>();
        // Twice as many signals as routines started by the driver, so many waits have a signal to
        // themselves while some share one.
        var signals = new WaitSignal[count * 2];
        var handles = new List<Routine>();
        for (int i = 0; i < signals.Length; i++)
        {
            signals[i] = new WaitSignal();
        }

        int started = 0;
        // Used by the driver callback alone. A body makes its own generator from a seed it is
        // given, so its choices do not depend on how other bodies are interleaved with it.
        var frameRandom = new Random(seed);

        // Picks the next wait. Random numbers are drawn before the mode is looked at, so both
        // modes use up the same amount and stay in step.
        object? WaitFor(Random random, int id)
        {
            switch (random.Next(7))
            {
                case 0:
                    return null;
                case 1:
                case 2:
                    // Waits are 0 to 39 sixty-fourths of a second. Such fractions are exact in
                    // binary, as are the frame steps, so a wait that ends right on a frame is not
                    // shifted by rounding.
                    float seconds = random.Next(0, 40) / 64f;
                    if (!asConditions)
                    {
                        return new WaitSeconds(seconds);
                    }

                    // The end time is fixed when the wait is made, just before it is yielded, so
                    // the condition measures from the same moment as the timed wait.
                    double at = clock.GameTimeExact + seconds;
                    return new WaitUntil(() => clock.GameTimeExact >= at);
                case 3:
                    float real = random.Next(0, 40) / 64f;
                    if (!asConditions)
                    {
                        return new WaitRealSeconds(real);
                    }

                    double realAt = clock.RealTimeExact + real;
                    return new WaitUntil(() => clock.RealTimeExact >= realAt);
                // The id is mirrored below zero to tell nested bodies apart: 0 becomes -1 and 5
                // becomes -6. A body nested once more gets the positive id back.
                case 4:
                    // A routine of its own, waited for.
                    return Body(random.Next(), -id - 1, 2);
                default:
                    var signal = signals[random.Next(signals.Length)];
                    return asConditions ? new WaitUntil(() => signal.IsDue(clock.GameTimeExact)) : signal;
            }
        }

        IEnumerator Body(int bodySeed, int id, int steps)
        {
            var random = new Random(bodySeed);
            for (int step = 0; step < steps; step++)
            {
                yield return WaitFor(random, id);
                // Logged after the yield, so an entry stands for a resume and not for the start of
                // a wait.
                log.Add((clock.FrameCount, id, step));
                // Mid-walk effects: signals set, cleared or set for later, routines started and stopped.
                switch (random.Next(10))
                {
                    case 0:
                        signals[random.Next(signals.Length)].Set();
                        break;
                    case 1:
                        signals[random.Next(signals.Length)].Clear();
                        break;
                    case 2:
                        signals[random.Next(signals.Length)].SetAt(clock.GameTimeExact + (random.Next(0, 20) / 64.0));
                        break;
                    // Bodies may raise the total to twice the count, while the driver stops at the
                    // count. The limit keeps routines that start routines from growing without
                    // end. Five of the ten numbers drawn have no case and do nothing.
                    case 3 when started < count * 2:
                        handles.Add(driver.StartRoutine(Body(random.Next(), started++, 6)));
                        break;
                    // The handle may be that of a routine that has ended, or of the one now
                    // running, so both kinds of stop are exercised here.
                    case 4 when handles.Count > 0:
                        driver.StopRoutine(handles[random.Next(handles.Count)]);
                        break;
                }
            }
        }

        driver.Frame = () =>
        {
            // Starts come in bursts of 1 to 5 in about two frames out of three, until the count is
            // reached.
            if (started < count && frameRandom.Next(3) > 0)
            {
                for (int i = frameRandom.Next(1, 6); i > 0 && started < count; i--)
                {
                    handles.Add(driver.StartRoutine(Body(frameRandom.Next(), started++, 8)));
                }
            }

            for (int i = frameRandom.Next(4); i > 0; i--)
            {
                var signal = signals[frameRandom.Next(signals.Length)];
                switch (frameRandom.Next(3))
                {
                    case 0:
                        signal.Set();
                        break;
                    case 1:
                        signal.Clear();
                        break;
                    default:
                        signal.SetAt(clock.GameTimeExact + (frameRandom.Next(1, 30) / 64.0));
                        break;
                }
            }

            if (handles.Count > 0 && frameRandom.Next(4) == 0)
            {
                driver.StopRoutine(handles[frameRandom.Next(handles.Count)]);
            }

            // In about one frame in ten the scale is set to zero, which holds scaled waits still
            // while real-time waits go on, so the two kinds of wait drift apart.
            clock.TimeScale = frameRandom.Next(10) == 0 ? 0f : 1f;
        };

        for (int frame = 0; frame < 600; frame++)
        {
            // Steps of 1/32 and 1/64 are mixed, so a wait may end between frames. The 600 steps
            // add up to 200 / 32 + 400 / 64 = 12.5 seconds.
            host.Step(frame % 3 == 0 ? 1f / 32f : 1f / 64f);
        }

        return log;
    }
}
