/*
 * Carries the countdown's signals as an immutable pair of source and stage.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The countdown's signals inside the overlay.</summary>
internal readonly struct OverlayScopeEvent
{
    public static readonly OverlayScopeEvent invokeInterstitial = new(EventSource.Interstitial, EventType.Invoke);
    /// <summary>
    /// Holds the same pair as OverlayMasterEvent.countdownBeforePause, but the types differ, so a
    /// handler for one cannot take the other.
    /// </summary>
    public static readonly OverlayScopeEvent countdownBeforePause = new(EventSource.Countdown, EventType.BeforePause);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public OverlayScopeEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
