/*
 * Answers the game's ready signal with a single log event on the aggregator.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Logs the game-ready report and sends it nowhere.</summary>
internal sealed class DecoyGameReady : IGameReady
{
    private readonly IEventAggregator eventAggregator;

    public DecoyGameReady(IEventAggregator eventAggregator)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        this.eventAggregator = eventAggregator;
    }

    /// <summary>
    /// Keeps no record of earlier calls, so calling it twice logs twice.
    /// </summary>
    public void GameIsReady() => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "GameIsReady called."));
}
