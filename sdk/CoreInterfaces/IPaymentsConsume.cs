/*
 * Declares the consuming of purchased products by tag, callback or template, with a consume count
 * kept per product tag.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IPaymentsConsume
{
    void ConsumeProductByTag(string? productTag);

    void ConsumeProductByAction(string? productTag, Action? onProductConsume);

    void ConsumePurchasesByTemplate();

    string GetConsumeKey(string? productTag);

    int GetConsumeCount(string? productTag);

    void IncrementConsumeCount(string? productTag, bool writePrefs);
}
