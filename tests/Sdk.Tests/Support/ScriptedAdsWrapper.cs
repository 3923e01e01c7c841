using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>
/// The ads wrapper's countdown road as the overlay meets it: a countdown request is refused while the
/// countdown flag is set, the flag is set once the request is out and cleared by the after-pause
/// answer or an interrupt, and a loading answer shows an advertisement.
/// </summary>
internal sealed class ScriptedAdsWrapper : ISubscriber<OverlayMasterEvent>
{
    private readonly IEventAggregator aggregator;

    public ScriptedAdsWrapper(IEventAggregator aggregator)
    {
        this.aggregator = aggregator;
        aggregator.Subscribe<OverlayMasterEvent>(this);
    }

    public bool IsCountdownVisible { get; private set; }

    public int AdvertisementsShown { get; private set; }

    public List<string> Refusals { get; } = new();

    public bool InvokeCountdown(int warningSeconds, int pauseSeconds)
    {
        if (IsCountdownVisible)
        {
            Refusals.Add("Ad is already visible.");
            return false;
        }

        aggregator.Publish(AdsMasterEvent.InvokeCountdown(warningSeconds, pauseSeconds));
        IsCountdownVisible = true;
        return true;
    }

    public void InterruptCountdown()
    {
        aggregator.Publish(AdsMasterEvent.interruptCountdown);
        IsCountdownVisible = false;
    }

    public void OnEvent(OverlayMasterEvent e)
    {
        if (e.eventType == EventType.Loading && e.eventSource is EventSource.Interstitial or EventSource.Countdown)
        {
            AdvertisementsShown++;
        }
        else if (e.eventSource == EventSource.Countdown && e.eventType == EventType.AfterPause)
        {
            IsCountdownVisible = false;
        }
    }
}
