/*
 * Runs the payments wrapper in device mode against a scripted platform, which records the calls it
 * gets and answers with events on the aggregator. After a purchase or a fetch the wrapper asks the
 * server for the purchases, waits for the success event, reads the platform's cached list again
 * and then runs the actions that were waiting. Consumption makes one pass for each purchase that
 * the saved counter of its tag does not cover. A scripted answer of null leaves a request open,
 * and the test sends the event itself at the moment it chooses.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests;

/// <summary>Payments on a device: the scripted platform answers the hooks on the aggregator.</summary>
public class PaymentsPlatformTests
{
    /// <summary>
    /// Lists that should be known from the start must be set in the script, because the wrapper
    /// reads the platform's cache as it starts. Later changes reach it only after a resolve event.
    /// </summary>
    private static PaymentsRig Start(Action<ScriptedPayments.Platform>? script = null) => new(editor: false, script);

    [Fact]
    public void The_start_prefetches_both_lists_from_the_platform_cache()
    {
        var rig = Start(p => p.Products = new List<IProductData> { new ProductData("gold", "12.5", "EUR") });

        // The start reads the cache alone and sends no request to the server.
        Assert.Equal(new[] { "cache products", "cache purchases" }, rig.Platform.Journal);
        Assert.Equal("Message Payments prefetch called.", rig.Journal[0]);
        Assert.Equal(12.5f, rig.Payments.GetProductData("gold")!.PriceSingle);
        Assert.Null(rig.Payments.GetProductData("silver"));
        Assert.True(rig.Payments.IsProductsReady);
        Assert.False(rig.Payments.IsPurchaseVisible);
    }

    [Fact]
    public void A_purchase_by_template_goes_out_to_the_platform_and_is_consumed_after_the_purchases_answer()
    {
        var rig = Start();
        int start = rig.Journal.Count;

        rig.Payments.Purchase("gold", null);
        rig.OverlayAnswersLoading();

        // The first two entries come from the start. The server is asked only after the purchase
        // succeeded, and the last cache read brings in the new tag; without it the consumption
        // would find no purchase to count.
        Assert.Equal(new[] { "cache products", "cache purchases", "purchase gold", "server purchases", "cache purchases" }, rig.Platform.Journal);
        Assert.Equal(PaymentsRig.GoldBoughtAndConsumedByTemplate, rig.JournalFrom(start));
        Assert.Equal(1, rig.StoredCount("gold"));
        Assert.Equal("<absent>", rig.EditorList);
    }

    [Fact]
    public void A_pending_consume_by_template_keeps_the_tag_of_its_own_purchase()
    {
        // With no answer to the purchases request, both purchases below stay pending and a single
        // success event has to complete the two of them.
        var rig = Start(p => p.AnswerPurchases = null);
        rig.Payments.Purchase("gold", null);
        rig.OverlayAnswersLoading();

        // A second purchase starts before the platform answered the purchases request of the first.
        rig.Payments.Purchase("silver", () => rig.Journal.Add("caller silver"), null);
        rig.OverlayAnswersLoading();
        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);

        // If the waiting action looked up the tag of the latest purchase when it ran, it would
        // find silver and gold would stay unconsumed.
        Assert.Single(rig.Journal, "template gold");
        Assert.DoesNotContain("template silver", rig.Journal);
        Assert.Single(rig.Journal, "caller silver");
        Assert.Equal((1, 1), (rig.StoredCount("gold"), rig.StoredCount("silver")));
    }

    [Fact]
    public void A_purchase_error_warns_announces_error_then_close_and_calls_the_callers_error_action_once()
    {
        var rig = Start(p => p.PurchaseAnswer = PaymentsPlatformEvent.productPurchaseError);
        int errors = 0, successes = 0;

        rig.Payments.Purchase("gold", () => successes++, () => errors++);
        int start = rig.Journal.Count;
        rig.OverlayAnswersLoading();
        // The scripted platform has already answered with the error after loading. This repeated
        // event must not call the error action again, and the lines it may add are cut off by
        // Take(4) below.
        rig.PlatformAnswers(PaymentsPlatformEvent.productPurchaseError);

        Assert.Equal(
            new[] { "publish ProductPurchase Begin", "Warning Product gold purchase error.", "publish ProductPurchase Error", "publish ProductPurchase Close" },
            rig.JournalFrom(start).Take(4));
        Assert.Equal((1, 0), (errors, successes));
        Assert.Contains((LogLevel.Warning, "ScriptedPayments: Product gold purchase error."), rig.Rig.Lines);
        Assert.Null(rig.StoredCount("gold"));
    }

    [Fact]
    public void A_successful_purchase_without_a_success_action_is_skipped_and_stays_unconsumed()
    {
        var rig = Start();

        // Three arguments select the by-action overload, even with both actions null.
        rig.Payments.Purchase("gold", null, null);
        rig.OverlayAnswersLoading();

        // This line is logged although there is no action to run, so it is no proof of a
        // consumption; the missing counter shows that none took place.
        Assert.Contains("Message Product gold consume by action.", rig.Journal);
        Assert.Null(rig.StoredCount("gold"));

        // The purchase is still there for the next consumption.
        rig.Payments.Fetch(true);
        Assert.Single(rig.Journal, "template gold");
    }

    [Fact]
    public void Purchases_reported_as_none_count_as_an_empty_list()
    {
        var rig = Start(p => p.Purchases = null);

        Assert.False(rig.Payments.IsAlreadyPurchased("gold"));
        rig.Payments.Fetch(true);

        // Both products are compared with 0 purchases and 0 counted, so they end in the ordinary
        // line instead of failing on the null list.
        Assert.Contains("Message Products (gold) are already consumed.", rig.Journal);
        Assert.Contains("Message Products (silver) are already consumed.", rig.Journal);
    }

    [Fact]
    public void Resolve_errors_are_ignored_and_pending_actions_wait_for_a_later_success()
    {
        var rig = Start(p => p.AnswerPurchases = PaymentsPlatformEvent.resolvePurchasesError);
        int fetched = 0;

        rig.Payments.Fetch(_ => fetched++);
        rig.PlatformAnswers(PaymentsPlatformEvent.resolveProductsError);
        int linesAfterErrors = rig.Journal.Count;
        Assert.Equal(0, fetched);

        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);
        // The first success has emptied the list of waiting actions, so the second one finds
        // nothing to run and fetched stays at 1.
        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);

        Assert.Equal(1, fetched);
        // linesAfterErrors was taken after both error events. The fetch line still being the last
        // one shows that they logged nothing.
        Assert.Equal("Message Fetch with delegate is called.", rig.Journal[linesAfterErrors - 1]);
    }

    [Fact]
    public void A_fetch_callback_gets_the_product_list_of_its_moment_and_can_consume_with_its_own_action()
    {
        var rig = Start(p => p.Purchases!.Add("gold"));
        // The new list stays unseen until the success event below makes the wrapper read the cache
        // again.
        rig.Platform.Products = new List<IProductData> { new ProductData("gold", 3, "VTL") };
        rig.PlatformAnswers(PaymentsPlatformEvent.resolveProductsSuccess);
        Assert.Contains("Message Resolve products success.", rig.Journal);
        int consumed = 0;

        rig.Payments.Fetch(data =>
        {
            Assert.Equal("gold", Assert.Single(data.Products!).Tag);
            // The first call has 1 - 0 = 1 pass and raises the counter to 1. The second finds 1 -
            // 1 = 0 and only logs.
            data.ConsumeProduct("gold", () => consumed++);
            data.ConsumeProduct("gold", () => consumed++);
        });

        Assert.Equal(1, consumed);
        Assert.Equal(1, rig.StoredCount("gold"));
        Assert.Contains("Message Products (gold) are already consumed.", rig.Journal);
    }

    /// <summary>
    /// Passes are purchases minus counter. In the first row 3 - 1 = 2, so the counter goes to 2 and
    /// then 3, with one save for the run. In the second row pass two throws and is not counted, but
    /// the count of pass one is still saved. With 1 - 3 = -2 no pass runs and the counter stays at
    /// 3, yet a save is made; equal numbers make none.
    /// </summary>
    public static TheoryData<int, int, int, int, int, string[]> ConsumeRuns() => new()
    {
        // purchases, counter before, failing pass (0 = none), counter after, saves, lines
        { 3, 1, 0, 3, 1, new[] { "Product (gold) not consumed 2 times.", "Consuming product (gold).", "Product (gold) consume set to 2 times.", "Consuming product (gold).", "Product (gold) consume set to 3 times." } },
        { 3, 1, 2, 2, 1, new[] { "Product (gold) not consumed 2 times.", "Consuming product (gold).", "Product (gold) consume set to 2 times.", "Consuming product (gold).", "Consuming product (gold) threw an error: second pass failed." } },
        { 1, 3, 0, 3, 1, new[] { "Product (gold) not consumed -2 times." } },
        { 2, 2, 0, 2, 0, new[] { "Products (gold) are already consumed." } },
    };

    [Theory]
    [MemberData(nameof(ConsumeRuns))]
    public void A_consumption_run_makes_one_pass_per_uncounted_purchase_and_saves_once(int purchases, int before, int failingPass, int after, int saves, string[] lines)
    {
        var rig = Start(p => p.Purchases!.AddRange(Enumerable.Repeat("gold", purchases)));
        // The false sets the counter in memory without a save, so the writes checked below come
        // from the run alone.
        rig.Prefs.SetInt("consume-count-gold", before, false);
        int pass = 0;
        int start = rig.Journal.Count;

        rig.Payments.ConsumeProductByAction("gold", () =>
        {
            // pass is raised before the comparison and so counts from 1, which is why a
            // failingPass of 0 never throws.
            if (++pass == failingPass)
            {
                throw new InvalidOperationException("second pass failed");
            }
        });

        // Cuts off the level word up to the first space: "Message Consuming product (gold)." is
        // compared as "Consuming product (gold)." The error level is checked separately below.
        Assert.Equal(lines, rig.JournalFrom(start).Select(l => l[(l.IndexOf(' ') + 1)..]));
        Assert.Equal(after, rig.Prefs.GetInt("consume-count-gold", 0));
        Assert.Equal(saves, rig.Prefs.Default.Writes);
        // Without a save the counter set above exists only in memory, so there is no stored value
        // to compare.
        if (saves > 0)
        {
            Assert.Equal(after, rig.StoredCount("gold"));
        }

        if (failingPass > 0)
        {
            Assert.Contains((LogLevel.Error, "ScriptedPayments: Consuming product (gold) threw an error: second pass failed."), rig.Rig.Lines);
        }
    }

    [Fact]
    public void A_missing_consume_action_fails_its_pass_which_stays_uncounted()
    {
        var rig = Start(p => p.Purchases!.Add("gold"));

        rig.Payments.ConsumeProductByAction("gold", null);

        // The failure of the null action is caught and logged like that of any throwing action.
        // The counter is not raised, so the purchase remains open for a later run.
        Assert.Equal(0, rig.Prefs.GetInt("consume-count-gold", 0));
        Assert.Contains(rig.Journal, l => l.StartsWith("Error Consuming product (gold) threw an error: ", StringComparison.Ordinal));
        Assert.Equal("consume-count-gold", rig.Payments.GetConsumeKey("gold"));
    }

    [Fact]
    public void A_disposed_wrapper_hears_no_more_answers()
    {
        var rig = Start();
        rig.Payments.Dispose();
        // A second Dispose must not throw, as the IDisposable contract asks.
        rig.Payments.Dispose();
        int start = rig.Journal.Count;

        rig.OverlayAnswersLoading();
        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);

        Assert.Empty(rig.JournalFrom(start));
    }

    [Fact]
    public void Tags_and_error_texts_from_outside_cannot_forge_log_lines()
    {
        // The tag is also put among the purchases, so that the consumption below has a pass to run
        // and its exception text reaches the log.
        var rig = Start(p => p.Purchases!.Add("gold\nerror: forged"));

        rig.Payments.Purchase("gold\nerror: forged", null);
        rig.Payments.ConsumeProductByAction("gold\nerror: forged", () => throw new InvalidOperationException("bad\r\nwarning: forged"));

        // A raw line break would let a tag or an exception text begin what looks like a log line
        // of its own. Breaks are written as a backslash and a letter instead.
        Assert.All(rig.Rig.Lines, l => Assert.DoesNotContain('\n', l.Message));
        Assert.Contains((LogLevel.Info, "ScriptedPayments: Purchase of gold\\nerror: forged is called."), rig.Rig.Lines);
        Assert.Contains((LogLevel.Error, "ScriptedPayments: Consuming product (gold\\nerror: forged) threw an error: bad\\r\\nwarning: forged."), rig.Rig.Lines);
    }

    [Fact]
    public void A_failing_fetch_callback_does_not_keep_the_other_pending_actions_from_running()
    {
        var rig = Start(p => p.AnswerPurchases = null);
        var calls = new List<string>();
        rig.Payments.Fetch(_ => throw new InvalidOperationException("caller failed"));
        rig.Payments.Fetch(_ => calls.Add("second"));

        // The exception still leaves through the publishing call, but only after the other waiting
        // action has had its turn.
        var failure = Assert.Throws<InvalidOperationException>(() => rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess));

        Assert.Equal("caller failed", failure.Message);
        Assert.Equal(new[] { "second" }, calls);

        // Both ran once: the next answer runs nothing.
        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);
        Assert.Single(calls);
    }

    [Fact]
    public void A_fetch_from_inside_a_fetch_callback_waits_for_the_next_answer()
    {
        var rig = Start(p => p.AnswerPurchases = null);
        var calls = new List<string>();
        rig.Payments.Fetch(_ =>
        {
            calls.Add("outer");
            // Added while the waiting actions are being run, so it must not join that round;
            // otherwise a callback that always fetches again would keep the round from ending.
            rig.Payments.Fetch(_ => calls.Add("inner"));
        });

        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);
        Assert.Equal(new[] { "outer" }, calls);

        rig.PlatformAnswers(PaymentsPlatformEvent.resolvePurchasesSuccess);
        Assert.Equal(new[] { "outer", "inner" }, calls);
    }
}
