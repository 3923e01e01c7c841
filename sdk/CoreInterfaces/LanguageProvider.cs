/*
 * Names the language choices of a mapping; the factory builds EngineLanguage for each.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum LanguageProvider
{
    Engine = 0,
    YandexGames = 1,
    VKontakte = 2,
}
