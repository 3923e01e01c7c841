namespace MarketBrawl.Desktop;

/// <summary>
/// Sends the frame's draws on to the rasteriser in parts: after about so many triangles since the
/// last part, the calls so far go on their way (a flush), so the rasteriser's threads fill in the
/// first part of the frame while the driver's thread still transforms and bins the rest, instead of
/// all of it waiting for the swap. Each part costs the rasteriser a pass over the screen's tiles, so
/// parts are large. The picture is the same: the calls and their order do not change.
/// </summary>
internal sealed class FlushSchedule
{
    /// <summary>About a quarter of a full crowd's frame at the lowest detail, a few milliseconds of the driver's thread.</summary>
    public const int DefaultTrianglesPerPart = 50_000;

    private readonly Action flush;
    private int sinceFlush;

    public FlushSchedule(int trianglesPerPart, Action flush)
    {
        TrianglesPerPart = trianglesPerPart;
        this.flush = flush;
    }

    /// <summary>Triangles in a part; 0 or less sends nothing before the frame's end.</summary>
    public int TrianglesPerPart { get; }

    /// <summary>How many parts were sent early since the schedule was made.</summary>
    public int Flushes { get; private set; }

    /// <summary>Begins a frame: the frame's first part starts empty (the last frame's end sent the rest).</summary>
    public void BeginFrame() => sinceFlush = 0;

    /// <summary>Counts a draw's triangles; sends the part once it is large enough.</summary>
    public void Drew(int triangles)
    {
        if (TrianglesPerPart <= 0)
        {
            return;
        }

        sinceFlush += triangles;
        if (sinceFlush >= TrianglesPerPart)
        {
            sinceFlush = 0;
            Flushes++;
            flush();
        }
    }
}
