/*
 * Names the overlay choices of a mapping; the factory builds OverlayMinimal for both.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum OverlayMode
{
    Minimal = 0,
    Everything = 1,
}
