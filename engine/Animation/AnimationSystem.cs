namespace MarketBrawl.Engine;

/// <summary>The active animators, advanced once per frame by scaled time after navigation.</summary>
public sealed partial class AnimationSystem
{
    private readonly Runtime runtime;

    // Each animator keeps its slot: a crowd's animators come and go one character at a time.
    private readonly SlotList<Animator> animators = new();

    // Poses worked out during this frame's step, written together once every animator has stepped.
    private readonly List<IPoseWriter> poseWrites = new();
    private readonly Action<int, int> writePoses;
    private Exception? poseWriteFailure;

    // Writers to a chunk, and the number of writes from which threads pay: below it waking them
    // costs more than the writes.
    private const int PoseWritesPerChunk = 128;
    private const int DefaultParallelPoseWritesFrom = 1_024;

    // Animators to a chunk when steps are taken ahead, and the crowd from which that pays: the same
    // as the crowd's navigation, whose pass just before leaves the threads awake for these steps.
    private const int StepsPerChunk = 64;
    private const int DefaultStepAheadFrom = 256;

    // Steps taken ahead this stage: what each slot is still owed, the walk's place, and the ticket
    // that animators stepped ahead compare with (0 while no stage is open).
    private AheadStep[] ahead = Array.Empty<AheadStep>();
    private readonly Action<int, int> stepAhead;
    private readonly Action<int, int> followAhead;
    private float aheadDelta;
    private int aheadTicket;
    private int cursor;
    private int aheadCount;

    // Set while followers act on steps taken ahead on several threads: their pose writes go at once.
    private bool writingAhead;

    internal AnimationSystem(Runtime runtime)
    {
        this.runtime = runtime;
        writePoses = WritePoses;
        stepAhead = StepAhead;
        followAhead = FollowAhead;
    }

    public int ActiveCount => animators.LiveCount;

    /// <summary>Frames with at least this many queued pose writes write them on several threads.</summary>
    internal int ParallelPoseWritesFrom { get; set; } = DefaultParallelPoseWritesFrom;

    /// <summary>From this many active animators, steps that reach nothing beyond their animator are taken ahead on several threads.</summary>
    internal int StepAheadFrom { get; set; } = DefaultStepAheadFrom;

    /// <summary>The ticket of the stage whose steps taken ahead are not all settled; 0 when none.</summary>
    internal int OpenTicket { get; private set; }

    /// <summary>The active animators in the order they are advanced.</summary>
    internal IReadOnlyList<Animator> Active => animators;

    internal void Register(Animator animator) => animators.Add(animator);

    // An event or a behaviour that switches an animator off mid-step leaves a gap, so no later
    // animator shifts into a slot already passed and misses this frame.
    internal void Unregister(Animator animator) => animators.Remove(animator);

    /// <summary>
    /// Has <paramref name="writer"/> write its pose once every animator of this frame's step has
    /// stepped, alongside the other writers on several threads. Only an animator's follower, during
    /// the step, queues a write, at most once a frame.
    /// </summary>
    public void QueuePoseWrite(IPoseWriter writer)
    {
        if (writingAhead)
        {
            // A concurrent follower on a worker, once every animator has stepped: this is the write's time.
            writer.WritePose();
            return;
        }

        poseWrites.Add(writer);
    }

    internal void Step()
    {
        float delta = runtime.Clock.ScaledDelta;
        animators.CloseGaps();
        // Animators enabled during the step (by an event or a behaviour) start next frame.
        int count = animators.RawCount;
        if (count >= StepAheadFrom)
        {
            StepCrowd(delta, count);
            return;
        }

        for (int i = 0; i < count; i++)
        {
            AdvanceAt(i, delta);
        }

        if (poseWrites.Count > 0)
        {
            WriteQueuedPoses();
        }
    }

    // A failing animator is logged and the others still step (unless failures are rethrown).
    private void AdvanceAt(int index, float delta)
    {
        var animator = animators.RawAt(index);
        if (animator is null)
        {
            return;
        }

        try
        {
            animator.Advance(delta);
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"{animator} failed: {ex}");
        }
    }

    // Nothing between the step and here reads the queued joints: the step's events and behaviours
    // read their characters' roots, not their limbs.
    private void WriteQueuedPoses()
    {
        var stamps = runtime.TransformStamps;
        stamps.BeginShared();
        try
        {
            int count = poseWrites.Count;
            if (count < ParallelPoseWritesFrom)
            {
                WritePoses(0, count);
            }
            else
            {
                ParallelPass.Shared.Run(count, PoseWritesPerChunk, writePoses);
            }
        }
        finally
        {
            stamps.EndShared();
            poseWrites.Clear();
        }

        ReportPoseWriteFailure();
    }

    private void ReportPoseWriteFailure()
    {
        if (poseWriteFailure is { } failure)
        {
            poseWriteFailure = null;
            if (runtime.RethrowExceptions)
            {
                throw new InvalidOperationException("A pose write failed.", failure);
            }

            runtime.Log.Error($"A pose write failed: {failure}");
        }
    }

    private void WritePoses(int start, int end)
    {
        for (int i = start; i < end; i++)
        {
            try
            {
                poseWrites[i].WritePose();
            }
            catch (Exception ex)
            {
                // Logged on the main thread once the pass is done; the first failure is enough.
                Interlocked.CompareExchange(ref poseWriteFailure, ex, null);
            }
        }
    }
}
