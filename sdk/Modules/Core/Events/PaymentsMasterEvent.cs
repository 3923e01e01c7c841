/*
 * Describes a purchase step as an immutable pair of source and stage, with shared ready-made
 * values that all have the source ProductPurchase.
 */
using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>Purchase requests and results of the payments service.</summary>
internal readonly struct PaymentsMasterEvent
{
    public static readonly PaymentsMasterEvent invokeProductPurchase = new(EventSource.ProductPurchase, EventType.Invoke);
    public static readonly PaymentsMasterEvent productPurchaseBegin = new(EventSource.ProductPurchase, EventType.Begin);
    /// <summary>
    /// This value releases the purchase pause in BasePauseTemplate; success and error do not, so a
    /// purchase that began must end with it for the game to resume.
    /// </summary>
    public static readonly PaymentsMasterEvent productPurchaseClose = new(EventSource.ProductPurchase, EventType.Close);
    public static readonly PaymentsMasterEvent productPurchaseSuccess = new(EventSource.ProductPurchase, EventType.Success);
    public static readonly PaymentsMasterEvent productPurchaseError = new(EventSource.ProductPurchase, EventType.Error);

    public readonly EventSource eventSource;
    public readonly EventType eventType;

    public PaymentsMasterEvent(EventSource eventSource, EventType eventType)
    {
        this.eventSource = eventSource;
        this.eventType = eventType;
    }
}
