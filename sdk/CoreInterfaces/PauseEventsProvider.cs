/*
 * Selects the pause source: Engine gives EnginePauseEvents, any other value DecoyPauseEvents.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum PauseEventsProvider
{
    None = 0,
    Engine = 1,
}
