/*
 * Supplies constant player data through get-only properties, so nothing a caller does changes
 * them; the injected event aggregator is the one dependency and carries the log line of an
 * authorization request.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>A fixed player who is never authorized; asking for authorization only logs.</summary>
internal sealed class DecoyPlayer : IPlayer
{
    private readonly IEventAggregator eventAggregator;

    public DecoyPlayer(IEventAggregator eventAggregator)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        this.eventAggregator = eventAggregator;
    }

    public bool IsAuthorized { get; }

    public string? Name { get; } = "Decoy Player";

    public string? Token { get; } = "dummy-grant";

    /// <summary>
    /// Finishes once the log event is published; IsAuthorized stays false afterwards, so callers
    /// must not wait for it to change.
    /// </summary>
    public void InvokeAuthorization() => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "InvokeAuthorization is called."));
}
