using System.Text;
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

        // Source names and messages carry outside values (addresses, tags, service error texts):
        // their control characters are escaped so no value can start a forged line of its own.
        var line = new StringBuilder(editorPrefix.Length + editorPostfix.Length + 2 + (sourceName?.Length ?? 0) + (message?.Length ?? 0));
        line.Append(editorPrefix);
        AppendEscaped(line, sourceName);
        line.Append(editorPostfix).Append(": ");
        AppendEscaped(line, message);
        runtime.Log.Write(level, line.ToString());
    }

    private static void AppendEscaped(StringBuilder line, string? value)
    {
        if (value is null)
        {
            return;
        }

        foreach (char c in value)
        {
            switch (c)
            {
                case '\n': line.Append("\\n"); break;
                case '\r': line.Append("\\r"); break;
                case '\t': line.Append("\\t"); break;
                default:
                    if (char.IsControl(c))
                    {
                        line.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        line.Append(c);
                    }

                    break;
            }
        }
    }
}
