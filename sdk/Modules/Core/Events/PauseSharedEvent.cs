using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>A request of one pause source to pause (true) or to release its pause (false).</summary>
internal readonly struct PauseSharedEvent
{
    public readonly EventSource eventSource;
    public readonly bool pauseValue;

    public PauseSharedEvent(EventSource eventSource, bool pauseValue)
    {
        this.eventSource = eventSource;
        this.pauseValue = pauseValue;
    }

    public static PauseSharedEvent CreatePauseValue(EventSource eventSource, bool pauseValue) => new(eventSource, pauseValue);
}
