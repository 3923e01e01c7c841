/*
 * Lists the addressables choices; an unset value reads as None.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum AddressablesProvider
{
    None = 0,
    Engine = 1,
}
