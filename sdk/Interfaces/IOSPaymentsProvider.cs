/*
 * Lists the payment providers for iOS; XSolla is 1 here but 2 in AndroidPaymentsProvider, so a
 * cast between them changes the provider.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum IOSPaymentsProvider
{
    None = 0,
    XSolla = 1,
    YooMoney = 2,
}
