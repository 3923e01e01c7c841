/*
 * Checks how JSCallbacks turns text messages into events on the aggregator. A test sends an entry
 * point name and a word through the host's main thread, steps the host once so that the message is
 * delivered, and compares the published events as short strings. The constructor subscribes one
 * recorder per event type, all writing to the same list, so a surplus event of any of these types
 * would show up too. Hosts come in two kinds: one lets a handler's exception leave Step, the other
 * reports it in the log.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

public class JSCallbacksTests
{
    private readonly EventAggregator aggregator = new();
    private readonly List<string> published = new();

    public JSCallbacksTests()
    {
        Listen<PauseSharedEvent>(e => "Pause " + e.eventSource + " " + e.pauseValue);
        Listen<AdsPlatformEvent>(e => "Ads " + e.eventSource + " " + e.eventType);
        Listen<PaymentsPlatformEvent>(e => "Payments " + e.eventSource + " " + e.eventType);
        Listen<PrefsPlatformEvent>(e => "Prefs " + e.eventSource + " " + e.eventType);
        // A null value gets a visible marker, so it cannot be mistaken for an empty string in the
        // expected text.
        Listen<SocialsPlatformEvent>(e => "Socials " + e.eventSource + " " + e.eventType + " " + (e.eventValue ?? "<none>"));
    }

    /// <summary>
    /// Each row holds the entry point, the word sent and the event as the constructor describes it.
    /// Some names change on the way: OnPurchaseEvent becomes ProductPurchase and OnResolveSaves
    /// becomes ResolvePrefs. The score table takes data instead of a fixed word: an empty text
    /// means Error without a value, while "[]" is passed on as Success. OnScoreTableError ignores
    /// its argument.
    /// </summary>
    public static TheoryData<string, string, string> AcceptedWords => new()
    {
        { "OnWebDocumentPause", "True", "Pause WebDocumentPause True" },
        { "OnWebDocumentPause", "False", "Pause WebDocumentPause False" },
        { "OnExternalPause", "True", "Pause ExternalPause True" },
        { "OnExternalPause", "False", "Pause ExternalPause False" },
        { "OnInterstitialEvent", "Begin", "Ads Interstitial Begin" },
        { "OnInterstitialEvent", "Close", "Ads Interstitial Close" },
        { "OnInterstitialEvent", "Error", "Ads Interstitial Error" },
        { "OnRewardedEvent", "Begin", "Ads Rewarded Begin" },
        { "OnRewardedEvent", "Success", "Ads Rewarded Success" },
        { "OnRewardedEvent", "Close", "Ads Rewarded Close" },
        { "OnRewardedEvent", "Error", "Ads Rewarded Error" },
        { "OnResolveProducts", "Success", "Payments ResolveProducts Success" },
        { "OnResolveProducts", "Error", "Payments ResolveProducts Error" },
        { "OnResolvePurchases", "Success", "Payments ResolvePurchases Success" },
        { "OnResolvePurchases", "Error", "Payments ResolvePurchases Error" },
        { "OnPurchaseEvent", "Success", "Payments ProductPurchase Success" },
        { "OnPurchaseEvent", "Error", "Payments ProductPurchase Error" },
        { "OnResolveSaves", "Success", "Prefs ResolvePrefs Success" },
        { "OnResolveSaves", "Error", "Prefs ResolvePrefs Error" },
        { "OnWriteSaves", "Success", "Prefs WritePrefs Success" },
        { "OnWriteSaves", "Error", "Prefs WritePrefs Error" },
        { "OnResolveScoreTable", "", "Socials ScoreTable Error <none>" },
        { "OnResolveScoreTable", "[]", "Socials ScoreTable Success []" },
        { "OnScoreTableError", "ignored", "Socials ScoreTable Error <none>" },
    };

    /// <summary>
    /// Near misses that show exact matching: another letter case, a space before or after, an empty
    /// text, and words that only other entry points accept, such as "Success" for an interstitial.
    /// </summary>
    public static TheoryData<string, string> UnknownWords => new()
    {
        { "OnWebDocumentPause", "true" },
        { "OnExternalPause", "1" },
        { "OnInterstitialEvent", "Success" },
        { "OnRewardedEvent", "Begin " },
        { "OnResolveProducts", "Close" },
        { "OnResolvePurchases", "" },
        { "OnPurchaseEvent", "Close" },
        { "OnResolveSaves", "success" },
        { "OnWriteSaves", " Error" },
    };

    [Theory]
    [MemberData(nameof(AcceptedWords))]
    public void Each_accepted_word_publishes_its_one_event(string entryPoint, string eventValue, string expected)
    {
        var host = HostWithReceiver(rethrow: true);

        host.Runtime.MainThread.SendMessage("JSCallbacks", entryPoint, eventValue);
        // SendMessage only queues the message; the entry point runs during this step. That is also
        // why the tests for unknown words expect the exception from Step and not from SendMessage.
        host.Step();

        Assert.Equal(new[] { expected }, published);
    }

    [Theory]
    [MemberData(nameof(UnknownWords))]
    public void An_unknown_word_publishes_nothing_and_fails_with_the_entry_points_text(string entryPoint, string eventValue)
    {
        var host = HostWithReceiver(rethrow: true);

        host.Runtime.MainThread.SendMessage("JSCallbacks", entryPoint, eventValue);
        var error = Assert.Throws<ArgumentException>(() => host.Step());

        Assert.Equal(entryPoint + " received unknown eventValue: " + eventValue + ".", error.Message);
        Assert.Empty(published);
    }

    [Fact]
    public void The_failure_is_reported_by_the_message_delivery_and_the_receiver_stays_usable()
    {
        var host = HostWithReceiver(rethrow: false);

        host.Runtime.MainThread.SendMessage("JSCallbacks", "OnWebDocumentPause", "true");
        // Both messages wait for the same step. The first one fails, and the second must still be
        // delivered after it.
        host.Runtime.MainThread.SendMessage("JSCallbacks", "OnWebDocumentPause", "True");
        host.Step();

        Assert.True(host.Log.Contains("OnWebDocumentPause received unknown eventValue: true.", LogLevel.Error));
        Assert.Equal(new[] { "Pause WebDocumentPause True" }, published);
    }

    /// <summary>
    /// The first value starts with an accepted word and goes on after a line break, so written raw
    /// it would look like a log line of its own. The second is 1 &lt;&lt; 20 = 1,048,576 characters
    /// long.
    /// </summary>
    public static TheoryData<string> HostileValues => new()
    {
        "True\nerror: forged line",
        new string('T', 1 << 20),
    };

    [Theory]
    [MemberData(nameof(HostileValues))]
    public void A_hostile_value_keeps_its_exact_text_in_the_failure_but_reaches_the_log_escaped_and_cut(string eventValue)
    {
        // The same value goes through both kinds of host, because the exception must keep the text
        // unchanged while the log must not. Both receivers share one aggregator, so the final
        // check for no events covers them together.
        var strict = HostWithReceiver(rethrow: true);
        strict.Runtime.MainThread.SendMessage("JSCallbacks", "OnExternalPause", eventValue);
        var error = Assert.Throws<ArgumentException>(() => strict.Step());
        Assert.Equal("OnExternalPause received unknown eventValue: " + eventValue + ".", error.Message);

        var host = HostWithReceiver(rethrow: false);
        host.Runtime.MainThread.SendMessage("JSCallbacks", "OnExternalPause", eventValue);
        host.Step();
        var line = Assert.Single(host.Log.Lines);
        // The replacement lets one assertion serve both values: the run of T then begins with
        // "True", and the other value has no "TTTT" to replace.
        Assert.Contains("OnExternalPause received unknown eventValue: True", line.Message.Replace("TTTT", "True", StringComparison.Ordinal), StringComparison.Ordinal);
        Assert.DoesNotContain('\n', line.Message);
        // Lines of a .NET stack trace begin with this text, so the failure has to be logged
        // without its trace.
        Assert.DoesNotContain("   at ", line.Message, StringComparison.Ordinal);
        Assert.True(line.Message.Length < 1000);
        Assert.Empty(published);
    }

    [Fact]
    public void The_entry_points_are_reachable_only_through_the_message_table()
    {
        var host = HostWithReceiver(rethrow: true);
        var receiver = host.Runtime.Objects.FindByName("JSCallbacks")!;

        // Sending to the object directly finds no handler and returns false, although the same
        // name and word work through the main thread.
        Assert.False(receiver.SendMessage("OnExternalPause", "True"));
        // An unknown entry point is only a warning: nothing leaves Step even though this host
        // rethrows.
        host.Runtime.MainThread.SendMessage("JSCallbacks", "OnUnknownEntry", "True");
        host.Step();

        Assert.Empty(published);
        Assert.True(host.Log.Contains("OnUnknownEntry", LogLevel.Warning));
    }

    /// <summary>
    /// Messages are addressed by object name, so the object has to be called "JSCallbacks" exactly.
    /// Initialize hands over the aggregator before any message can arrive. With rethrow set, a
    /// handler's exception comes out of Step; without it, it becomes an error line in the log.
    /// </summary>
    private HeadlessHost HostWithReceiver(bool rethrow)
    {
        var host = new HeadlessHost(rethrow: rethrow);
        var sceneObject = host.Runtime.CreateObject("JSCallbacks");
        sceneObject.AddComponent<JSCallbacks>().Initialize(aggregator);
        sceneObject.KeepAcrossLoads();
        return host;
    }

    /// <summary>
    /// Reduces an event to one string, so events of different types can be compared in one list in
    /// the order they arrive.
    /// </summary>
    private void Listen<TEvent>(Func<TEvent, string> describe)
    {
        var recorder = new Recorder<TEvent> { OnReceive = e => published.Add(describe(e)) };
        aggregator.Subscribe(recorder);
    }
}
