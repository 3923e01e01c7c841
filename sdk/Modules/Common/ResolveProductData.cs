namespace harrowfen.VantorelGames.CommonModules;

/// <summary>One product as a platform reports it, price and currency as texts.</summary>
public readonly struct ResolveProductData
{
    public readonly string? productTag;
    public readonly string? priceValue;
    public readonly string? priceCurrency;

    public ResolveProductData(string? productTag, string? priceValue, string? priceCurrency)
    {
        this.productTag = productTag;
        this.priceValue = priceValue;
        this.priceCurrency = priceCurrency;
    }
}
