/*
 * Lists the platforms a mapping can name, each except None prefixed with Web_ or Android_; the
 * factory builds DecoyPlatform whichever value it receives.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum PlatformProvider
{
    None = 0,
    Web_VantorelGames = 1,
    Web_YandexGames = 2,
    Web_VKontakte = 3,
    Web_OdnoKlassniki = 4,
    Web_Playdeck = 5,
    Web_Beeline = 6,
    Android_Rustore = 7,
    Android_Sber = 8,
    Web_GameDistribution = 9,
    Web_CrazyGames = 10,
    Web_Poki = 11,
    Web_Y8 = 12,
    Web_Kongregate = 13,
    Web_Coolmath = 14,
    Android_GooglePlay = 15,
    Android_OneStore = 16,
    Android_XiaomiGameCenter = 17,
    Web_WeChat = 18,
}
