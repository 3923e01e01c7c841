namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private readonly FlushSchedule flushes = new(FlushSchedule.DefaultTrianglesPerPart, DriverThread.Flush);

    /// <summary>Parts of frames sent to the rasteriser before their frame's end.</summary>
    public int EarlyFlushes => flushes.Flushes;
}
