namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Optional support modules for outside advertisement networks.</summary>
public enum AdsConstraint
{
    VantorelSDK_AdMob = 0,
    VantorelSDK_Appodeal = 1,
    VantorelSDK_Mediation = 2,
    VantorelSDK_IronSource = 3,
}
