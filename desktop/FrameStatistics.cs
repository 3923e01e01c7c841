namespace MarketBrawl.Desktop;

/// <summary>
/// Frame times over a sliding window (median, 95th and 99th percentile), the last frame's draw calls
/// and triangles, and garbage collections since start. Fixed buffers: recording never allocates.
/// </summary>
public sealed class FrameStatistics
{
    private readonly float[] window;
    private readonly float[] scratch;
    private readonly float[] recent;
    private int next;
    private int filled;
    private int baseCollections = -1;
    private long lastAllocated = -1;

    public FrameStatistics(int windowSize = 240)
    {
        window = new float[Math.Max(1, windowSize)];
        scratch = new float[window.Length];
        recent = new float[window.Length];
    }

    /// <summary>Seconds of the latest frames the on-screen figures cover, so they follow the moment.</summary>
    public float RecentSeconds { get; set; } = 3f;

    /// <summary>Median and 95th percentile of the frames of the last <see cref="RecentSeconds"/> (at most the whole window).</summary>
    public float RecentMedian { get; private set; }

    public float RecentP95 { get; private set; }

    /// <summary>How many frames the recent figures cover.</summary>
    public int RecentSamples { get; private set; }

    public int WindowSize => window.Length;

    public int Samples => filled;

    public int DrawCalls { get; set; }

    public int Triangles { get; set; }

    public int Instances { get; set; }

    /// <summary>Collections of every generation since the first recorded frame.</summary>
    public int Collections { get; private set; }

    /// <summary>Managed bytes the main thread allocated during the last recorded frame.</summary>
    public long AllocatedLastFrame { get; private set; }

    /// <summary>The most any recorded frame allocated since <see cref="ResetAllocationPeak"/>.</summary>
    public long AllocatedPeak { get; private set; }

    public float Median { get; private set; }

    public float P95 { get; private set; }

    public float P99 { get; private set; }

    /// <summary>Records one frame's time in seconds (not-a-number and negative times are ignored) and refreshes the figures.</summary>
    public void Record(float seconds)
    {
        int collections = GC.CollectionCount(0) + GC.CollectionCount(1) + GC.CollectionCount(2);
        if (baseCollections < 0)
        {
            baseCollections = collections;
        }

        Collections = collections - baseCollections;
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        if (lastAllocated >= 0)
        {
            AllocatedLastFrame = allocated - lastAllocated;
            AllocatedPeak = Math.Max(AllocatedPeak, AllocatedLastFrame);
        }

        lastAllocated = allocated;
        if (!(seconds >= 0f) || float.IsInfinity(seconds))
        {
            return;
        }

        window[next] = seconds;
        next = (next + 1) % window.Length;
        filled = Math.Min(filled + 1, window.Length);
        Array.Copy(window, scratch, filled);
        Array.Sort(scratch, 0, filled);
        Median = Percentile(scratch, filled, 0.5f);
        P95 = Percentile(scratch, filled, 0.95f);
        P99 = Percentile(scratch, filled, 0.99f);

        int count = 0;
        float covered = 0f;
        for (int i = 1; i <= filled && (count == 0 || covered < RecentSeconds); i++)
        {
            float frame = window[(next - i + window.Length) % window.Length];
            recent[count++] = frame;
            covered += frame;
        }

        Array.Sort(recent, 0, count);
        RecentSamples = count;
        RecentMedian = Percentile(recent, count, 0.5f);
        RecentP95 = Percentile(recent, count, 0.95f);
    }

    public void ResetAllocationPeak() => AllocatedPeak = 0;

    /// <summary>Nearest-rank percentile of a sorted run of samples.</summary>
    private static float Percentile(float[] sorted, int count, float p)
    {
        int rank = (int)MathF.Ceiling(p * count) - 1;
        return sorted[Math.Clamp(rank, 0, count - 1)];
    }
}
