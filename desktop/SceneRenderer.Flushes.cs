namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    private readonly FlushSchedule flushes = new(FlushSchedule.DefaultTrianglesPerPart, DriverThread.Flush);
}
