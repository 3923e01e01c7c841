/*
 * Carries a platform's advertisement outcome as an immutable pair of source and stage, with shared
 * ready-made values for the usual outcomes. It is a separate type from AdsMasterEvent, so
 * BasePauseTemplate, which handles only the latter, does not react to it directly.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Advertisement results from a platform to the ads wrapper.</summary>
internal readonly struct AdsPlatformEvent
{
    public static readonly AdsPlatformEvent interstitialBegin = new(EventSource.Interstitial, EventType.Begin);
    public static readonly AdsPlatformEvent interstitialClose = new(EventSource.Interstitial, EventType.Close);
    public static readonly AdsPlatformEvent interstitialError = new(EventSource.Interstitial, EventType.Error);
    public static readonly AdsPlatformEvent rewardedBegin = new(EventSource.Rewarded, EventType.Begin);
    /// <summary>
    /// Success is distinct from Close, so a handler can tell an earned reward from an advertisement
    /// that merely closed.
    /// </summary>
    public static readonly AdsPlatformEvent rewardedSuccess = new(EventSource.Rewarded, EventType.Success);
    public static readonly AdsPlatformEvent rewardedClose = new(EventSource.Rewarded, EventType.Close);
    public static readonly AdsPlatformEvent rewardedError = new(EventSource.Rewarded, EventType.Error);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public AdsPlatformEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
