using System.Diagnostics;

namespace MarketBrawl.Engine;

/// <summary>
/// Runs one body over the chunks of a range on a few standing threads and the calling thread. The
/// calling thread takes chunks too and waits only for chunks already taken, never for a worker to
/// wake up, so on a busy machine the pass is no slower than doing it alone. Nothing is allocated per pass.
/// A run asked for while another is under way (another thread's, or one started from inside a body)
/// is done by its caller alone, so bodies must give the same result however the chunks are shared out.
/// A body that throws doesn't end the process from a worker: the run finishes its other chunks and the
/// first exception is thrown again on the caller.
/// Idle workers spin for a short while, unless the caller's last wait after the same body was longer than
/// that (see <see cref="IdleForecast"/>), then sleep on one shared word, so the caller wakes every sleeper
/// with one call into the kernel instead of one per worker (a caller taking an even share wakes one, which
/// wakes the rest); no more are woken than the run has chunks to share.
/// </summary>
public sealed partial class ParallelPass : IDisposable
{
    private static readonly Lazy<ParallelPass> SharedPass =
        new(() => new ParallelPass(Math.Clamp(Environment.ProcessorCount / 2 - 1, 0, 7), "Simulation pass", spinBeforeSleeping: true));

    // Simulation runs a few passes a frame close together, and a headless frame is short: a worker that
    // spins up to that long after a pass is still awake for the next one instead of paying a wake-up
    // (50–120 µs on this kind of machine). Before a wait expected to be longer it sleeps at once, leaving
    // the processor to other threads (on the desktop, the software rasteriser's).
    private const double LongSpinMicroseconds = 2000;
    private const double ShortSpinMicroseconds = 30;

    // After its even share the caller has most of a run left to wait for: its spin only catches a run about to end.
    private const double CallerSpinMicroseconds = 4;

    private readonly Thread[] workers;

    // Holds the generation of the latest run; idle workers sleep on it.
    private readonly WakeWord runs = new();
    private readonly long spinTicks;
    private readonly long briefSpinTicks;
    private readonly long callerSpinTicks = (long)(CallerSpinMicroseconds * Stopwatch.Frequency / 1_000_000.0);
    private readonly IdleForecast forecast = new();

    // The caller's forecast of the idle time after the latest run, read by workers as they finish it.
    private long expectedIdle = IdleForecast.Unknown;
    private readonly ManualResetEventSlim finished;

    // The caller's sleep after its even share: on a word of its own, woken by whoever ends the run's
    // last chunk, and only while the caller says it sleeps (the event's wait costs far more to enter).
    private readonly WakeWord done = new();
    private int callerSleeping;

    // Sleepers the first worker to see a run wakes in the caller's stead.
    private int relayWakes;
    private Action<int, int>? body;
    private int total;
    private int chunk;
    private int chunks;
    private int completed;
    private int sleepers;

    // Generation in the high half, next chunk to take in the low half: a claim and the run it belongs to in one step.
    private long ticket;

    // Generation and chunk count of the run being taken, written together so a late worker can tell a finished run.
    private long run;
    private int generation;
    private volatile bool stopping;
    private int busy;
    private Exception? failure;
    private long firstWorkerClaim;
    private long workTicks;

    /// <param name="spinBeforeSleeping">Whether idle threads spin longer before they sleep: for passes run several times a frame.</param>
    public ParallelPass(int workerCount, string name, bool spinBeforeSleeping = false)
        : this(workerCount, name, spinBeforeSleeping ? LongSpinMicroseconds : ShortSpinMicroseconds)
    {
    }

    /// <param name="spinMicroseconds">How long idle threads spin before they sleep.</param>
    internal ParallelPass(int workerCount, string name, double spinMicroseconds)
    {
        spinTicks = (long)(spinMicroseconds * Stopwatch.Frequency / 1_000_000.0);
        briefSpinTicks = Math.Min(spinTicks, (long)(ShortSpinMicroseconds * Stopwatch.Frequency / 1_000_000.0));
        finished = new ManualResetEventSlim(false, 1);
        workers = new Thread[workerCount];
        for (int i = 0; i < workerCount; i++)
        {
            workers[i] = new Thread(Work) { IsBackground = true, Name = name };
            workers[i].Start();
        }

        // The event makes its lock the first time a caller has to block on it; one short wait now
        // makes it here rather than in whichever frame first waits for a chunk.
        finished.Wait(1);
    }

    /// <summary>
    /// The process's pass for simulation work, shared by every runtime: its threads stand for the
    /// process's lifetime. A runtime stepping while another runs a pass does its chunks alone.
    /// </summary>
    public static ParallelPass Shared => SharedPass.Value;

    /// <summary>Set by measuring tools: each run asked for by the timeline's frame thread is recorded there.</summary>
    internal FrameTimeline? Timeline { get; set; }

