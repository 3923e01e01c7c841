/*
 * Receives the game's advertisement requests, decides whether they may go ahead and passes them on
 * as bus events. An accepted request first stores the caller's actions in fields and then
 * publishes; the event handlers in the other half of the class run those actions when the overlay
 * or the platform answers. There is one set of fields per format, so a newly accepted request
 * replaces the actions of the previous one. Subclasses supply only the Extern hooks, which are
 * reached through editor checks so that the editor never calls them. Dispose ends the
 * subscriptions made by the constructor.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// The advertisement rules every platform module shares: the 60-second interstitial cooldown, the
/// refusals while an advertisement or a countdown is up, the caller's actions and when they run,
/// close times and rewards by tag. Requests leave as <see cref="AdsMasterEvent"/>s for the overlay;
/// its loading answer makes the subclass show the advertisement through its platform hooks, and the
/// platform's results come back as <see cref="AdsPlatformEvent"/>s. Main thread only. The owner
/// calls <see cref="Dispose"/> on the main thread to unsubscribe.
/// </summary>
internal abstract partial class AdsWrapper : IAds, IAdsState, ISubscriber<AdsPlatformEvent>, ISubscriber<OverlayMasterEvent>, IDisposable
{
    private const double CooldownSeconds = 60.0;

    /// <summary>
    /// The private fields of both halves of the class are declared here; the handlers in the other
    /// half read the stored actions and write the close times.
    /// </summary>
    private readonly IEventAggregator eventAggregator;
    private readonly IEventDispatcher eventDispatcher;
    private readonly RuntimeSettings runtimeSettings;
    private readonly IRewardsTemplate rewardsTemplate;
    private readonly Runtime runtime;
    /// <summary>
    /// Tag of the latest accepted rewarded request, kept until the platform's Close event files the
    /// close time under it.
    /// </summary>
    private string? rewardTag;
    private Action? rewardedSuccess;
    private Action? rewardedClose;
    private DateTime? lastRewardedClose;
    private readonly Dictionary<string, DateTime?> lastRewardedCloseByTag;
    /// <summary>
    /// Shared by plain and countdown interstitials; it stays stored after it has run, until the
    /// next accepted request replaces it.
    /// </summary>
    private Action? interstitialClose;
    private Action? countdownBeforePause;
    private Action? countdownAfterPause;
    private DateTime? lastInterstitialClose;

    // The cooldown runs on the monotonic clock, so a clock set back or a daylight-saving change never
    // holds advertisements back; the local date-time above is only what the interfaces hand out.
    private TimeSpan? lastInterstitialCloseMonotonic;
    private bool disposed;

    /// <summary>
    /// Runs before the body of the subclass constructor. Hooks called by an early event or by the
    /// first step of the routine would see only what the subclass's field initializers have set.
    /// </summary>
    private protected AdsWrapper(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, IRewardsTemplate rewardsTemplate, RuntimeSettings runtimeSettings, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.rewardsTemplate = rewardsTemplate;
        this.runtimeSettings = runtimeSettings;
        this.runtime = runtime;
        // Ordinal comparison makes tags case-sensitive: "Coins" and "coins" keep separate close
        // times.
        lastRewardedCloseByTag = new Dictionary<string, DateTime?>(StringComparer.Ordinal);
        eventAggregator.Subscribe<AdsPlatformEvent>(this);
        eventAggregator.Subscribe<OverlayMasterEvent>(this);
        _ = eventDispatcher.StartRoutine(PrerollHandler());
    }

    public bool IsAdblockDetected => IsAdblockDetectedByPlatform;

    public bool IsNoAdsActive => false;

    public bool IsPreloaderVisible { get; }

    public bool IsBannerReady => true;

    public bool IsBannerVisible => IsBannerVisibleByPlatform;

    public bool IsInterstitialReady
    {
        get
        {
            // Before the first recorded close there is nothing to wait for, so the first
            // interstitial is ready at once.
            if (lastInterstitialClose is null)
            {
                return true;
            }

            // The cooldown is skipped in the editor, even after a recorded close.
            if (IsEditor)
            {
                return true;
            }

            // Ready only strictly after 60 s; a close time ahead of the clock is not ready either.
            var elapsed = runtime.App.MonotonicNow - (lastInterstitialCloseMonotonic ?? TimeSpan.Zero);
            // With a close at 100 s, a reading of 160 s gives 60 and is not ready, while 160.5 s
            // gives 60.5 and is ready. A reading of 95 s gives -5 and is not ready.
            return elapsed.TotalSeconds > CooldownSeconds;
        }
    }

    public bool IsInterstitialVisible => IsInterstitialVisibleByPlatform;

    /// <summary>
    /// Tracked by this class, unlike the other visible flags, which ask the platform: set when a
    /// countdown is requested, cleared after its pause or when it is interrupted.
    /// </summary>
    public bool IsCountdownVisible { get; private set; }

    public bool IsRewardedReady => true;

    public bool IsRewardedVisible => IsRewardedVisibleByPlatform;

    protected IEventAggregator EventAggregator => eventAggregator;

    protected Runtime Runtime => runtime;

    private bool IsEditor => runtime.App.IsEditor;

    /// <summary>
    /// In the editor the answer comes from the runtime settings, so adblock can be simulated there
    /// without a platform.
    /// </summary>
    private bool IsAdblockDetectedByPlatform => IsEditor ? runtimeSettings.EditorAdblockDetected : IsAdblockDetectedExtern();

    /// <summary>
    /// The editor test comes first and short-circuits, so the platform hook is not called there and
    /// the answer is false.
    /// </summary>
    private bool IsBannerVisibleByPlatform => !IsEditor && IsBannerVisibleExtern();

    private bool IsInterstitialVisibleByPlatform => !IsEditor && IsInterstitialVisibleExtern();

    private bool IsRewardedVisibleByPlatform => !IsEditor && IsRewardedVisibleExtern();

    public void EnableNoAds()
    {
    }

    public void DisableNoAds()
    {
    }

    public void InvokeBanner()
    {
        Message("InvokeBanner called.");
        if (IsBannerVisibleByPlatform)
        {
            Warning("Banner is already visible.");
            return;
        }

        Message("Playing banner.");
        InvokeBannerByPlatform();
    }

    public void RefreshBanner() => Message("RefreshBanner called.");

    public void DisableBanner()
    {
        Message("DisableBanner called.");
        if (IsBannerVisibleByPlatform)
        {
            Message("Disabling banner.");
            DisableBannerByPlatform();
        }
        else
        {
            Warning("Banner is not visible.");
        }
    }

    public DateTime? GetLastInterstitialClose() => lastInterstitialClose;

    /// <summary>
    /// Ends in one of three ways: refused without running the action when an interstitial is
    /// already up, refused with the action run at once during the cooldown, or accepted with the
    /// action kept until the platform reports a close or an error.
    /// </summary>
    public void InvokeInterstitial(Action? onAnyClose)
    {
        Message("InvokeInterstitial (base) called.");
        // Detected adblock is only logged; the request goes on, and its outcome is left to the
        // later steps.
        if (IsAdblockDetectedByPlatform)
        {
            Warning("Adblock detected.");
        }

        // Comes before the checks below, so a running countdown is interrupted even when the
        // interstitial is then refused.
        if (IsCountdownVisible)
        {
            InterruptCountdown();
        }

        if (IsInterstitialVisibleByPlatform)
        {
            Warning("Interstitial is already visible.");
            return;
        }

        if (IsInterstitialReady)
        {
            Message("Playing interstitial.");
            // Stored before publishing, because the overlay and the platform may answer while the
            // publish call is still running.
            interstitialClose = onAnyClose;
            InvokeInterstitialByPlatform();
        }
        else
        {
            Warning("Interstitial is not ready.");
            // Runs at once so that a game waiting for the close goes on. The stored action of an
            // earlier request is left as it was.
            onAnyClose?.Invoke();
        }
    }

    public void InvokeInterstitial(bool ignoreOnce, Action? onAnyClose)
    {
        Message("InvokeInterstitial (ignore once " + (ignoreOnce ? "True" : "False") + ") called.");
        InvokeInterstitial(onAnyClose);
    }

    /// <summary>
    /// Shares the cooldown and the close action with plain interstitials, but refuses while a
    /// countdown or a rewarded advertisement is up instead of interrupting it.
    /// </summary>
    public void InvokeCountdown(int warningSeconds, int pauseSeconds, Action? onAnyClose, Action? beforePause, Action? afterPause)
    {
        Message("InvokeInterstitial (cooldown) called.");
        if (IsAdblockDetectedByPlatform)
        {
            Warning("Adblock detected.");
        }

        // A refusal here only logs a warning: none of the three actions runs, and those of the
        // earlier request stay stored.
        if (IsCountdownVisible || IsInterstitialVisibleByPlatform || IsRewardedVisibleByPlatform)
        {
            Warning("Ad is already visible.");
            return;
        }

        if (IsInterstitialReady)
        {
            Message("Playing countdown interstitial.");
            interstitialClose = onAnyClose;
            // Run on the overlay's BeforePause and AfterPause answers, whereas the close action
            // waits for the platform's result.
            countdownBeforePause = beforePause;
            countdownAfterPause = afterPause;
            InvokeCountdownByPlatform(warningSeconds, pauseSeconds);
        }
        else
        {
            Warning("Interstitial is not ready.");
            onAnyClose?.Invoke();
        }
    }

    public DateTime? GetLastRewardedClose() => lastRewardedClose;

    /// <summary>
    /// The null test must come first, since a dictionary lookup with a null key throws.
    /// </summary>
    public DateTime? GetLastRewardedClose(string? rewardTag) =>
        rewardTag is not null && lastRewardedCloseByTag.TryGetValue(rewardTag, out var close) ? close : null;

    public void InvokeRewarded(string? rewardTag, Action? onNotReady, Action? onAnyClose)
    {
        Message("InvokeRewarded switch(" + LogText.Escape(rewardTag) + ") called.");
        // The lambda captures this call's own tag, not the field, so the reward matches this
        // request even if the field changes later.
        InvokeRewarded(() => GiveReward(rewardTag), onNotReady, onAnyClose, rewardTag);
    }

    public void InvokeRewarded(Action? onSuccess, Action? onNotReady, Action? onAnyClose, string? rewardTag)
    {
        Message("InvokeRewarded action(" + LogText.Escape(rewardTag) + ") called.");
        // A countdown gives way to a rewarded request, and this happens before the visibility
        // check that may still refuse it.
        if (IsCountdownVisible)
        {
            InterruptCountdown();
        }

        if (IsRewardedVisibleByPlatform)
        {
            Warning("Rewarded is already visible.");
            return;
        }

        Message("Playing rewarded " + LogText.Escape(rewardTag) + ".");
        // The tag and both actions are replaced only after the visibility check, so a refused
        // request cannot disturb the advertisement on screen.
        this.rewardTag = rewardTag;
        rewardedSuccess = onSuccess;
        rewardedClose = onAnyClose;
        if (IsAdblockDetectedByPlatform)
        {
            Warning("Adblock detected.");
        }

        // Only publishes the request. The platform hook is called later, when the overlay answers
        // with Loading for the rewarded source.
        InvokeRewardedByPlatform();
    }

    /// <summary>A rewarded request without a close action.</summary>
    public void InvokeRewarded(Action? onSuccess, Action? onNotReady, string? rewardTag)
    {
        Message("InvokeRewarded action(" + LogText.Escape(rewardTag) + ") called.");
        // The null close action is harmless because it is run through a null-conditional call. The
        // request logs its call line twice, once here and once in the overload.
        InvokeRewarded(onSuccess, onNotReady, null, rewardTag);
    }

    /// <summary>Unsubscribes from the bus; the second subscription is dropped even if the first fails.</summary>
    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        // Set before unsubscribing, so a second call does nothing even if the first one threw.
        disposed = true;
        try
        {
            eventAggregator.Unsubscribe<AdsPlatformEvent>(this);
        }
        finally
        {
            eventAggregator.Unsubscribe<OverlayMasterEvent>(this);
        }
    }

    /// <summary>
    /// The eight hooks are what a platform module must supply. Visibility hooks may be called
    /// often, as they are read by each request and on every step of the start-up wait.
    /// </summary>
    protected abstract bool IsAdblockDetectedExtern();

    protected abstract bool IsBannerVisibleExtern();

    protected abstract void InvokeBannerExtern();

    protected abstract void DisableBannerExtern();

    protected abstract bool IsInterstitialVisibleExtern();

    /// <summary>
    /// Called from the overlay's Loading answer, not from the request itself, and also at the end
    /// of a countdown. Its outcome must come back as an AdsPlatformEvent, or the caller's close
    /// action does not run.
    /// </summary>
    protected abstract void InvokeInterstitialExtern();

    protected abstract bool IsRewardedVisibleExtern();

    /// <summary>
    /// The outcome comes back the same way: Success runs the reward action and Close the close
    /// action. When nothing could be shown, EndRewardedNotShown finishes the request without a
    /// reward.
    /// </summary>
    protected abstract void InvokeRewardedExtern();

    private void GiveReward(string? tag)
    {
        try
        {
            // An exception from a reward action is caught and logged as an error, so it does not
            // escape into the platform event handler that called it.
            rewardsTemplate.GiveReward(tag);
        }
        catch (Exception ex)
        {
            Error(ex.Message);
        }
    }

    /// <summary>
    /// Banners go straight to the platform hook without passing through the overlay; in the editor
    /// only a log line is written.
    /// </summary>
    private void InvokeBannerByPlatform()
    {
        if (IsEditor)
        {
            Message("Banner is not implemented in Editor.");
        }
        else
        {
            InvokeBannerExtern();
        }
    }

    private void DisableBannerByPlatform()
    {
        if (IsEditor)
        {
            Message("Banner is not implemented in Editor.");
        }
        else
        {
            DisableBannerExtern();
        }
    }

    /// <summary>
    /// The same event is sent in the editor and on a platform; the two part only at the overlay's
    /// Loading answer.
    /// </summary>
    private void InvokeInterstitialByPlatform() => eventAggregator.Publish(AdsMasterEvent.invokeInterstitial);

    private void InvokeRewardedByPlatform() => eventAggregator.Publish(AdsMasterEvent.invokeRewarded);

    private void InvokeCountdownByPlatform(int warningSeconds, int pauseSeconds)
    {
        // Set before publishing: a countdown of zero seconds ends inside its own request, and its
        // after-pause answer must find the flag set so that it stays cleared.
        IsCountdownVisible = true;
        eventAggregator.Publish(AdsMasterEvent.InvokeCountdown(warningSeconds, pauseSeconds));
    }

    /// <summary>
    /// Clears the flag itself instead of waiting for an AfterPause answer, so the request that
    /// interrupts can go on at once. The event goes first, while the flag still marks the countdown
    /// as running.
    /// </summary>
    private void InterruptCountdown()
    {
        eventAggregator.Publish(AdsMasterEvent.interruptCountdown);
        IsCountdownVisible = false;
    }
}
