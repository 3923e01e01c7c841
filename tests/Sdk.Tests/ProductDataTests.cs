/*
 * Checks how a product turns a price given as text, float or integer into a whole and a
 * single-precision price, and how it writes the full price with its currency. Reading and writing
 * run inside Under, which switches the thread's culture for one delegate, to show that the culture
 * has no influence.
 */
using System.Globalization;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.Interfaces;

namespace Sdk.Tests;

public class ProductDataTests
{
    /// <summary>
    /// Halves go to the even neighbour: 12.5 gives 12 but 13.5 gives 14. 16777217 is 2^24 + 1,
    /// which a float cannot hold, so the whole price has to come from the text and not from the
    /// rounded float. Text that does not parse, or lies outside the int range like 1e20, gives zero
    /// for both prices instead of an exception.
    /// </summary>
    public static TheoryData<string, string?, int, float> PriceTexts() => new()
    {
        { "en-US", "12", 12, 12f },
        { "de-DE", "12", 12, 12f },
        { "de-DE", "12.5", 12, 12.5f },
        { "tr-TR", "12.5", 12, 12.5f },
        { "de-DE", "13.5", 14, 13.5f },
        { "en-US", "-2.5", -2, -2.5f },
        { "en-US", " 1000 ", 1000, 1000f },
        { "en-US", "1e3", 1000, 1000f },
        { "en-US", "16777217", 16777217, 16777216f },
        { "en-US", "", 0, 0f },
        { "en-US", null, 0, 0f },
        { "de-DE", "12,5", 0, 0f },
        { "en-US", "abc", 0, 0f },
        { "en-US", "1e20", 0, 0f },
        { "en-US", "NaN", 0, 0f },
    };

    /// <summary>
    /// The delegate must finish its parsing or formatting before it returns, because the finally
    /// block restores the old culture even when it throws.
    /// </summary>
    private static T Under<T>(string culture, Func<T> read)
    {
        var saved = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            return read();
        }
        finally
        {
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Theory]
    [MemberData(nameof(PriceTexts))]
    public void A_price_text_is_read_invariantly_with_whole_prices_rounded_half_to_even(string culture, string? text, int whole, float single)
    {
        var product = Under(culture, () => new ProductData("gold", text, "VTL"));

        Assert.Equal(("gold", whole, single, "VTL"), (product.Tag, product.PriceInteger, product.PriceSingle, product.Currency));
    }

    [Theory]
    [InlineData(2.5f, 2)]
    [InlineData(3.5f, 4)]
    [InlineData(-2.5f, -2)]
    [InlineData(2.4999f, 2)]
    [InlineData(1000f, 1000)]
    public void A_float_price_rounds_halves_to_the_even_whole_price(float price, int whole)
    {
        var product = new ProductData("gold", price, "VTL");

        Assert.Equal((whole, price), (product.PriceInteger, product.PriceSingle));
    }

    /// <summary>
    /// 3e9 is above int.MaxValue, 2147483647. Unlike the text constructor, which falls back to
    /// zero, the float constructor throws.
    /// </summary>
    [Theory]
    [InlineData(3e9f)]
    [InlineData(-3e9f)]
    [InlineData(float.NaN)]
    public void A_float_price_outside_the_whole_range_fails_with_an_overflow(float price) =>
        Assert.Throws<OverflowException>(() => new ProductData("gold", price, "VTL"));

    [Theory]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    public void Full_prices_are_written_invariantly_with_the_addition_and_the_currency(string culture)
    {
        IProductData editor = new ProductData("editorProduct", "1000", "VTL");
        IProductData fractional = new ProductData("gold", "12.25", "EUR");

        var texts = Under(culture, () => (
            editor.GetFullPriceInteger(5),
            fractional.GetFullPriceSingle(0f),
            fractional.GetFullPriceSingle(0.5f),
            new ProductData("big", 12345678, "VTL").GetFullPriceSingle(0f)));

        Assert.Equal(("1005 VTL", "12.25 EUR", "12.75 EUR", "1.234568E+07 VTL"), texts);
    }

    [Fact]
    public void With_tag_keeps_the_whole_price_and_currency_and_drops_a_fraction()
    {
        // The copy is built from the whole price: 12.75 rounds to 13, and the new single price is
        // then 13 as well.
        IProductData product = new ProductData("gold", "12.75", "EUR").WithTag("silver");

        Assert.Equal(("silver", 13, 13f, "EUR"), (product.Tag, product.PriceInteger, product.PriceSingle, product.Currency));
    }
}
