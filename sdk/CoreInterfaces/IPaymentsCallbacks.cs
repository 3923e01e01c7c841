/*
 * Receives the outcomes of payment work: fetched products and payments, and a purchase's begin,
 * success or cancel.
 */
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IPaymentsCallbacks
{
    void OnFetchProducts(List<IProductData> productsData);

    void OnFetchPayments(List<string> paymentsData);

    void OnFetchSuccess();

    void OnPurchaseBegin();

    void OnPurchaseSuccess();

    void OnPurchaseCancel();
}
