/*
 * Tells whether products are ready and whether a purchase is visible.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IPaymentsState
{
    bool IsProductsReady { get; }

    bool IsPurchaseVisible { get; }
}
