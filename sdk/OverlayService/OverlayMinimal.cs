using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// The overlay the SDK builds. It answers the ads and payments requests, runs the countdown before an
/// interstitial and turns its signals into the countdown's pause. Inside the editor it also plays the
/// platform: popups let the developer choose each outcome, and a shadow covers the game while the SDK
/// pauses it. On a device it only ever shows the countdown.
/// </summary>
internal sealed class OverlayMinimal : OverlayWrapper,
    ISubscriber<OverlayScopeEvent>,
    ISubscriber<AdsMasterEvent>,
    ISubscriber<PaymentsMasterEvent>,
    ISubscriber<PauseMasterEvent>
{
    public OverlayMinimal(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, RuntimeAssets runtimeAssets, RuntimeSettings runtimeSettings, Runtime runtime)
        : base(eventAggregator, eventDispatcher, runtimeAssets, runtimeSettings, runtime)
    {
        eventAggregator.Subscribe<OverlayScopeEvent>(this);
        eventAggregator.Subscribe<AdsMasterEvent>(this);
        eventAggregator.Subscribe<PaymentsMasterEvent>(this);
        eventAggregator.Subscribe<PauseMasterEvent>(this);
    }

    private bool InEditor => runtime.App.IsEditor;

    private CountdownInterstitial Countdown => overlayContainer.Resolve<CountdownInterstitial>();

    public void OnEvent(OverlayScopeEvent eventToHandle)
    {
        switch (eventToHandle.eventSource, eventToHandle.eventType)
        {
            case (EventSource.Countdown, EventType.BeforePause):
                eventAggregator.Publish(OverlayMasterEvent.countdownBeforePause);
                // The before-pause action may have stopped the countdown; then there is no pause to hold.
                var countdown = Countdown;
                if (countdown.IsCounting)
                {
                    countdown.NotePauseRequested();
                    eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, true));
                }

                break;
            case (EventSource.Interstitial, EventType.Invoke):
                eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, false));
                // The ads wrapper clears its countdown flag on this answer; without it every later countdown is refused.
                eventAggregator.Publish(OverlayMasterEvent.countdownAfterPause);
                eventAggregator.Publish(OverlayMasterEvent.interstitialLoading);
                if (InEditor)
                {
                    eventAggregator.Publish(AdsPlatformEvent.interstitialBegin);
                    overlayContainer.Resolve<PopupInterstitial>().Visible = true;
                }

                break;
        }
    }

    public void OnEvent(AdsMasterEvent eventToHandle)
    {
        switch (eventToHandle.eventSource, eventToHandle.eventType)
        {
            case (EventSource.Countdown, EventType.Invoke):
                var countdown = Countdown;
                countdown.StartCountdown(eventToHandle.warningSeconds, eventToHandle.pauseSeconds);
                // Shown only while a countdown runs: one that ended within its start leaves no box behind.
                countdown.Visible = countdown.IsCounting;
                break;
            case (EventSource.Countdown, EventType.Interrupt):
                // An interrupted countdown neither keeps the game paused nor asks for a second advertisement.
                if (Countdown.InterruptCountdown())
                {
                    eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Countdown, false));
                }

                break;
            case (EventSource.Rewarded, EventType.Invoke):
                eventAggregator.Publish(OverlayMasterEvent.rewardedLoading);
                if (InEditor)
                {
                    eventAggregator.Publish(AdsPlatformEvent.rewardedBegin);
                    overlayContainer.Resolve<PopupRewarded>().Visible = true;
                }

                break;
            case (EventSource.Interstitial, EventType.Invoke):
                eventAggregator.Publish(OverlayMasterEvent.interstitialLoading);
                if (InEditor)
                {
                    eventAggregator.Publish(AdsPlatformEvent.interstitialBegin);
                    overlayContainer.Resolve<PopupInterstitial>().Visible = true;
                }

                break;
        }
    }

    public void OnEvent(PaymentsMasterEvent eventToHandle)
    {
        if (eventToHandle.eventSource == EventSource.ProductPurchase && eventToHandle.eventType == EventType.Invoke)
        {
            eventAggregator.Publish(OverlayMasterEvent.productPurchaseLoading);
            if (InEditor)
            {
                overlayContainer.Resolve<PopupPurchase>().Visible = true;
            }
        }
    }

    public void OnEvent(PauseMasterEvent eventToHandle)
    {
        // While the application itself is out of focus or paused, the shadow keeps what it shows.
        var sources = eventToHandle.pauseSources;
        if (InEditor && !sources.Contains(EventSource.ApplicationFocus) && !sources.Contains(EventSource.ApplicationPause))
        {
            overlayContainer.Resolve<ShadowBackground>().Visible = eventToHandle.pauseValue;
        }
    }

    protected override void InitializeModules()
    {
        overlayContainer.Register(new ShadowBackground(runtimeAssets, runtime));
        if (InEditor)
        {
            overlayContainer.Register(new PopupInterstitial(eventAggregator, runtimeAssets, runtime));
            overlayContainer.Register(new PopupRewarded(eventAggregator, runtimeAssets, runtime));
            overlayContainer.Register(new PopupPurchase(eventAggregator, runtimeAssets, runtime));
        }

        overlayContainer.Register(new CountdownInterstitial(eventAggregator, eventDispatcher, runtimeAssets, runtime));
    }

    protected override void SetDefaultDrawStack()
    {
        overlayContainer.StackModule<CountdownInterstitial>();
        if (InEditor)
        {
            overlayContainer.StackModule<PopupPurchase>();
            overlayContainer.StackModule<PopupRewarded>();
            overlayContainer.StackModule<PopupInterstitial>();
        }

        overlayContainer.StackModule<ShadowBackground>();
    }
}
