/*
 * Runs the payments wrapper in editor mode, where purchases are kept as a JSON array of tags in
 * the engine preferences. A purchase takes three steps in a fixed order: the Purchase call, the
 * overlay's loading answer, then the platform event that decides it. Consumption compares how
 * often a tag is in the list with a saved counter for that tag and runs the product's action for
 * the difference. The rig's journal keeps log lines, published events and template actions in
 * order, so tests compare slices of it.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>Payments inside the editor: the engine store keeps the purchases, the overlay's popup answers.</summary>
public class PaymentsEditorTests
{
    private readonly PaymentsRig rig = new(editor: true);

    /// <summary>
    /// Plays one purchase from the call to the final answer. The number of arguments picks the
    /// overload: two leave the consumption to the products template, three to the caller's action.
    /// onSuccess is therefore ignored unless byAction is true.
    /// </summary>
    private void Buy(string tag, PaymentsPlatformEvent answer, Action? onSuccess = null, bool byAction = false)
    {
        if (byAction)
        {
            rig.Payments.Purchase(tag, onSuccess, null);
        }
        else
        {
            rig.Payments.Purchase(tag, null);
        }

        // Loading has to be answered first, because it moves the purchase on to its begin; the
        // platform's answer then decides that purchase.
        rig.OverlayAnswersLoading();
        rig.PlatformAnswers(answer);
    }

    [Fact]
    public void Fetch_with_consume_and_nothing_bought_finds_every_template_product_consumed_and_writes_nothing()
    {
        // Without its action silver is no longer a template product, so the run reports gold
        // alone.
        rig.Template.Actions.Remove("silver");
        int start = rig.Journal.Count;

        rig.Payments.Fetch(true);

        Assert.Equal(
            new[] { "Message Fetch with consume True is called.", "Message Resolve purchases success.", "Message Products (gold) are already consumed." },
            rig.JournalFrom(start));
        Assert.Equal(0, rig.Prefs.Default.Writes);
        Assert.Empty(rig.Platform.Journal);
    }

    [Fact]
    public void A_by_template_purchase_is_listed_announced_consumed_once_and_its_counter_saved()
    {
        int start = rig.Journal.Count;

        Buy("gold", PaymentsPlatformEvent.productPurchaseSuccess);

        Assert.Equal(PaymentsRig.GoldBoughtAndConsumedByTemplate, rig.JournalFrom(start));
        Assert.Equal("[\"gold\"]", rig.EditorList);
        Assert.Equal(1, rig.StoredCount("gold"));
        // The counter takes one write, in the json-data container. The list of purchases is kept
        // apart from it and does not count here.
        Assert.Equal(1, rig.Prefs.Default.Writes);
        Assert.Equal(new[] { "json-data" }, rig.Prefs.Containers.Keys);
    }

    [Fact]
    public void A_by_action_purchase_runs_the_action_once_and_stores_its_counter_at_once()
    {
        int runs = 0;

        Buy("gold", PaymentsPlatformEvent.productPurchaseSuccess, () => runs++, byAction: true);

        Assert.Equal(1, runs);
        Assert.Equal(1, rig.StoredCount("gold"));
        Assert.Contains("Message Product gold consume by action.", rig.Journal);
        Assert.Equal("[\"gold\"]", rig.EditorList);

        int start = rig.Journal.Count;
        // The list holds gold once and the counter is 1, so 1 - 1 = 0 passes remain and the
        // template's own action must not run.
        rig.Payments.Fetch(true);
        Assert.Contains("Message Products (gold) are already consumed.", rig.JournalFrom(start));
        Assert.DoesNotContain("template gold", rig.Journal);
    }

    [Fact]
    public void An_unconsumed_purchase_is_listed_without_a_counter_and_the_next_fetch_consumes_it()
    {
        Buy("silver", PaymentsPlatformEvent.productPurchaseUnconsumed);

        Assert.Contains("Message Product silver purchase success (without consume).", rig.Journal);
        // A missing counter is read as zero, so the fetch below sees 1 - 0 = 1 open purchase and
        // runs the template action once.
        Assert.Null(rig.StoredCount("silver"));
        Assert.DoesNotContain("template silver", rig.Journal);

        rig.Payments.Fetch(true);

        Assert.Single(rig.Journal, "template silver");
        Assert.Equal(1, rig.StoredCount("silver"));
    }

    [Fact]
    public void Duplicates_stay_in_the_editor_list_which_the_next_wrapper_reads_at_its_start()
    {
        Buy("gold", PaymentsPlatformEvent.productPurchaseUnconsumed);
        Buy("gold", PaymentsPlatformEvent.productPurchaseUnconsumed);
        Buy("silver", PaymentsPlatformEvent.productPurchaseError);

        // A tag is appended without looking for an earlier one, since the number of entries is the
        // number of purchases. The error adds nothing, so silver is missing.
        Assert.Equal("[\"gold\",\"gold\"]", rig.EditorList);

        // The wrapper's own list is a cache, renewed by the next purchases answer.
        Assert.False(rig.Payments.IsAlreadyPurchased("gold"));
        rig.Payments.Fetch(false);
        Assert.True(rig.Payments.IsAlreadyPurchased("gold"));

        // A second rig given the saved text plays the next start, where the list is known without
        // a fetch. Tags are compared with case, so Gold is not found.
        var next = new PaymentsRig(editor: true, storedEditorList: rig.EditorList);
        Assert.True(next.Payments.IsAlreadyPurchased("gold"));
        Assert.False(next.Payments.IsAlreadyPurchased("Gold"));
    }

    [Fact]
    public void A_stored_list_that_is_not_json_logs_the_decoding_line_and_the_next_purchase_replaces_it()
    {
        var host = new PaymentsRig(editor: true, storedEditorList: "not json");

        // The middle of the message is the text of the exception, so only the fixed start and end
        // are compared.
        Assert.Contains(host.Rig.Lines, l => l.Level == LogLevel.Info && l.Message.StartsWith("IsValidJSON catched an exception: ", StringComparison.Ordinal) && l.Message.EndsWith(" fallback for default.", StringComparison.Ordinal));
        Assert.False(host.Payments.IsAlreadyPurchased("gold"));

        host.Payments.Purchase("gold", null);
        host.OverlayAnswersLoading();
        host.PlatformAnswers(PaymentsPlatformEvent.productPurchaseUnconsumed);

        // The unreadable text counted as an empty list, so the new tag is its only entry and the
        // stored text is valid JSON again.
        Assert.Equal("[\"gold\"]", host.EditorList);
    }

    [Fact]
    public void The_editor_product_answers_every_tag_and_a_fetch_callback_runs_at_once_without_a_product_list()
    {
        var product = rig.Payments.GetProductData("x")!;
        Assert.Equal(("x", 1000, 1000f, "VTL"), (product.Tag, product.PriceInteger, product.PriceSingle, product.Currency));
        // The argument is added to the price, not multiplied with it: 1000 + 5 = 1005.
        Assert.Equal("1005 VTL", product.GetFullPriceInteger(5));

        // Shows that the callback ran before Fetch returned. Without the flag, a callback that
        // never ran would skip its own assertion and the test would still pass.
        bool called = false;
        rig.Payments.Fetch(data =>
        {
            called = true;
            Assert.Null(data.Products);
        });

        Assert.True(called);
    }

    [Fact]
    public void With_the_default_template_a_consuming_fetch_consumes_nothing_and_writes_nothing()
    {
        // The stored list holds a gold with no counter, so there is a purchase left to consume;
        // the default template just has no action for it.
        var host = new PaymentsRig(editor: true, storedEditorList: "[\"gold\"]", template: new DefaultProductsTemplate());

        host.Payments.Fetch(true);

        Assert.Equal(0, host.Prefs.Default.Writes);
        // The search text lacks its first letter to match both "Consuming" and "consumed". The
        // Fetch line is let through because it names the consume flag.
        Assert.DoesNotContain(host.Journal, l => l.Contains("onsum", StringComparison.Ordinal) && !l.Contains("Fetch", StringComparison.Ordinal));
    }

    [Fact]
    public void The_purchase_pauses_the_game_from_begin_to_close()
    {
        var targets = new FakePauseTargets();
        // The two sides meet only on the aggregator: the wrapper publishes begin and close, and
        // the pause template turns them into a time scale.
        new DefaultPauseTemplate().Initialize(rig.Rig.Aggregator, targets);

        rig.Payments.Purchase("gold", null);
        rig.OverlayAnswersLoading();
        Assert.Equal(0f, targets.TimeScale);

        rig.PlatformAnswers(PaymentsPlatformEvent.productPurchaseSuccess);
        Assert.Equal(1f, targets.TimeScale);
    }

    [Fact]
    public void With_the_engine_preferences_the_counters_are_stored_in_the_default_container_text()
    {
        // Put together by hand because the test needs EnginePrefs over the engine's own
        // preferences, so that the stored text itself can be compared.
        var host = new LoggedRig(editor: true);
        var template = new TestProducts();
        template.Initialize(host.Aggregator);
        template.Actions["gold"] = () => { };
        var payments = new ScriptedPayments(host.Aggregator, template, new EnginePrefs(host.Runtime), host.Runtime, new ScriptedPayments.Platform());

        payments.Purchase("gold", null);
        host.Aggregator.Publish(OverlayMasterEvent.productPurchaseLoading);
        host.Aggregator.Publish(PaymentsPlatformEvent.productPurchaseSuccess);
        // The first purchase was consumed by the template, this one by the caller's action. Both
        // use the same counter: 2 entries - 1 counted = 1 pass, which raises it to 2.
        payments.Purchase("gold", () => { }, null);
        host.Aggregator.Publish(OverlayMasterEvent.productPurchaseLoading);
        host.Aggregator.Publish(PaymentsPlatformEvent.productPurchaseSuccess);

        Assert.Equal("{\"consume-count-gold\":2}", host.Runtime.Preferences.GetString("json-data", "<absent>"));
        Assert.Equal("[\"gold\",\"gold\"]", host.Runtime.Preferences.GetString("editor-payments-data", "<absent>"));
    }

    [Fact]
    public void In_the_editor_a_fetch_from_inside_a_fetch_callback_is_answered_at_once_too()
    {
        var calls = new List<string>();

        rig.Payments.Fetch(_ =>
        {
            calls.Add("outer");
            // The editor answers within the Fetch call itself, so the inner callback has run
            // before the outer one returns.
            rig.Payments.Fetch(_ => calls.Add("inner"));
        });

        Assert.Equal(new[] { "outer", "inner" }, calls);
    }
}
