using System.Globalization;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// A product as a platform lists it: tag, price as a whole number and as a number, currency.
/// Prices are read and written with the invariant culture, whatever the device's language.
/// </summary>
public readonly struct ProductData : IProductData
{
    public ProductData(string? productTag, string? priceValue, string? priceCurrency)
    {
        Tag = productTag;
        Currency = priceCurrency;

        // A price text comes from the platform: one that is not a number, or too large for a whole
        // price, reads as no price instead of failing the whole product list.
        if (!string.IsNullOrEmpty(priceValue) &&
            double.TryParse(priceValue, NumberStyles.Float, CultureInfo.InvariantCulture, out double price) &&
            double.IsFinite(price) &&
            Math.Round(price, MidpointRounding.ToEven) is >= int.MinValue and <= int.MaxValue)
        {
            PriceInteger = (int)Math.Round(price, MidpointRounding.ToEven);
            PriceSingle = (float)price;
        }
    }

    public ProductData(string? productTag, int priceValue, string? priceCurrency)
    {
        Tag = productTag;
        PriceInteger = priceValue;
        PriceSingle = priceValue;
        Currency = priceCurrency;
    }

    /// <summary>The whole price rounds halves to the even number; outside the 32-bit range it fails with an overflow.</summary>
    public ProductData(string? productTag, float priceValue, string? priceCurrency)
    {
        Tag = productTag;
        PriceInteger = checked((int)Math.Round((double)priceValue, MidpointRounding.ToEven));
        PriceSingle = priceValue;
        Currency = priceCurrency;
    }

    public string? Tag { get; }

    public int PriceInteger { get; }

    public float PriceSingle { get; }

    public string? Currency { get; }

    public string? GetFullPriceInteger(int addition) =>
        (PriceInteger + addition).ToString(CultureInfo.InvariantCulture) + " " + Currency;

    public string? GetFullPriceSingle(float addition) =>
        (PriceSingle + addition).ToString("G7", CultureInfo.InvariantCulture) + " " + Currency;

    /// <summary>The same whole price and currency under another tag; a fraction of the price is not carried over.</summary>
    public IProductData WithTag(string? productTag) => new ProductData(productTag, PriceInteger, Currency);
}
