/*
 * Holds the single time scale choice, for which the factory builds EngineTimeScale.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum TimeScaleProvider
{
    Engine = 0,
}
