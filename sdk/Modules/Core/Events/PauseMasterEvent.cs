using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The pause state after a registration, with a live read-only view of the active pause sources.</summary>
internal readonly struct PauseMasterEvent
{
    public readonly bool pauseValue;
    public readonly IReadOnlySet<EventSource> pauseSources;

    public PauseMasterEvent(bool pauseValue, IReadOnlySet<EventSource> pauseSources)
    {
        this.pauseValue = pauseValue;
        this.pauseSources = pauseSources;
    }
}
