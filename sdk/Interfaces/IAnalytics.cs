/*
 * Joins the ready signal, event reports and gameplay marks into one service.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IAnalytics : IGameReady, IEventsReporter, IGameplayReporter
{
}
