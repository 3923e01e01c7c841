/*
 * Describes one product's tag, prices and currency, with price texts that take an addition and a
 * way to obtain product data under another tag.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IProductData
{
    string? Tag { get; }

    int PriceInteger { get; }

    float PriceSingle { get; }

    string? Currency { get; }

    string? GetFullPriceInteger(int addition);

    string? GetFullPriceSingle(float addition);

    IProductData WithTag(string? productTag);
}
