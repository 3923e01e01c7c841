namespace harrowfen.VantorelGames.Interfaces;

/// <summary>Optional support modules for outside payment networks.</summary>
public enum PaymentsConstraint
{
    VantorelSDK_RuStore = 0,
    VantorelSDK_XSolla = 1,
    VantorelSDK_YooMoney = 2,
}
