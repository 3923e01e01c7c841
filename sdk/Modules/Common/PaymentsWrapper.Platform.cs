using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>
/// The platform roads: the platform module's hooks on a device, the engine store inside the editor,
/// where "editor-payments-data" keeps one tag per purchase as a compact JSON array.
/// </summary>
internal abstract partial class PaymentsWrapper
{
    internal const string EditorPurchasesKey = "editor-payments-data";

    private List<IProductData>? ResolveCacheProductsByPlatform() => IsEditor ? null : ResolveCacheProductsExtern();

    // A platform that reports no purchases at all has none: an absent list counts as an empty one.
    private List<string> ResolveCachePurchasesByPlatform() =>
        (IsEditor ? ReadEditorPurchases() : ResolveCachePurchasesExtern()) ?? new List<string>();

    private void ResolveServerPurchasesByPlatform()
    {
        if (IsEditor)
        {
            eventAggregator.Publish(PaymentsPlatformEvent.resolvePurchasesSuccess);
        }
        else
        {
            ResolveServerPurchasesExtern();
        }
    }

    private void AppendEditorPurchase(string? tag)
    {
        var purchases = ReadEditorPurchases();
        purchases.Add(tag!);
        runtime.Preferences.SetString(EditorPurchasesKey, SerializationTools.EncodeJSON(purchases));
    }

    // Absent, empty or unusable text gives an empty list (unusable text with its decoding line); the
    // next append replaces a bad text.
    private List<string> ReadEditorPurchases() =>
        SerializationTools.DecodeJSON<List<string>>(runtime.Preferences.GetString(EditorPurchasesKey, string.Empty), runtime.Log);
}