    /// <summary>For tests: called by the thread that finished a run's last chunk, before it tells the caller.</summary>
    internal Action? BeforeLastSet { get; set; }

    /// <summary>For tests: chunks of the latest run done so far, and whether the caller's wake-up is set.</summary>
    internal (int Completed, bool Told) Progress => (Volatile.Read(ref completed), finished.IsSet);

    /// <summary>Threads besides the caller's that take chunks.</summary>
    public int WorkerCount => workers.Length;

    /// <summary>
    /// When set, the caller takes no more than an even share of a run's chunks (one thread's of the
    /// workers and itself, rounded down: none of a run with fewer chunks than threads), then sleeps until the rest are done, rather than taking chunks for as long
    /// as any are left: for a caller that is itself the busiest thread of the frame (the desktop's main
    /// thread, which also hands the frame's draws to the driver), so work a late worker would have
    /// done is left to it. Results are the same however the chunks are shared out.
    /// </summary>
    public bool CallerTakesEvenShare { get; set; }

    /// <summary>Calls <paramref name="work"/>(start, end) for chunks covering 0..<paramref name="count"/>; returns when all are done.</summary>
    public void Run(int count, int chunkSize, Action<int, int> work)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(chunkSize);
        int runChunks = (count + chunkSize - 1) / chunkSize;
        if (runChunks <= 1 || workers.Length == 0 || Interlocked.CompareExchange(ref busy, 1, 0) != 0)
        {
            var timeline = Timeline;
            long begun = timeline is null ? 0 : Stopwatch.GetTimestamp();
            for (int start = 0; start < count; start += chunkSize)
            {
                work(start, Math.Min(count, start + chunkSize));
            }

            // A run asked for inside another run's body is part of that run, not a pass of its own.
            if (timeline is not null && Volatile.Read(ref busy) == 0)
            {
                long ended = Stopwatch.GetTimestamp();
                timeline.PassRan(new FrameTimeline.PassRecord(work, default, true, runChunks, runChunks, begun, ended, 0, ended, ended - begun, 0));
            }

            return;
        }

