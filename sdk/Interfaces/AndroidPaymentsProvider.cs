/*
 * Lists the payment providers for Android; None is the enum's default value.
 */
namespace harrowfen.VantorelGames.Interfaces;

public enum AndroidPaymentsProvider
{
    None = 0,
    RuStore = 1,
    XSolla = 2,
    YooMoney = 3,
}
