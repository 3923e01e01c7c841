using System.Collections;
using System.Globalization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// Warns the player before an interstitial: it counts the seconds until the game pauses, signals the
/// pause, counts the seconds until the advertisement and signals it. It counts real seconds, so the
/// pause it causes (time scale 0) does not hold up the second phase.
/// </summary>
internal sealed class CountdownInterstitial : CountdownNotification
{
    private const string CountPlaceholder = "[...]";

    private readonly IEventAggregator eventAggregator;
    private readonly IEventDispatcher eventDispatcher;
    private readonly RuntimeAssets runtimeAssets;
    private string pauseStartsInText = string.Empty;
    private string adStartsInText = string.Empty;
    private readonly WaitRealSeconds waitForOneSecond;
    private Routine? countdownRoutine;

    // Which countdown is the current one: a countdown stopped while one of its signals is being handled
    // must not go on once the signal returns, and its routine handle may not even be known yet.
    private int countdownNumber;
    private bool counting;

    // Set by the overlay when it has asked for the countdown's pause, so an interrupt releases only a pause that was asked for.
    private bool pauseRequested;

    public CountdownInterstitial(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(runtime)
    {
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.runtimeAssets = runtimeAssets;
        waitForOneSecond = new WaitRealSeconds(1f);
    }

    /// <summary>Whether a countdown runs now.</summary>
    public bool IsCounting => counting;

    /// <summary>The routine handle of the running countdown; none while idle or while its first step runs.</summary>
    internal Routine? RunningRoutine => countdownRoutine;

    public override void Localize(LanguageType languageType)
    {
        notificationStyle = LocalizedAssets.StyleWithFont(runtimeAssets, runtimeAssets.NotificationStyle, notificationStyle, languageType);
        pauseStartsInText = LocalizedAssets.Text(runtimeAssets, "PauseStartsIn", languageType);
        adStartsInText = LocalizedAssets.Text(runtimeAssets, "AdStartsIn", languageType);
    }

    /// <summary>Starts a countdown unless one runs; its first text is in place when this returns.</summary>
    public void StartCountdown(int warningSeconds, int pauseSeconds)
    {
        if (counting)
        {
            eventAggregator.Publish(LoggerSharedEvent.CreateWarning(this, "Countdown already in progress."));
            return;
        }

        counting = true;
        pauseRequested = false;
        int number = ++countdownNumber;
        var routine = eventDispatcher.StartRoutine(CountdownRoutine(warningSeconds, pauseSeconds, number));
        if (counting && number == countdownNumber)
        {
            countdownRoutine = routine;
        }
    }

    /// <summary>The overlay has asked for the pause of the running countdown.</summary>
    public void NotePauseRequested() => pauseRequested = counting;

    /// <summary>
    /// Stops a running countdown where it stands and hides it. True when its pause had been asked for,
    /// so the caller knows that pause request is to be released.
    /// </summary>
    public bool InterruptCountdown()
    {
        if (!counting)
        {
            return false;
        }

        bool hadPaused = pauseRequested;
        var routine = countdownRoutine;
        countdownNumber++;
        BecomeIdle();
        if (routine is not null)
        {
            eventDispatcher.StopRoutine(routine);
        }

        return hadPaused;
    }

    private IEnumerator CountdownRoutine(int warningSeconds, int pauseSeconds, int number)
    {
        try
        {
            for (int n = warningSeconds; n > 0; n--)
            {
                notificationText = WithCount(pauseStartsInText, n);
                yield return waitForOneSecond;
            }

            eventAggregator.Publish(OverlayScopeEvent.countdownBeforePause);
            if (number != countdownNumber)
            {
                yield break;
            }

            for (int n = pauseSeconds; n > 0; n--)
            {
                notificationText = WithCount(adStartsInText, n);
                yield return waitForOneSecond;
            }

            // Idle before the last signal, so a countdown asked for while it is handled is not refused.
            BecomeIdle();
            eventAggregator.Publish(OverlayScopeEvent.invokeInterstitial);
        }
        finally
        {
            // A signal's handler that fails (a caller's action that throws) ends the routine half way;
            // its box must not stay on screen, nor every later countdown be refused as still running.
            if (number == countdownNumber && counting)
            {
                BecomeIdle();
            }
        }
    }

    private void BecomeIdle()
    {
        counting = false;
        pauseRequested = false;
        countdownRoutine = null;
        Visible = false;
    }

    // Once a second, not per frame: the string built here is the only allocation of a running countdown.
    private static string WithCount(string template, int count) =>
        template.Contains(CountPlaceholder, StringComparison.Ordinal)
            ? template.Replace(CountPlaceholder, count.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal)
            : template;
}
