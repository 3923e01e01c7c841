/*
 * Reports a completed preference write as an immutable pair of source and stage; its one
 * ready-made value is a success, with none for an error.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Results of a preference write to a platform.</summary>
internal readonly struct PrefsMasterEvent
{
    public static readonly PrefsMasterEvent writePrefsSuccess = new(EventSource.WritePrefs, EventType.Success);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public PrefsMasterEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
