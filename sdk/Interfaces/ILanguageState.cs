/*
 * Holds the current language, which callers may read and change.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface ILanguageState
{
    LanguageType Current { get; set; }
}
