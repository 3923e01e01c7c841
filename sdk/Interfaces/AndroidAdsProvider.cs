/*
 * Lists the advertisement providers for Android; None is the enum's default value.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum AndroidAdsProvider
{
    None = 0,
    AdMob = 1,
    Appodeal = 2,
    Mediation = 3,
    IronSource = 4,
}
