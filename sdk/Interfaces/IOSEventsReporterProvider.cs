/*
 * Lists the analytics providers for iOS, with the same numbers as AndroidEventsReporterProvider.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum IOSEventsReporterProvider
{
    None = 0,
    GameAnalytics = 1,
    Adjust = 2,
    Firebase = 3,
}
