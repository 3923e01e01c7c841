namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Optional support modules for outside analytics networks.</summary>
public enum AnalyticsConstraint
{
    VantorelSDK_Firebase = 0,
    VantorelSDK_GameAnalytics = 1,
    VantorelSDK_Adjust = 2,
}
