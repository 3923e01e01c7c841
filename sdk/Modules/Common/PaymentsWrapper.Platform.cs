using System.Text.Encodings.Web;
using System.Text.Json;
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

    private static readonly JsonSerializerOptions EditorListOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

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
        runtime.Preferences.SetString(EditorPurchasesKey, JsonSerializer.Serialize(purchases, EditorListOptions));
    }

    // Absent, empty or unusable text gives an empty list; the next append replaces a bad text.
    private List<string> ReadEditorPurchases()
    {
        string text = runtime.Preferences.GetString(EditorPurchasesKey, string.Empty);
        if (string.IsNullOrEmpty(text))
        {
            return new List<string>();
        }

        try
        {
            return JsonSerializer.Deserialize<List<string>>(text, EditorListOptions) ?? new List<string>();
        }
        catch (JsonException ex)
        {
            runtime.Log.Info("IsValidJSON catched an exception: " + ex.Message + " fallback for default.");
            return new List<string>();
        }
    }
}
