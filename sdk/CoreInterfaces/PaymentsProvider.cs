/*
 * Names the payment choices; Bootstrap parses the Android choice into it by member name, so the
 * names must match.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum PaymentsProvider
{
    None = 0,
    YandexGames = 1,
    VKontakte = 2,
    RuStore = 3,
    XSolla = 4,
    YooMoney = 5,
}
