/*
 * Receives the begin, success or cancel of a player's authorization.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IPlayerCallbacks
{
    void OnAuthorizationBegin();

    void OnAuthorizationSuccess();

    void OnAuthorizationCancel();
}
