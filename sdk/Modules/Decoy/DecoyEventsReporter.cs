/*
 * Stands in for analytics by turning each report into a log line on the aggregator. The three
 * Report overloads differ only in the text they build, and all pass through Log.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Logs each analytics event report and sends it nowhere; parameters are not read.</summary>
internal sealed class DecoyEventsReporter : IEventsReporter
{
    private readonly IEventAggregator eventAggregator;

    public DecoyEventsReporter(IEventAggregator eventAggregator)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        this.eventAggregator = eventAggregator;
    }

    public void Report(string? eventName) => Log("Report " + LogText.Escape(eventName) + " called.");

    /// <summary>
    /// The status is written by its ToString, so it appears in the log as text.
    /// </summary>
    public void Report(string? eventName, EventStatus eventStatus) =>
        Log("Report " + LogText.Escape(eventName) + " with status " + eventStatus.ToString() + " called.");

    /// <summary>
    /// The log line says only that a dictionary was given, so a null or empty one produces the same
    /// text.
    /// </summary>
    public void Report(string? eventName, Dictionary<string, object> eventParameters) =>
        Log("Report " + LogText.Escape(eventName) + " with dictionary called.");

    private void Log(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));
}
