using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The facade's state; the constructor-success value is published last at start-up.</summary>
internal readonly struct RootMasterEvent
{
    public static readonly RootMasterEvent constructorSuccess = new(EventSource.Constructor, EventType.Success);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public RootMasterEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
