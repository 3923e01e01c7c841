namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>Writes the SDK's log lines; a source is a name or an object logged under its class's short name.</summary>
internal interface ILogger
{
    void Message(string? sourceName, string? message);

    void Message(object source, string? message);

    void Warning(string? sourceName, string? message);

    void Warning(object source, string? message);

    void Error(string? sourceName, string? message);

    void Error(object source, string? message);
}
