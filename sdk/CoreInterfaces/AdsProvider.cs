/*
 * Lists the advertising choices by fixed number; an unset value reads as None.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum AdsProvider
{
    None = 0,
    YandexGames = 1,
    GameDistribution = 2,
    VKontakte = 3,
    VantorelGames = 4,
    CrazyGames = 5,
    Poki = 6,
    AdMob = 7,
    Appodeal = 8,
    Mediation = 9,
    IronSource = 10,
}
