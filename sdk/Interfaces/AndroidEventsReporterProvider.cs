/*
 * Lists the analytics providers for Android; numbering differs from AnalyticsConstraint, where
 * Firebase is 0.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum AndroidEventsReporterProvider
{
    None = 0,
    GameAnalytics = 1,
    Adjust = 2,
    Firebase = 3,
}
