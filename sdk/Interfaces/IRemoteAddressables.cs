/*
 * Resolves an addressable by path through callbacks and releases it by path.
 */
namespace harrowfen.VantorelGames.Interfaces;

public interface IRemoteAddressables
{
    void ResolveAddressable<T>(string? addressablePath, Action<T> onSuccess, Action onError);

    void ReleaseAddressable(string? addressablePath);
}
