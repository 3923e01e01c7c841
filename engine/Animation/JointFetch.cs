namespace MarketBrawl.Engine;

/// <summary>
/// For pose writers on a crowd's workers: asks the processor for joints' transforms a little before
/// they are written, so the misses of a figure's scattered joints overlap with the work on the one
/// before it. A hint only; nothing is read or written through it.
/// </summary>
public static class JointFetch
{
    // A transform's local pose and change stamp lie within its first two cache lines.
    private const int Lines = 2;

    public static void Ahead(Transform? a, Transform? b, Transform? c, Transform? d, Transform? e, Transform? f)
    {
        Prefetch.Object(a, Lines);
        Prefetch.Object(b, Lines);
        Prefetch.Object(c, Lines);
        Prefetch.Object(d, Lines);
        Prefetch.Object(e, Lines);
        Prefetch.Object(f, Lines);
    }

    /// <summary>Any other object the writer will touch: its first two cache lines.</summary>
    public static void Ahead(object? other) => Prefetch.Object(other, Lines);
}
