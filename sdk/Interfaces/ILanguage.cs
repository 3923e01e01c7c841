/*
 * Serves as the type VantorelSDK.Language resolves, adding no members to ILanguageState.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface ILanguage : ILanguageState
{
}
