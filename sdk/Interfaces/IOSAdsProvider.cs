/*
 * Lists the advertisement providers for iOS, with the same numbers as AndroidAdsProvider.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum IOSAdsProvider
{
    None = 0,
    AdMob = 1,
    Appodeal = 2,
    Mediation = 3,
    IronSource = 4,
}
