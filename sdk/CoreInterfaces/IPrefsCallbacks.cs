/*
 * Receives the result of a prefs sync, success or error.
 */
namespace harrowfen.VantorelGames.CoreInterfaces;

internal interface IPrefsCallbacks
{
    void OnSyncSuccess();

    void OnSyncError();
}
