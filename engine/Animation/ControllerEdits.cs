namespace MarketBrawl.Engine;

/// <summary>
/// A count of edits, in any runtime, to what animators read while they step: controllers, states,
/// transitions, blend trees and clips. Controllers are built up front, so in play it stands still; the
/// animation stage takes back steps taken ahead of an edit made during the stage.
/// </summary>
internal static class ControllerEdits
{
    private static int count;

    public static int Count => Volatile.Read(ref count);

    public static void Note() => Interlocked.Increment(ref count);
}
