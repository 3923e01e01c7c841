using System.Text.Json.Serialization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Consumes a purchased product by running the action its subclass lists under the product's tag.</summary>
public abstract class BaseProductsTemplate : DataAsset, IProductsTemplate
{
    private IEventAggregator? eventAggregator;

    Dictionary<string, Action> IProductsTemplate.Actions => Actions;

    [JsonIgnore]
    public abstract Dictionary<string, Action> Actions { get; }

    internal void Initialize(IEventAggregator eventAggregator) => this.eventAggregator = eventAggregator;

    public virtual void ConsumeProduct(string? productTag)
    {
        // Read afresh each time: a subclass may change its map between calls.
        if (productTag is null || !Actions.TryGetValue(productTag, out Action? action))
        {
            throw new ArgumentOutOfRangeException(null, "There is no (" + productTag + ") in products template.");
        }

        Publish(LoggerSharedEvent.CreateMessage(this, "Invoking product (" + productTag + ") in products template."));
        action();
    }

    private void Publish(LoggerSharedEvent line) =>
        (eventAggregator ?? throw new InvalidOperationException("The products template is not initialized.")).Publish(line);
}
