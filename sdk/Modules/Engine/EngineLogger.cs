using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// Prints every SDK log line to the engine log: the only subscriber of <see cref="LoggerSharedEvent"/>.
/// Inside the editor the source name is wrapped in colour tags and the runtime settings can switch
/// printing off. Dispose on the main thread to unsubscribe.
/// </summary>
internal sealed class EngineLogger : ILogger, ISubscriber<LoggerSharedEvent>, IDisposable
{
    private const string EditorPrefix = "<color=white><b>";
    private const string EditorPostfix = "</b></color>";

    private readonly string editorPrefix;
    private readonly string editorPostfix;
    private readonly IEventAggregator eventAggregator;
    private readonly RuntimeSettings runtimeSettings;
    private readonly Runtime runtime;
    private bool disposed;

    /// <param name="runtime">The engine whose log receives the lines and whose facts say whether this is the editor.</param>
    public EngineLogger(IEventAggregator eventAggregator, RuntimeSettings runtimeSettings, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(runtimeSettings);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        this.runtimeSettings = runtimeSettings;
        this.runtime = runtime;
        eventAggregator.Subscribe(this);

        bool editor = runtime.App.IsEditor;
        editorPrefix = editor ? EditorPrefix : string.Empty;
        editorPostfix = editor ? EditorPostfix : string.Empty;
    }

    public void Message(string? sourceName, string? message) => LogByString(sourceName, message, LogLevel.Info);

    public void Message(object source, string? message) => LogByObject(source, message, LogLevel.Info);

    public void Warning(string? sourceName, string? message) => LogByString(sourceName, message, LogLevel.Warning);

    public void Warning(object source, string? message) => LogByObject(source, message, LogLevel.Warning);

    public void Error(string? sourceName, string? message) => LogByString(sourceName, message, LogLevel.Error);

    public void Error(object source, string? message) => LogByObject(source, message, LogLevel.Error);

    public void OnEvent(LoggerSharedEvent eventToHandle)
    {
        var level = eventToHandle.eventType switch
        {
            EventType.Message => LogLevel.Info,
            EventType.Warning => LogLevel.Warning,
            _ => LogLevel.Error,
        };

        LogByString(eventToHandle.sourceName, eventToHandle.message, level);
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        eventAggregator.Unsubscribe(this);
    }

    private void LogByObject(object source, string? message, LogLevel level)
    {
        ArgumentNullException.ThrowIfNull(source);
        LogByString(source.GetType().Name, message, level);
    }

    private void LogByString(string? sourceName, string? message, LogLevel level)
    {
        if (runtime.App.IsEditor && !runtimeSettings.EditorLogger)
        {
            return;
        }

        // Modules cut and escape the outside values they put into a line; escaping the whole line
        // again keeps any other control character (or line separator) from starting a forged line.
        string line = editorPrefix + EscapeWhole(sourceName) + editorPostfix + ": " + EscapeWhole(message);
        runtime.Log.Write(level, line);
    }

    private static string EscapeWhole(string? text) => text is null ? string.Empty : Log.Escape(text, int.MaxValue);
}
