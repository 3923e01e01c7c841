/*
 * Turns the start and stop of gameplay into log events on the aggregator, with no state between
 * them.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Logs gameplay start and stop and sends them nowhere.</summary>
internal sealed class DecoyGameplayReporter : IGameplayReporter
{
    private readonly IEventAggregator eventAggregator;

    public DecoyGameplayReporter(IEventAggregator eventAggregator)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        this.eventAggregator = eventAggregator;
    }

    public void GameplayStart() => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "GameplayStart called."));

    /// <summary>
    /// Not paired with GameplayStart: a stop without a start, or a repeated one, is logged just the
    /// same.
    /// </summary>
    public void GameplayStop() => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "GameplayStop called."));
}
