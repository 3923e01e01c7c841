using System.Diagnostics;

namespace MarketBrawl.Engine;

/// <summary>
/// Records when each stage of a runtime's frames ends and how each parallel pass run on the frame's
/// thread went, for measuring tools. Everything is kept in arrays sized when it is made, so a frame
/// recorded allocates nothing; frames past the capacity are not recorded. A runtime or pass without
/// one records nothing.
/// </summary>
internal sealed class FrameTimeline
{
    public const int StageCount = (int)FrameStage.EndFrame + 1;

    private readonly long[] frameStarts;
    private readonly long[] stageEnds;
    private readonly int[] passCounts;
    private readonly PassRecord[] passes;
    private int frame;
    private int stage;
    private int passesThisFrame;
    private int ownerThread;
    private bool open;

    public FrameTimeline(int frameCapacity, int passesPerFrame = 64)
    {
        frameStarts = new long[frameCapacity];
        stageEnds = new long[frameCapacity * StageCount];
        passCounts = new int[frameCapacity];
        passes = new PassRecord[frameCapacity * passesPerFrame];
        PassesPerFrame = passesPerFrame;
    }

    public int PassesPerFrame { get; }

    /// <summary>Frames recorded so far.</summary>
    public int Frames => frame;

    public void Clear() => frame = 0;

    internal void BeginFrame()
    {
        open = frame < frameStarts.Length;
        if (!open)
        {
            return;
        }

        ownerThread = Environment.CurrentManagedThreadId;
        stage = 0;
        passesThisFrame = 0;
        frameStarts[frame] = Stopwatch.GetTimestamp();
    }

    internal void StageEnded(FrameStage ended)
    {
        if (open)
        {
            stageEnds[(frame * StageCount) + (int)ended] = Stopwatch.GetTimestamp();
            stage = (int)ended + 1;
        }
    }

    internal void EndFrame()
    {
        if (open)
        {
            passCounts[frame] = passesThisFrame;
            frame++;
            open = false;
        }
    }

    /// <summary>A pass run; only runs asked for by the frame's own thread are kept (not those from inside a body).</summary>
    internal void PassRan(in PassRecord record)
    {
        if (open && passesThisFrame < PassesPerFrame && Environment.CurrentManagedThreadId == ownerThread)
        {
            passes[(frame * PassesPerFrame) + passesThisFrame] = record with { Stage = (FrameStage)Math.Min(stage, StageCount - 1) };
            passesThisFrame++;
        }
    }

    public long FrameStart(int recorded) => frameStarts[recorded];

    public long StageEnd(int recorded, FrameStage ended) => stageEnds[(recorded * StageCount) + (int)ended];

    public int PassCount(int recorded) => passCounts[recorded];

    public ref readonly PassRecord Pass(int recorded, int index) => ref passes[(recorded * PassesPerFrame) + index];

    /// <summary>
    /// One run of a pass, in <see cref="Stopwatch"/> ticks: asked for at Start, the caller found no chunk
    /// left at CallerDone and the last chunk ended at End; FirstWorker is when a worker first took a
    /// chunk (0 if none did); Work is the time every thread spent in the body, added up; Telling is how
    /// long the caller took to tell the workers. Alone means the caller did every chunk without offering them.
    /// </summary>
    internal readonly record struct PassRecord(
        Delegate Body,
        FrameStage Stage,
        bool Alone,
        int Chunks,
        int CallerChunks,
        long Start,
        long CallerDone,
        long FirstWorker,
        long End,
        long Work,
        long Telling);
}
