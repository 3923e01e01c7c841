/*
 * Offers two web logo choices, with None as the default value.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum WebLogoType
{
    None = 0,
    ThreeJs = 1,
}
