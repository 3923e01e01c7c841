/*
 * Subscribes to six kinds of bus event in its constructor and turns each one it receives into a
 * line of text. The handlers only build the text; Add then appends it to Entries and the current
 * reading of the supplied clock to Times. The two lists therefore run in parallel, and an index in
 * one is valid in the other. Code that changes one list directly breaks TimeOf, which relies on
 * that pairing.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace Sdk.Tests.Support;

/// <summary>Writes the overlay's traffic on the bus into one journal, in the order it is published, each entry with the real time it came at.</summary>
internal sealed class EventJournal :
    ISubscriber<OverlayScopeEvent>,
    ISubscriber<OverlayMasterEvent>,
    ISubscriber<AdsPlatformEvent>,
    ISubscriber<PaymentsPlatformEvent>,
    ISubscriber<PauseSharedEvent>,
    ISubscriber<LoggerSharedEvent>
{
    private readonly Func<double> realTime;

    public EventJournal(IEventAggregator aggregator, Func<double> realTime)
    {
        this.realTime = realTime;
        aggregator.Subscribe<OverlayScopeEvent>(this);
        aggregator.Subscribe<OverlayMasterEvent>(this);
        aggregator.Subscribe<AdsPlatformEvent>(this);
        aggregator.Subscribe<PaymentsPlatformEvent>(this);
        aggregator.Subscribe<PauseSharedEvent>(this);
        aggregator.Subscribe<LoggerSharedEvent>(this);
    }

    public List<string> Entries { get; } = new();

    public List<double> Times { get; } = new();

    /// <summary>Log lines of sources other than these are left out (the pause template logs every change).</summary>
    public HashSet<string> LoggedSources { get; } = new(StringComparer.Ordinal) { "CountdownInterstitial" };

    /// <summary>
    /// Finds the first equal entry, so a repeated entry gives its earliest time since the last
    /// Clear. An entry that is absent gives index -1, and the lookup throws.
    /// </summary>
    public double TimeOf(string entry) => Times[Entries.IndexOf(entry)];

    public void Clear()
    {
        Entries.Clear();
        Times.Clear();
    }

    public void OnEvent(OverlayScopeEvent e) => Add("scope " + e.eventSource + " " + e.eventType);

    public void OnEvent(OverlayMasterEvent e) => Add("overlay " + e.eventSource + " " + e.eventType);

    public void OnEvent(AdsPlatformEvent e) => Add("ads platform " + e.eventSource + " " + e.eventType);

    public void OnEvent(PaymentsPlatformEvent e) => Add("payments platform " + e.eventSource + " " + e.eventType);

    public void OnEvent(PauseSharedEvent e) => Add("pause " + e.eventSource + " " + e.pauseValue);

    public void OnEvent(LoggerSharedEvent e)
    {
        // The filter applies to log lines alone, and a line without a source is dropped before the
        // set is asked.
        if (e.sourceName is not null && LoggedSources.Contains(e.sourceName))
        {
            Add("log " + e.eventType + " " + e.sourceName + ": " + e.message);
        }
    }

    /// <summary>
    /// The clock is read here, while the event is being delivered, not when a test later looks.
    /// </summary>
    private void Add(string entry)
    {
        Entries.Add(entry);
        Times.Add(realTime());
    }
}
