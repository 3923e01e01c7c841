/*
 * Answers payment calls with fixed results: requests become log lines, queries return constants.
 * The members are virtual, so a subclass can replace single answers and inherit the rest.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>Payments where the platform sells nothing: every call only logs, and no callback is ever called.</summary>
internal class DecoyPayments : IPayments, IPaymentsState
{
    private readonly IEventAggregator eventAggregator;

    public DecoyPayments(IEventAggregator eventAggregator)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        this.eventAggregator = eventAggregator;
    }

    public virtual void Fetch(bool consume) => Message("Fetch with consume " + (consume ? "True" : "False") + " is called.");

    public virtual void Fetch(Action<IFetchData>? onFetchSuccess) => Message("Fetch with delegate is called.");

    /// <summary>
    /// Not even onError runs, so a caller must not wait for either outcome.
    /// </summary>
    public virtual void Purchase(string? productTag, Action? onError) => Message("Purchase of " + LogText.Escape(productTag) + " is called.");

    public virtual void Purchase(string? productTag, Action? onSuccess, Action? onError) => Message("Purchase of " + LogText.Escape(productTag) + " is called.");

    public virtual bool IsAlreadyPurchased(string? productTag) => false;

    /// <summary>
    /// Gives a new object for whatever tag is asked, null included, so a non-null result doesn't
    /// mean that the product exists.
    /// </summary>
    public virtual IProductData? GetProductData(string? productTag) => new ProductData(productTag, string.Empty, string.Empty);

    public virtual bool IsProductsReady { get; }

    public virtual bool IsPurchaseVisible { get; }

    /// <summary>
    /// Private, so a subclass that wants to log needs its own reference to the aggregator.
    /// </summary>
    private void Message(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));
}
