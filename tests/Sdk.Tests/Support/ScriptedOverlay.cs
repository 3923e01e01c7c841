using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>
/// Stands in for the overlay's answers: interstitial and rewarded requests are answered with their
/// loading answer at once; a countdown is held until the test plays its phases, or played through at
/// once when both of its counts are 0.
/// </summary>
internal sealed class ScriptedOverlay : ISubscriber<AdsMasterEvent>
{
    private readonly IEventAggregator aggregator;

    public ScriptedOverlay(IEventAggregator aggregator)
    {
        this.aggregator = aggregator;
        aggregator.Subscribe<AdsMasterEvent>(this);
    }

    public int CountdownRequests { get; private set; }

    public (int Warning, int Pause) LastCounts { get; private set; }

    public void OnEvent(AdsMasterEvent e)
    {
        switch (e.eventSource, e.eventType)
        {
            case (EventSource.Interstitial, EventType.Invoke):
                aggregator.Publish(OverlayMasterEvent.interstitialLoading);
                break;
            case (EventSource.Rewarded, EventType.Invoke):
                aggregator.Publish(OverlayMasterEvent.rewardedLoading);
                break;
            case (EventSource.Countdown, EventType.Invoke):
                CountdownRequests++;
                LastCounts = (e.warningSeconds, e.pauseSeconds);
                if (e.warningSeconds <= 0 && e.pauseSeconds <= 0)
                {
                    EndWarning();
                    EndPause();
                }

                break;
        }
    }

    public void EndWarning()
    {
        aggregator.Publish(OverlayMasterEvent.countdownBeforePause);
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true));
    }

    public void EndPause()
    {
        aggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, false));
        aggregator.Publish(OverlayMasterEvent.countdownAfterPause);
        aggregator.Publish(OverlayMasterEvent.interstitialLoading);
    }
}
