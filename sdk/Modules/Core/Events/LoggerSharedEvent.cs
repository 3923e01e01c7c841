using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>One SDK log line; every module logs by publishing it, and the chosen logger prints it.</summary>
internal readonly struct LoggerSharedEvent
{
    public readonly string? sourceName;
    public readonly EventType eventType;
    public readonly string? message;

    public LoggerSharedEvent(string? sourceName, EventType eventType, string? message)
    {
        this.sourceName = sourceName;
        this.eventType = eventType;
        this.message = message;
    }

    public static LoggerSharedEvent CreateMessage(object source, string? message) => new(NameOf(source), EventType.Message, message);

    public static LoggerSharedEvent CreateMessage(string? sourceName, string? message) => new(sourceName, EventType.Message, message);

    public static LoggerSharedEvent CreateWarning(object source, string? message) => new(NameOf(source), EventType.Warning, message);

    public static LoggerSharedEvent CreateWarning(string? sourceName, string? message) => new(sourceName, EventType.Warning, message);

    public static LoggerSharedEvent CreateError(object source, string? message) => new(NameOf(source), EventType.Error, message);

    public static LoggerSharedEvent CreateError(string? sourceName, string? message) => new(sourceName, EventType.Error, message);

    // A module logs under its most derived class's short name, so subclasses of a template log as themselves.
    private static string NameOf(object source)
    {
        ArgumentNullException.ThrowIfNull(source);
        return source.GetType().Name;
    }
}
