/*
 * Keeps a set of active pause sources and calls the subclass's Pause or Resume only when that set
 * stops or starts being empty. Initialize must run first: it stores the targets, seeds the audio
 * buffers and subscribes to five event types. Pause, advertisement and purchase events end in
 * Register, while time and audio events update the buffers that a subclass restores in Resume.
 * Register then announces the resulting state and logs it.
 */
using System.Collections.ObjectModel;
using System.Globalization;
using harrowfen.VantorelGames.CoreInterfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Merges pause requests from independent sources into one pause state: it pauses once when the first
/// source arrives and resumes once when the last one leaves. Time-scale and audio requests are applied
/// at once while running and buffered for the resume while paused. Subclasses say what pausing does.
/// </summary>
public abstract class BasePauseTemplate : DataAsset, IPauseTemplate,
    ISubscriber<PauseSharedEvent>,
    ISubscriber<AdsMasterEvent>,
    ISubscriber<PaymentsMasterEvent>,
    ISubscriber<TimeMasterEvent>,
    ISubscriber<AudioMasterEvent>
{
    /// <summary>
    /// A set, not a counter: a source that asks twice is held once, and a single release frees it.
    /// </summary>
    private readonly HashSet<EventSource> pauseSources = new();
    /// <summary>
    /// Wraps the set without copying it, so a subscriber that keeps the view from an event sees
    /// later changes too.
    /// </summary>
    private readonly ReadOnlySet<EventSource> pauseSourcesView;
    private IEventAggregator? eventAggregator;
    private IPauseTargets? targets;

    protected BasePauseTemplate() => pauseSourcesView = new ReadOnlySet<EventSource>(pauseSources);

    protected bool AudioPauseBuffer { get; private set; }

    protected float AudioVolumeBuffer { get; private set; } = 1f;

    /// <summary>
    /// Initialize does not read this from the targets, so it stays 1 until the first
    /// TimeMasterEvent arrives.
    /// </summary>
    protected float TimeScaleBuffer { get; private set; } = 1f;

    internal IReadOnlySet<EventSource> PauseSources => pauseSourcesView;

    private protected IPauseTargets Targets => targets ?? throw new InvalidOperationException("The pause template is not initialized.");

    private bool IsPauseActive => pauseSources.Count > 0;

    /// <summary>
    /// Targets and buffers are set before subscribing, so a handler called from then on finds them
    /// ready.
    /// </summary>
    internal void Initialize(IEventAggregator eventAggregator, IPauseTargets pauseTargets)
    {
        this.eventAggregator = eventAggregator;
        targets = pauseTargets;
        AudioPauseBuffer = pauseTargets.ListenerPaused;
        AudioVolumeBuffer = pauseTargets.ListenerVolume;
        eventAggregator.Subscribe<PauseSharedEvent>(this);
        eventAggregator.Subscribe<AdsMasterEvent>(this);
        eventAggregator.Subscribe<PaymentsMasterEvent>(this);
        eventAggregator.Subscribe<TimeMasterEvent>(this);
        eventAggregator.Subscribe<AudioMasterEvent>(this);
    }

    /// <summary>
    /// The event types are internal and this class is public, so the interface methods are
    /// implemented explicitly and forward to internal virtual overloads that a subclass in the
    /// assembly can override.
    /// </summary>
    void ISubscriber<PauseSharedEvent>.OnEvent(PauseSharedEvent eventToHandle) => OnEvent(eventToHandle);

    void ISubscriber<AdsMasterEvent>.OnEvent(AdsMasterEvent eventToHandle) => OnEvent(eventToHandle);

    void ISubscriber<PaymentsMasterEvent>.OnEvent(PaymentsMasterEvent eventToHandle) => OnEvent(eventToHandle);

    void ISubscriber<TimeMasterEvent>.OnEvent(TimeMasterEvent eventToHandle) => OnEvent(eventToHandle);

    void ISubscriber<AudioMasterEvent>.OnEvent(AudioMasterEvent eventToHandle) => OnEvent(eventToHandle);

    internal virtual void OnEvent(PauseSharedEvent eventToHandle) => Register(eventToHandle.eventSource, eventToHandle.pauseValue);

    internal virtual void OnEvent(AdsMasterEvent eventToHandle)
    {
        if (eventToHandle.eventSource is not (EventSource.Interstitial or EventSource.Rewarded))
        {
            return;
        }

        switch (eventToHandle.eventType)
        {
            case EventType.Begin:
                Register(eventToHandle.eventSource, true);
                break;
            // A failed advertisement releases its pause just as a closed one does. An error
            // without an earlier Begin is harmless, since removing an absent source triggers no
            // resume.
            case EventType.Close:
            case EventType.Error:
                Register(eventToHandle.eventSource, false);
                break;
        }
    }

    internal virtual void OnEvent(PaymentsMasterEvent eventToHandle)
    {
        if (eventToHandle.eventSource != EventSource.ProductPurchase)
        {
            return;
        }

        // The payments service publishes Close after its success and error events, so only Begin and Close count.
        switch (eventToHandle.eventType)
        {
            case EventType.Begin:
                Register(EventSource.ProductPurchase, true);
                break;
            case EventType.Close:
                Register(EventSource.ProductPurchase, false);
                break;
        }
    }

    internal virtual void OnEvent(TimeMasterEvent eventToHandle)
    {
        // The buffer is written even while paused: a scale of 0.5 requested during a pause is only
        // stored, and DefaultPauseTemplate applies it on resume.
        TimeScaleBuffer = eventToHandle.scale;
        if (!IsPauseActive)
        {
            Targets.TimeScale = TimeScaleBuffer;
        }
    }

    internal virtual void OnEvent(AudioMasterEvent eventToHandle)
    {
        AudioPauseBuffer = eventToHandle.pause;
        AudioVolumeBuffer = eventToHandle.volume;
        if (!IsPauseActive)
        {
            Targets.ListenerPaused = AudioPauseBuffer;
            Targets.ListenerVolume = AudioVolumeBuffer;
        }
    }

    internal void Register(EventSource eventSource, bool pauseValue)
    {
        // Read before the set changes, so that only a crossing between empty and not empty acts.
        // Interstitial on pauses (0 to 1 sources), ProductPurchase on does nothing (2),
        // Interstitial off does nothing (1), and ProductPurchase off resumes (0).
        bool wasPaused = IsPauseActive;
        if (pauseValue)
        {
            pauseSources.Add(eventSource);
            if (!wasPaused && IsPauseActive)
            {
                Pause();
            }
        }
        else
        {
            pauseSources.Remove(eventSource);
            if (wasPaused && !IsPauseActive)
            {
                Resume();
            }
        }

        var aggregator = eventAggregator ?? throw new InvalidOperationException("The pause template is not initialized.");
        // Published after Pause or Resume has run, and also when a request left the state
        // unchanged, so subscribers must not take each event as a transition.
        aggregator.Publish(new PauseMasterEvent(IsPauseActive, pauseSourcesView));
        aggregator.Publish(LoggerSharedEvent.CreateMessage(this, string.Format(
            CultureInfo.InvariantCulture,
            "Pause {0} by {1}, there are {2} sources.",
            pauseValue ? "True" : "False",
            eventSource.ToString(),
            pauseSources.Count)));
    }

    /// <summary>
    /// Called when the first source arrives; the buffers keep the values to restore, so an override
    /// need not save the time scale or audio state.
    /// </summary>
    protected abstract void Pause();

    /// <summary>
    /// Called after the last source has left, when IsPauseActive is already false.
    /// </summary>
    protected abstract void Resume();
}
