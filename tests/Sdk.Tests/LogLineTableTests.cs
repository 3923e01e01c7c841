/*
 * Holds a table of calls and the log line expected from each, and runs every pairing once as on a
 * device and once as in the editor. Calls maps a name to an action on a fresh LoggedRig, Rows
 * joins the same names to the expected source and text, and the theory looks up the action by
 * name. The line printed to the engine log and the event published on the aggregator are both
 * checked. The last test covers the decoy payments' queries, which must print nothing.
 */
using System.Globalization;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.DecoyModules;
using harrowfen.VantorelGames.EngineModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>The first line each call prints to the engine log, on a device and inside the editor, under de-DE.</summary>
public class LogLineTableTests
{
    /// <summary>
    /// Keys must match the names used in Rows, or the lookup in the test throws. The actions create
    /// their modules when invoked, so nothing is logged until the test has its rig ready. Callbacks
    /// that throw "never called" make a row fail if the decoy invokes them during the call.
    /// </summary>
    private static readonly Dictionary<string, Action<LoggedRig>> Calls = new()
    {
        ["audio volume 0.5"] = rig => new EngineAudio(rig.Aggregator, rig.Runtime).Volume = 0.5f,
        ["audio volume 1"] = rig => new EngineAudio(rig.Aggregator, rig.Runtime).Volume = 1f,
        ["audio pause true"] = rig => new EngineAudio(rig.Aggregator, rig.Runtime).Pause = true,
        ["audio pause false"] = rig => new EngineAudio(rig.Aggregator, rig.Runtime).Pause = false,
        ["time scale 0.5"] = rig => new EngineTimeScale(rig.Aggregator, rig.Runtime).Scale = 0.5f,
        ["time scale 0"] = rig => new TimeFacade(new EngineTimeScale(rig.Aggregator, rig.Runtime), new EngineDateTime(rig.Runtime)).Scale = 0f,
        ["open url"] = rig => new EngineDeviceBrowser(rig.Aggregator, rig.Runtime).OpenURL("https://market.example/"),
        ["open empty url"] = rig => new EngineDeviceBrowser(rig.Aggregator, rig.Runtime).OpenURL(""),
        ["game ready"] = rig => new DecoyGameReady(rig.Aggregator).GameIsReady(),
        ["report"] = rig => new DecoyEventsReporter(rig.Aggregator).Report("level_1"),
        ["report empty"] = rig => new DecoyEventsReporter(rig.Aggregator).Report(""),
        ["report status"] = rig => new DecoyEventsReporter(rig.Aggregator).Report("level_1", EventStatus.Complete),
        ["report dictionary"] = rig => new DecoyEventsReporter(rig.Aggregator).Report("level_1", new Dictionary<string, object>()),
        ["gameplay start"] = rig => new DecoyGameplayReporter(rig.Aggregator).GameplayStart(),
        ["gameplay stop"] = rig => new DecoyGameplayReporter(rig.Aggregator).GameplayStop(),
        ["authorization"] = rig => new DecoyPlayer(rig.Aggregator).InvokeAuthorization(),
        ["decoy fetch consume"] = rig => new DecoyPayments(rig.Aggregator).Fetch(true),
        ["decoy fetch no consume"] = rig => new DecoyPayments(rig.Aggregator).Fetch(false),
        ["decoy fetch delegate"] = rig => new DecoyPayments(rig.Aggregator).Fetch(_ => throw new InvalidOperationException("never called")),
        ["decoy purchase"] = rig => new DecoyPayments(rig.Aggregator).Purchase("gold", () => throw new InvalidOperationException("never called")),
        ["decoy purchase with success"] = rig => new DecoyPayments(rig.Aggregator).Purchase("gold", null, null),
        ["payments prefetch"] = rig => Payments(rig),
        ["payments fetch"] = rig => Quiet(rig, Payments(rig)).Fetch(false),
        ["payments purchase"] = rig => Quiet(rig, Payments(rig)).Purchase("gold", null),
        ["payments consume count"] = rig => Quiet(rig, Payments(rig)).IncrementConsumeCount("gold", false),
        ["payments already consumed"] = rig => Quiet(rig, Payments(rig)).ConsumeProductByTag("gold"),
        ["focus lost"] = rig =>
        {
            // The pause template is initialised before the event is raised, because it is the
            // template that prints the expected line. Losing focus is passed as false and yields
            // Pause True; as the template is new, this is its first source.
            new DefaultPauseTemplate().Initialize(rig.Aggregator, new EnginePauseTargets(rig.Runtime));
            new EnginePauseEvents(rig.Aggregator, new EventDispatcher(rig.Runtime)).OnFocusChanged(false);
        },
        ["system pause"] = rig =>
        {
            // Here true means paused, the opposite sense to the focus handler, and the same kind
            // of line results with ApplicationPause as the source.
            new DefaultPauseTemplate().Initialize(rig.Aggregator, new EnginePauseTargets(rig.Runtime));
            new EnginePauseEvents(rig.Aggregator, new EventDispatcher(rig.Runtime)).OnPauseChanged(true);
        },
    };

    /// <summary>
    /// Building the module already prints the prefetch line, which is why the "payments prefetch"
    /// row does nothing more and the other payment rows wrap this call in Quiet. The product
    /// template is initialised first because the module receives it, and a new MemoryPrefs keeps
    /// consume counts from carrying over between rows.
    /// </summary>
    private static ScriptedPayments Payments(LoggedRig rig)
    {
        var template = new TestProducts();
        template.Initialize(rig.Aggregator);
        return new ScriptedPayments(rig.Aggregator, template, new MemoryPrefs(), rig.Runtime, new ScriptedPayments.Platform { AnswerPurchases = null });
    }

