using System.Globalization;
using harrowfen.VantorelGames.CoreModules;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>Consumption of purchased products and the consume counters in the default preference container.</summary>
internal abstract partial class PaymentsWrapper
{
    private const string ConsumeKeyPrefix = "consume-count-";

    public virtual void ConsumeProductByTag(string? productTag) =>
        ConsumeProductByAction(productTag, () => productsTemplate.ConsumeProduct(productTag));

    /// <summary>
    /// Consumes every purchase of the tag the counter has not counted yet. A pass whose action fails is
    /// logged and not counted, so that purchase is tried again at the next consumption; the new counts
    /// are saved together at the end.
    /// </summary>
    public virtual void ConsumeProductByAction(string? productTag, Action? onProductConsume)
    {
        int consumed = GetConsumeCount(productTag);
        int purchased = 0;
        foreach (string purchase in purchasesData)
        {
            if (string.Equals(purchase, productTag, StringComparison.Ordinal))
            {
                purchased++;
            }
        }

        int notConsumed = purchased - consumed;
        if (notConsumed == 0)
        {
            Message("Products (" + LogText.Escape(productTag) + ") are already consumed.");
            return;
        }

        Message("Product (" + LogText.Escape(productTag) + ") not consumed " + notConsumed.ToString(CultureInfo.InvariantCulture) + " times.");
        for (int pass = 0; pass < notConsumed; pass++)
        {
            Message("Consuming product (" + LogText.Escape(productTag) + ").");
            try
            {
                if (onProductConsume is null)
                {
                    throw new InvalidOperationException("no consume action was given");
                }

                onProductConsume();
                IncrementConsumeCount(productTag, false);
            }
            catch (Exception ex)
            {
                eventAggregator.Publish(LoggerSharedEvent.CreateError(this, "Consuming product (" + LogText.Escape(productTag) + ") threw an error: " + LogText.Escape(ex.Message) + "."));
            }
        }

        prefs.Save();
    }

    public virtual void ConsumePurchasesByTemplate()
    {
        // Taken first: a template action may change the template's own map.
        var tags = new List<string>(productsTemplate.Actions.Keys);
        foreach (string tag in tags)
        {
            ConsumeProductByTag(tag);
        }
    }

    public virtual string GetConsumeKey(string? productTag) => ConsumeKeyPrefix + productTag;

    public virtual int GetConsumeCount(string? productTag) => prefs.GetInt(GetConsumeKey(productTag), 0);

    public virtual void IncrementConsumeCount(string? productTag, bool writePrefs)
    {
        int count = GetConsumeCount(productTag) + 1;
        prefs.SetInt(GetConsumeKey(productTag), count, writePrefs);
        Message("Product (" + LogText.Escape(productTag) + ") consume set to " + count.ToString(CultureInfo.InvariantCulture) + " times.");
    }
}
