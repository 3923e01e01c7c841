/*
 * Carries a platform's results for three operations, namely resolving products, resolving
 * purchases and buying a product, as an immutable pair of source and stage. The pair holds no
 * product data, only the outcome.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Product and purchase results from a platform to the payments service.</summary>
internal readonly struct PaymentsPlatformEvent
{
    public static readonly PaymentsPlatformEvent resolveProductsSuccess = new(EventSource.ResolveProducts, EventType.Success);
    public static readonly PaymentsPlatformEvent resolveProductsError = new(EventSource.ResolveProducts, EventType.Error);
    public static readonly PaymentsPlatformEvent resolvePurchasesSuccess = new(EventSource.ResolvePurchases, EventType.Success);
    public static readonly PaymentsPlatformEvent resolvePurchasesError = new(EventSource.ResolvePurchases, EventType.Error);
    public static readonly PaymentsPlatformEvent productPurchaseSuccess = new(EventSource.ProductPurchase, EventType.Success);
    /// <summary>
    /// Buying has a third outcome beside success and error, so a handler that treats whatever is
    /// not Success as an error would misread it. The source must be checked too, because Success
    /// occurs under all three sources.
    /// </summary>
    public static readonly PaymentsPlatformEvent productPurchaseUnconsumed = new(EventSource.ProductPurchase, EventType.Unconsumed);
    public static readonly PaymentsPlatformEvent productPurchaseError = new(EventSource.ProductPurchase, EventType.Error);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public PaymentsPlatformEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
