/*
 * Lists the event reporting choices; an unset value reads as None.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum EventsReporterProvider
{
    None = 0,
    GameAnalytics = 1,
    Adjust = 2,
    Firebase = 3,
}
