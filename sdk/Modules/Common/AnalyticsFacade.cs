/*
 * Gives callers one analytics object that hands each call straight to one of three injected
 * collaborators, keeping no state of its own and catching nothing, so a collaborator's exception
 * reaches the caller.
 */
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>The SDK's analytics service: game-ready, events and gameplay reporters behind one interface.</summary>
internal sealed class AnalyticsFacade : IAnalytics
{
    private readonly IGameReady gameReady;
    private readonly IEventsReporter eventsReporter;
    private readonly IGameplayReporter gameplayReporter;

    public AnalyticsFacade(IGameReady gameReady, IEventsReporter eventsReporter, IGameplayReporter gameplayReporter)
    {
        // All three checks run before any field is set, so a missing collaborator fails at
        // construction, not at the first call that needs it.
        ArgumentNullException.ThrowIfNull(gameReady);
        ArgumentNullException.ThrowIfNull(eventsReporter);
        ArgumentNullException.ThrowIfNull(gameplayReporter);
        this.gameReady = gameReady;
        this.eventsReporter = eventsReporter;
        this.gameplayReporter = gameplayReporter;
    }

    public void GameIsReady() => gameReady.GameIsReady();

    public void Report(string? eventName) => eventsReporter.Report(eventName);

    public void Report(string? eventName, EventStatus eventStatus) => eventsReporter.Report(eventName, eventStatus);

    /// <summary>
    /// The dictionary is passed by reference, not copied here, so the reporter receives the
    /// caller's own instance.
    /// </summary>
    public void Report(string? eventName, Dictionary<string, object> eventParameters) => eventsReporter.Report(eventName, eventParameters);

    /// <summary>
    /// Start and stop are not paired here: a repeated start, or a stop without a start, still
    /// reaches the reporter.
    /// </summary>
    public void GameplayStart() => gameplayReporter.GameplayStart();

    public void GameplayStop() => gameplayReporter.GameplayStop();
}
