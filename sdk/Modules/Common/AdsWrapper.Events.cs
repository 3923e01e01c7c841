/*
 * Turns answers from the platform and the overlay into bus events and into the caller's stored
 * actions. A request made in the other half of the class reaches the overlay; its Loading answer
 * comes back here and starts the platform's advertisement, whose Begin, Success, Close and Error
 * results then arrive as platform events. The actions run here are those stored by the latest
 * request, and the close times recorded here drive the cooldown. PrerollHandler, started by the
 * constructor, does the same bookkeeping for an advertisement nobody requested.
 */
using System.Collections;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>The wrapper's answers to platform results and overlay answers, and its start-up watcher.</summary>
internal abstract partial class AdsWrapper
{
    public void OnEvent(AdsPlatformEvent adsPlatformEvent)
    {
        // There is no default case, so a source and type pair not listed is ignored without a log
        // line.
        switch (adsPlatformEvent.eventSource, adsPlatformEvent.eventType)
        {
            case (EventSource.Interstitial, EventType.Begin):
                Message("Platform interstitial begin.");
                eventAggregator.Publish(AdsMasterEvent.interstitialBegin);
                break;
            case (EventSource.Interstitial, EventType.Close):
                Message("Platform interstitial close.");
                eventAggregator.Publish(AdsMasterEvent.interstitialClose);
                // Recorded before the caller's action runs, so an action that at once requests
                // another interstitial already meets the cooldown, except in the editor, where
                // none applies.
                RecordInterstitialClose();
                interstitialClose?.Invoke();
                break;
            case (EventSource.Interstitial, EventType.Error):
                Message("Platform interstitial error.");
                eventAggregator.Publish(AdsMasterEvent.interstitialError);
                // The caller's action runs as after a close, so a game waiting for it continues,
                // but no close time is recorded: a failed interstitial does not start the
                // cooldown.
                interstitialClose?.Invoke();
                break;
            case (EventSource.Rewarded, EventType.Begin):
                Message("Platform rewarded begin.");
                eventAggregator.Publish(AdsMasterEvent.rewardedBegin);
                break;
            case (EventSource.Rewarded, EventType.Success):
                Message("Platform rewarded success.");
                // Only the reward action runs; the close action waits for the Close event.
                rewardedSuccess?.Invoke();
                break;
            case (EventSource.Rewarded, EventType.Close):
                Message("Platform rewarded close.");
                eventAggregator.Publish(AdsMasterEvent.rewardedClose);
                lastRewardedClose = runtime.App.Now;
                // With a null or empty tag only the overall close time is updated. The field holds
                // the tag of the latest rewarded request.
                if (!string.IsNullOrEmpty(rewardTag))
                {
                    lastRewardedCloseByTag[rewardTag] = runtime.App.Now;
                }

                rewardedClose?.Invoke();
                break;
            case (EventSource.Rewarded, EventType.Error):
                Message("Platform rewarded error.");
                eventAggregator.Publish(AdsMasterEvent.rewardedError);
                rewardedSuccess?.Invoke();
                rewardedClose?.Invoke();
                break;
        }
    }

    public void OnEvent(OverlayMasterEvent overlayMasterEvent)
    {
        switch (overlayMasterEvent.eventSource, overlayMasterEvent.eventType)
        {
            case (EventSource.Interstitial, EventType.Loading):
            // A countdown ends in an ordinary interstitial, so both sources start the same
            // platform call and later share the interstitial's Begin, Close and Error handling.
            case (EventSource.Countdown, EventType.Loading):
                if (IsEditor)
                {
                    // No platform hook is called in the editor; the begin event is published
                    // directly, in place of the one a platform result would cause.
                    eventAggregator.Publish(AdsMasterEvent.interstitialBegin);
                }
                else
                {
                    InvokeInterstitialExtern();
                }

                break;
            case (EventSource.Rewarded, EventType.Loading):
                if (IsEditor)
                {
                    eventAggregator.Publish(AdsMasterEvent.rewardedBegin);
                }
                else
                {
                    InvokeRewardedExtern();
                }

                break;
            case (EventSource.Countdown, EventType.BeforePause):
                countdownBeforePause?.Invoke();
                break;
            case (EventSource.Countdown, EventType.AfterPause):
                // Cleared before the action runs, so an action that requests a new advertisement
                // does not find this countdown still marked as visible.
                IsCountdownVisible = false;
                countdownAfterPause?.Invoke();
                break;
        }
    }

    /// <summary>
    /// Ends a rewarded request whose advertisement could not be shown at all: the pause arbitration
    /// hears an error and the caller's close action runs, but no reward is given and no close recorded.
    /// </summary>
    private protected void EndRewardedNotShown()
    {
        Message("Rewarded was not shown.");
        eventAggregator.Publish(AdsMasterEvent.rewardedError);
        rewardedClose?.Invoke();
    }

    private protected void Message(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));

    private protected void Warning(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, text));

    private protected void Error(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateError(this, text));

    /// <summary>
    /// Writes both clocks together: the local time is what callers are given, the monotonic one is
    /// what the cooldown measures. Setting only one would make them disagree.
    /// </summary>
    private void RecordInterstitialClose()
    {
        lastInterstitialClose = runtime.App.Now;
        lastInterstitialCloseMonotonic = runtime.App.MonotonicNow;
    }

    // Covers an interstitial a platform shows by itself at start-up: the game stays paused while it is up.
    private IEnumerator PrerollHandler()
    {
        Message("PrerollHandler called.");
        // In the editor this visibility is always false, so the routine ends here without touching
        // the pause.
        if (!IsInterstitialVisibleByPlatform)
        {
            Message("Preroll is not visible.");
            yield break;
        }

        Message("Preroll is visible.");
        // Published once before the wait and undone once after it, under the Preroll source; the
        // two calls must stay paired or the game would remain paused.
        eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Preroll, true));
        while (IsInterstitialVisibleByPlatform)
        {
            // Gives control back to the dispatcher and checks the platform again when the routine
            // is next resumed.
            yield return null;
        }

        Message("Preroll is not visible.");
        eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.Preroll, false));
        // The start-up advertisement counts as an interstitial, so the cooldown runs from its end.
        RecordInterstitialClose();
    }
}
