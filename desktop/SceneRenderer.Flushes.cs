using System.Globalization;

namespace MarketBrawl.Desktop;

internal sealed unsafe partial class SceneRenderer
{
    /// <summary>Set to a number of triangles to send the draws on in parts of that size instead of the default; a measuring aid.</summary>
    private const string TrianglesPerPartVariable = "MARKETBRAWL_TRIANGLES_PER_PART";

    private readonly FlushSchedule flushes = new(TrianglesPerPart(), DriverThread.Flush);

    private static int TrianglesPerPart() =>
        int.TryParse(Environment.GetEnvironmentVariable(TrianglesPerPartVariable), NumberStyles.Integer, CultureInfo.InvariantCulture, out int triangles)
            ? triangles
            : FlushSchedule.DefaultTrianglesPerPart;
}
