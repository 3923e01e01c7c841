/*
 * Selects the logger: Engine gives EngineLogger, any other value DecoyLogger.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal enum LoggerProvider
{
    None = 0,
    Engine = 1,
}
