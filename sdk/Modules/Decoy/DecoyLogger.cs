using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Prints nothing and subscribes to nothing, so every SDK log line is dropped.</summary>
internal sealed class DecoyLogger : ILogger
{
    public void Message(string? sourceName, string? message)
    {
    }

    public void Message(object source, string? message)
    {
    }

    public void Warning(string? sourceName, string? message)
    {
    }

    public void Warning(object source, string? message)
    {
    }

    public void Error(string? sourceName, string? message)
    {
    }

    public void Error(object source, string? message)
    {
    }
}