        try
        {
            RunShared(count, chunkSize, runChunks, work);
        }
        finally
        {
            Volatile.Write(ref busy, 0);
        }
    }

    private void RunShared(int count, int chunkSize, int runChunks, Action<int, int> work)
    {
        body = work;
        total = count;
        chunk = chunkSize;
        chunks = runChunks;
        completed = 0;
        Volatile.Write(ref expectedIdle, forecast.RunStarting(work, Stopwatch.GetTimestamp()));
        finished.Reset();
        generation++;
        Volatile.Write(ref run, ((long)generation << 32) | (uint)runChunks);
        var timeline = Timeline;
        long begun = 0;
        if (timeline is not null)
        {
            begun = Stopwatch.GetTimestamp();
            firstWorkerClaim = 0;
            workTicks = 0;
        }

        Interlocked.Exchange(ref ticket, (long)generation << 32);

        // A full fence: a worker about to sleep either sees this run or is counted below.
        runs.Set(generation);
        if (Volatile.Read(ref sleepers) > 0)
        {
            int wanted = Math.Min(workers.Length, runChunks - 1);
            if (CallerTakesEvenShare && wanted > 1)
            {
                // The caller leaves most of the run to the workers, so a late one still helps: it wakes
                // one, which wakes the others, and each wake is a call into the kernel less for the caller.
                Volatile.Write(ref relayWakes, wanted - 1);
                runs.Wake(1);
            }
            else
            {
                // All at once: woken one by another, the last would join a short pass too late to help.
                runs.Wake(wanted);
            }
        }

        long told = timeline is null ? 0 : Stopwatch.GetTimestamp();
        bool evenShare = CallerTakesEvenShare;
        int taken = TakeChunks(onWorker: false, evenShare ? runChunks / (workers.Length + 1) : int.MaxValue);
        long callerDone = timeline is null ? 0 : Stopwatch.GetTimestamp();
        if (evenShare)
        {
            WaitBrieflyForChunks();
        }
        else
        {
            WaitForChunks();
        }

        forecast.RunEnded(work, Stopwatch.GetTimestamp());
        body = null;
        if (timeline is not null)
        {
            timeline.PassRan(new FrameTimeline.PassRecord(
                work, default, false, runChunks, taken, begun, callerDone, Volatile.Read(ref firstWorkerClaim), Stopwatch.GetTimestamp(), Volatile.Read(ref workTicks), told - begun));
        }

        var thrown = Interlocked.Exchange(ref failure, null);
        if (thrown is not null)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(thrown);
        }
    }

    public void Dispose()
    {
        stopping = true;
        runs.Set(runs.Value + 1);
        runs.Wake(int.MaxValue);
        for (int i = 0; i < workers.Length; i++)
        {
            workers[i].Join();
        }

        finished.Dispose();
    }

    /// <summary>The caller's wait for chunks other threads still hold: a spin, then sleep until the last one ends.</summary>
    private void WaitForChunks()
    {
        if (Volatile.Read(ref completed) == chunks)
        {
            return;
        }

        long began = Stopwatch.GetTimestamp();
        long deadline = began + spinTicks;
        long polite = began + briefSpinTicks;
        while (Volatile.Read(ref completed) != chunks)
        {
            long now = Stopwatch.GetTimestamp();
            if (now > deadline)
            {
                SleepForChunks();
                return;
            }

            // On a crowded machine the worker holding the last chunk may be waiting for this very core.
            if (now > polite)
            {
                Thread.Yield();
            }
            else
            {
                Thread.SpinWait(8);
            }
        }
    }

    /// <summary>The caller's wait after its even share: a moment's spin for chunks about to end, then sleep.</summary>
    private void WaitBrieflyForChunks()
    {
        long deadline = Stopwatch.GetTimestamp() + callerSpinTicks;
        while (Volatile.Read(ref completed) != chunks)
        {
            if (Stopwatch.GetTimestamp() > deadline)
            {
                SleepUntilDone();
                return;
            }

            Thread.SpinWait(8);
        }
    }

    /// <summary>
    /// Sleeps on <see cref="done"/> until every chunk is done. Saying it sleeps and reading the count are
    /// ordered against the last chunk's count and its look at the flag, so one of the two sees the other;
    /// a late wake meant for an earlier run only makes it look at the count again.
    /// </summary>
    private void SleepUntilDone()
    {
        int seen = done.Value;
        Interlocked.Exchange(ref callerSleeping, 1);
        while (Volatile.Read(ref completed) != chunks)
        {
            done.SleepWhile(seen);
            seen = done.Value;
        }

        Volatile.Write(ref callerSleeping, 0);
    }

    /// <summary>
    /// Sleeps until the count says every chunk is done. The event alone is not to be trusted: a worker that
    /// finished an earlier run's last chunk may set it late, after this run reset it, so a wake with chunks
    /// still out re-arms it and sleeps again (the count rises before each set, so no wake is lost).
    /// </summary>
    private void SleepForChunks()
    {
        while (Volatile.Read(ref completed) != chunks)
        {
            finished.Wait();
            if (Volatile.Read(ref completed) != chunks)
            {
                finished.Reset();
            }
        }
    }

    /// <summary>Takes chunks of the current run until none is left or <paramref name="limit"/> are taken; returns how many this thread did.</summary>
    private int TakeChunks(bool onWorker, int limit = int.MaxValue)
    {
        int taken = 0;
        while (taken < limit)
        {
            long claim = Interlocked.Increment(ref ticket);
            int claimGeneration = (int)(claim >> 32);
            int index = (int)(claim & 0xFFFFFFFF) - 1;
            long current = Volatile.Read(ref run);
            if ((int)(current >> 32) != claimGeneration || index >= (int)(current & 0xFFFFFFFF))
            {
                return taken;
            }

            bool timed = Timeline is not null;
            long chunkBegun = timed ? Stopwatch.GetTimestamp() : 0;
            if (timed && onWorker && taken == 0)
            {
                Interlocked.CompareExchange(ref firstWorkerClaim, chunkBegun, 0);
            }

            taken++;

            // A chunk of the current run is held: its fields cannot change until it is completed.
            int start = index * chunk;
            try
            {
                body!(start, Math.Min(total, start + chunk));
            }
            catch (Exception ex)
            {
                // Kept for the caller; the chunk still counts as done so the run can end.
                Interlocked.CompareExchange(ref failure, ex, null);
            }

            if (timed)
            {
                Interlocked.Add(ref workTicks, Stopwatch.GetTimestamp() - chunkBegun);
            }

            if (Interlocked.Increment(ref completed) == chunks)
            {
                BeforeLastSet?.Invoke();

                // Costs nothing unless the caller has given up spinning and sleeps.
                finished.Set();
                if (Volatile.Read(ref callerSleeping) != 0)
                {
                    done.Set(done.Value + 1);
                    done.Wake(1);
                }
            }
        }

        return taken;
    }

    private void Work()
    {
        int seen = 0;
        while (true)
        {
            seen = WaitForRun(seen);
            if (stopping)
            {
                return;
            }

            if (Volatile.Read(ref relayWakes) > 0)
            {
                int more = Interlocked.Exchange(ref relayWakes, 0);
                if (more > 0)
                {
                    runs.Wake(more);
                }
            }

            TakeChunks(onWorker: true);
        }
    }
}
