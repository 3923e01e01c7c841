using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// Payments over a scripted platform, in-memory SDK preferences and a products template with a gold
/// and a silver action; every published payments answer, template action and log line in one journal.
/// </summary>
internal sealed class PaymentsRig
{
    /// <summary>The journal of a successful by-template purchase of gold, in the editor and on a device alike.</summary>
    public static readonly string[] GoldBoughtAndConsumedByTemplate =
    {
        "Message Purchase of gold is called.",
        "publish ProductPurchase Invoke",
        "publish ProductPurchase Begin",
        "Message Product gold purchase success.",
        "publish ProductPurchase Success",
        "publish ProductPurchase Close",
        "Message Product gold consume by template.",
        "Message Resolve purchases success.",
        "Message Product (gold) not consumed 1 times.",
        "Message Consuming product (gold).",
        "Message Invoking product (gold) in products template.",
        "template gold",
        "Message Product (gold) consume set to 1 times.",
    };

    public PaymentsRig(bool editor, Action<ScriptedPayments.Platform>? script = null, string? storedEditorList = null, BaseProductsTemplate? template = null)
    {
        Rig = new LoggedRig(editor);
        if (storedEditorList is not null)
        {
            Rig.Runtime.Preferences.SetString(PaymentsWrapper.EditorPurchasesKey, storedEditorList);
        }

        Template.Initialize(Rig.Aggregator);
        template?.Initialize(Rig.Aggregator);
        Template.Actions["gold"] = () => Journal.Add("template gold");
        Template.Actions["silver"] = () => Journal.Add("template silver");
        script?.Invoke(Platform);
        Rig.Aggregator.Subscribe(new Recorder<PaymentsMasterEvent> { OnReceive = e => Journal.Add("publish " + e.eventSource + " " + e.eventType) });
        Rig.Aggregator.Subscribe(new Recorder<LoggerSharedEvent> { OnReceive = e => Journal.Add(e.eventType + " " + e.message) });
        Payments = new ScriptedPayments(Rig.Aggregator, template ?? Template, Prefs, Rig.Runtime, Platform);
    }

    public LoggedRig Rig { get; }

    public MemoryPrefs Prefs { get; } = new();

    public TestProducts Template { get; } = new();

    public ScriptedPayments.Platform Platform { get; } = new();

    public ScriptedPayments Payments { get; }

    public List<string> Journal { get; } = new();

    public string EditorList => Rig.Runtime.Preferences.GetString(PaymentsWrapper.EditorPurchasesKey, "<absent>");

    public object? StoredCount(string tag) => Prefs.Default.Stored.GetValueOrDefault("consume-count-" + tag);

    /// <summary>What the overlay does on a purchase request: it answers loading.</summary>
    public void OverlayAnswersLoading() => Rig.Aggregator.Publish(OverlayMasterEvent.productPurchaseLoading);

    public void PlatformAnswers(PaymentsPlatformEvent answer) => Rig.Aggregator.Publish(answer);

    public List<string> JournalFrom(int index) => Journal.GetRange(index, Journal.Count - index);
}
