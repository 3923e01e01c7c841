/*
 * Names the socials choices of a mapping; the factory builds DecoySocials for each.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum SocialsProvider
{
    None = 0,
    YandexGames = 1,
    VKontakte = 2,
}
