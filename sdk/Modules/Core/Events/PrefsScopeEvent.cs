/*
 * Asks for a preference write as an immutable pair of source and stage; the stage Request sets it
 * apart from the Success and Error results in PrefsPlatformEvent.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>A container's write request inside the preferences service.</summary>
internal readonly struct PrefsScopeEvent
{
    public static readonly PrefsScopeEvent writePrefsRequest = new(EventSource.WritePrefs, EventType.Request);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public PrefsScopeEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
