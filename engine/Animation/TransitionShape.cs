namespace MarketBrawl.Engine;

/// <summary>
/// Changes whenever any controller gains a parameter or a transition, or a transition's conditions or
/// exit time change, so animators that remember "nothing can pass here" forget it. Controllers are
/// built up front, so in play it stands still.
/// </summary>
internal static class TransitionShape
{
    private static int stamp;

    public static int Stamp => Volatile.Read(ref stamp);

    public static void Changed() => Interlocked.Increment(ref stamp);
}
