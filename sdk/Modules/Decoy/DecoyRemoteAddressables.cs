/*
 * Answers content requests with immediate failure: both public methods publish the same error
 * event through Error, and nothing is loaded or tracked between calls.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.DecoyModules;

/// <summary>The content catalogue this system does not have: every request is refused with an error line.</summary>
internal sealed class DecoyRemoteAddressables : IRemoteAddressables
{
    private readonly IEventAggregator eventAggregator;

    public DecoyRemoteAddressables(IEventAggregator eventAggregator) => this.eventAggregator = eventAggregator;

    /// <summary>
    /// onError runs inside this call, after the error is published, and onSuccess is never invoked;
    /// the path is not looked at, so null gives the same result.
    /// </summary>
    public void ResolveAddressable<T>(string? addressablePath, Action<T>? onSuccess, Action? onError)
    {
        Error();
        onError?.Invoke();
    }

    public void ReleaseAddressable(string? addressablePath) => Error();

    private void Error() => eventAggregator.Publish(LoggerSharedEvent.CreateError(this, "Addressables are not available."));
}
