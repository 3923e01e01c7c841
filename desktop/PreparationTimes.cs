using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace MarketBrawl.Desktop;

/// <summary>
/// Measuring aid: wall time of each step of the scene's preparation on the main thread, the main
/// thread's own processor time per frame (what it spends itself, not waiting for the rasteriser) and
/// in the gathering, sorting and upload (the steps' wall time also holds waits for the culling
/// threads, which a busy machine stretches), and the frame's wall-clock time.
/// Medians over the last frames; fixed buffers, so measuring allocates nothing.
/// </summary>
internal sealed partial class PreparationTimes
{
    public const int GatherRenderers = 0;
    public const int GatherOthers = 1;
    public const int SortAndUpload = 2;
    public const int ShadowAndProbe = 3;
    public const int MainThreadCpu = 4;
    public const int FrameWall = 5;
    public const int PreparationCpu = 6;

    // Parts of sort+upload, timed within it.
    public const int Sort = 7;
    public const int FillInstances = 8;
    public const int Upload = 9;
    private const int Steps = 10;
    private const int ClockThreadCpuTime = 3;

    private static readonly string[] Names = { "gather renderers", "terrain/particles/bars", "sort+upload", "shadow+probe", "main thread cpu", "frame (wall clock)", "gather+sort+upload (main thread cpu)", "of it sort", "instance data", "upload" };

    private readonly float[][] samples;
    private readonly float[] scratch;
    private int next;
    private int filled;
    private long stepStart;
    private long partStart;
    private double cpuStart;
    private readonly float[] current = new float[Steps];

    public PreparationTimes(int window = 240)
    {
        samples = new float[Steps][];
        for (int i = 0; i < Steps; i++)
        {
            samples[i] = new float[window];
        }

        scratch = new float[window];
    }

    public void Begin()
    {
        cpuStart = ThreadCpuMilliseconds();
        stepStart = Stopwatch.GetTimestamp();
        partStart = stepStart;
    }

    /// <summary>Counts the main thread's processor time since <see cref="Begin"/> to the preparation's.</summary>
    public void EndPreparationCpu() => current[PreparationCpu] += (float)(ThreadCpuMilliseconds() - cpuStart);

    /// <summary>Ends the running step, counting it to <paramref name="step"/>, and starts the next.</summary>
    public void Lap(int step)
    {
        long now = Stopwatch.GetTimestamp();
        current[step] += (float)Stopwatch.GetElapsedTime(stepStart, now).TotalMilliseconds;
        stepStart = now;
        partStart = now;
    }

    /// <summary>Counts the time since the last lap or part to <paramref name="part"/>, leaving the running step running.</summary>
    public void Part(int part)
    {
        long now = Stopwatch.GetTimestamp();
        current[part] += (float)Stopwatch.GetElapsedTime(partStart, now).TotalMilliseconds;
        partStart = now;
    }

    public void SetMainThreadCpu(float milliseconds) => current[MainThreadCpu] = milliseconds;

    /// <summary>The wall-clock time since the previous frame ended (with --fixed-step the frame's own delta is not it).</summary>
    public void SetFrameWall(float milliseconds) => current[FrameWall] = milliseconds;

    /// <summary>Closes the frame's figures.</summary>
    public void EndFrame()
    {
        int window = scratch.Length;
        for (int i = 0; i < Steps; i++)
        {
            samples[i][next] = current[i];
            current[i] = 0f;
        }

        next = (next + 1) % window;
        filled = Math.Min(filled + 1, window);
    }

    /// <summary>The main thread's processor time so far, in milliseconds; 0 where the clock is not available.</summary>
    public static double ThreadCpuMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
        {
            return 0.0;
        }

        return clock_gettime(ClockThreadCpuTime, out var t) == 0 ? t.Seconds * 1000.0 + t.Nanoseconds / 1e6 : 0.0;
    }

    public string Describe()
    {
        var text = new System.Text.StringBuilder("main thread, median of ");
        text.Append(filled.ToString(CultureInfo.InvariantCulture)).Append(" frames:");
        for (int i = 0; i < Steps; i++)
        {
            Array.Copy(samples[i], scratch, filled);
            Array.Sort(scratch, 0, filled);
            float median = filled > 0 ? scratch[filled / 2] : 0f;
            text.Append(' ').Append(Names[i]).Append(' ').Append(median.ToString("0.000", CultureInfo.InvariantCulture)).Append(" ms;");
        }

        return text.ToString();
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int clock_gettime(int clock, out TimeSpec time);
}
