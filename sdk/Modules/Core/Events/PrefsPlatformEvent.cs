/*
 * Carries the outcome of reading or writing preferences as an immutable pair of source and stage,
 * without the preference data itself.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Preference read and write results from a platform.</summary>
internal readonly struct PrefsPlatformEvent
{
    /// <summary>
    /// ResolvePrefs marks the reading side and WritePrefs the writing side; both use the same two
    /// stages, so handlers need the source as well.
    /// </summary>
    public static readonly PrefsPlatformEvent resolvePrefsSuccess = new(EventSource.ResolvePrefs, EventType.Success);
    public static readonly PrefsPlatformEvent resolvePrefsError = new(EventSource.ResolvePrefs, EventType.Error);
    public static readonly PrefsPlatformEvent writePrefsSuccess = new(EventSource.WritePrefs, EventType.Success);
    public static readonly PrefsPlatformEvent writePrefsError = new(EventSource.WritePrefs, EventType.Error);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public PrefsPlatformEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
