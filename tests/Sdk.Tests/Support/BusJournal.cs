using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>
/// One ordered journal of what crosses the bus (log lines, ads master events, pause requests, ads
/// platform events) and of whatever the test adds, such as the caller's actions running.
/// </summary>
internal sealed class BusJournal :
    ISubscriber<LoggerSharedEvent>,
    ISubscriber<AdsMasterEvent>,
    ISubscriber<AdsPlatformEvent>,
    ISubscriber<PauseSharedEvent>
{
    public BusJournal(IEventAggregator aggregator)
    {
        aggregator.Subscribe<LoggerSharedEvent>(this);
        aggregator.Subscribe<AdsMasterEvent>(this);
        aggregator.Subscribe<AdsPlatformEvent>(this);
        aggregator.Subscribe<PauseSharedEvent>(this);
    }

    public List<string> Entries { get; } = new();

    /// <summary>Only the log lines, as "source level: text".</summary>
    public List<string> Lines => Entries.FindAll(e => e.StartsWith("log ", StringComparison.Ordinal)).ConvertAll(e => e[4..]);

    public Action Note(string entry) => () => Entries.Add(entry);

    public void Add(string entry) => Entries.Add(entry);

    public void Clear() => Entries.Clear();

    public void OnEvent(LoggerSharedEvent e) => Entries.Add("log " + e.sourceName + " " + e.eventType + ": " + e.message);

    public void OnEvent(AdsMasterEvent e) => Entries.Add("master " + e.eventSource + " " + e.eventType);

    public void OnEvent(AdsPlatformEvent e) => Entries.Add("platform " + e.eventSource + " " + e.eventType);

    public void OnEvent(PauseSharedEvent e) => Entries.Add("pause " + e.eventSource + " " + e.pauseValue);
}
