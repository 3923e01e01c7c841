/*
 * Declares a creator of modules of one type behind a single method.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IModuleFactory<TModule>
{
    TModule Create();
}
