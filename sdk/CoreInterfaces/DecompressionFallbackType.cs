/*
 * Lists the decompression fallback modes; an unset value reads as Automatic.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum DecompressionFallbackType
{
    Automatic = 0,
    FromProject = 1,
    ForceOn = 2,
    ForceOff = 3,
}