    // Leaves only the lines of the call that follows.
    private static T Quiet<T>(LoggedRig rig, T module)
    {
        // The module passed as an argument has been built by the time this runs, so the lines from
        // its construction are the ones cleared. Only the log is cleared; events already recorded
        // from the aggregator stay.
        rig.Host.Log.Clear();
        return module;
    }

    /// <summary>
    /// Turns each expected entry into two theory rows, one for a device and one for the editor,
    /// carrying both the full log line and the bare message.
    /// </summary>
    public static TheoryData<string, bool, string, string> Rows()
    {
        var rows = new (string Call, string Source, string Text)[]
        {
            ("audio volume 0.5", "EngineAudio", "Audio volume set to 0.5."),
            ("audio volume 1", "EngineAudio", "Audio volume set to 1."),
            ("audio pause true", "EngineAudio", "Audio pause set to True."),
            ("audio pause false", "EngineAudio", "Audio pause set to False."),
            ("time scale 0.5", "EngineTimeScale", "Time scale set to 0.5."),
            ("time scale 0", "EngineTimeScale", "Time scale set to 0."),
            ("open url", "EngineDeviceBrowser", "Open URL https://market.example/."),
            ("open empty url", "EngineDeviceBrowser", "Open URL ."),
            ("game ready", "DecoyGameReady", "GameIsReady called."),
            ("report", "DecoyEventsReporter", "Report level_1 called."),
            ("report empty", "DecoyEventsReporter", "Report  called."),
            ("report status", "DecoyEventsReporter", "Report level_1 with status Complete called."),
            ("report dictionary", "DecoyEventsReporter", "Report level_1 with dictionary called."),
            ("gameplay start", "DecoyGameplayReporter", "GameplayStart called."),
            ("gameplay stop", "DecoyGameplayReporter", "GameplayStop called."),
            ("authorization", "DecoyPlayer", "InvokeAuthorization is called."),
            ("decoy fetch consume", "DecoyPayments", "Fetch with consume True is called."),
            ("decoy fetch no consume", "DecoyPayments", "Fetch with consume False is called."),
            ("decoy fetch delegate", "DecoyPayments", "Fetch with delegate is called."),
            ("decoy purchase", "DecoyPayments", "Purchase of gold is called."),
            ("decoy purchase with success", "DecoyPayments", "Purchase of gold is called."),
            ("payments prefetch", "ScriptedPayments", "Payments prefetch called."),
            ("payments fetch", "ScriptedPayments", "Fetch with consume False is called."),
            ("payments purchase", "ScriptedPayments", "Purchase of gold is called."),
            ("payments consume count", "ScriptedPayments", "Product (gold) consume set to 1 times."),
            ("payments already consumed", "ScriptedPayments", "Products (gold) are already consumed."),
            ("focus lost", "DefaultPauseTemplate", "Pause True by ApplicationFocus, there are 1 sources."),
            ("system pause", "DefaultPauseTemplate", "Pause True by ApplicationPause, there are 1 sources."),
        };

        var data = new TheoryData<string, bool, string, string>();
        foreach (var (call, source, text) in rows)
        {
            // On a device the line is the source, a colon and the text, for example "EngineAudio:
            // Audio volume set to 0.5."
            data.Add(call, false, source + ": " + text, text);
            // In the editor only the source is wrapped, in white and bold rich text; the message
            // after the colon is the same as on a device.
            data.Add(call, true, "<color=white><b>" + source + "</b></color>: " + text, text);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_call_prints_its_line(string call, bool editor, string line, string text)
    {
        var saved = CultureInfo.CurrentCulture;
        // German formatting would write 0.5 as "0,5". The expected texts keep the point, so a
        // module that formats numbers with the current culture fails here.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            var rig = new LoggedRig(editor);
            var published = new Recorder<LoggerSharedEvent>();
            // Subscribed before the call runs, as events published earlier would not be recorded.
            rig.Aggregator.Subscribe(published);

            Calls[call](rig);

            // Only the first line is compared, so a call may print further lines after it.
            Assert.Equal((LogLevel.Info, line), rig.Lines[0]);
            // The event carries the message without its source. A search is used instead of a
            // single match because other events can be recorded too, such as the prefetch message
            // that Quiet does not remove from this recorder.
            Assert.Contains(published.Events, e => e.message == text && e.eventType == EventType.Message);
        }
        finally
        {
            // Restored even when an assertion throws, since the current culture would otherwise
            // stay German for later code in the same execution context.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void The_decoy_payments_answer_any_tag_with_no_price_and_never_report_a_purchase()
    {
        var rig = new LoggedRig();
        IPayments payments = new DecoyPayments(rig.Aggregator);

        // The decoy knows no products, so it answers with the tag it was asked for, zero prices
        // and an empty currency, and not with null.
        var product = payments.GetProductData("gold")!;

        Assert.Equal(("gold", 0, 0f, ""), (product.Tag, product.PriceInteger, product.PriceSingle, product.Currency));
        // The three flags are joined with "or", so a single true one fails the assertion.
        Assert.False(payments.IsAlreadyPurchased("gold") || payments.IsProductsReady || payments.IsPurchaseVisible);
        // Unlike Fetch and Purchase in the table above, these queries and the construction leave
        // no line in the log.
        Assert.Empty(rig.Lines);
    }
}
