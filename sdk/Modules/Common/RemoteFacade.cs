/*
 * Puts the content modules behind the single IRemote interface, so callers need not know which one
 * serves a request. Each call goes straight to one of the three modules given at construction,
 * with its arguments and callbacks unchanged. The class keeps no state of its own besides those
 * references, so results, failures and the timing of callbacks are decided by the module called.
 */
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>The remote-content service: bundles, catalogue assets and streaming files, each passed to its module.</summary>
internal sealed class RemoteFacade : IRemote
{
    private readonly IRemoteBundles remoteBundles;
    private readonly IRemoteStreaming remoteStreaming;
    private readonly IRemoteAddressables remoteAddressables;

    /// <summary>
    /// All three modules must be given: the references are stored as they come, so a null one shows
    /// up only at the first call routed to it.
    /// </summary>
    public RemoteFacade(IRemoteBundles remoteBundles, IRemoteStreaming remoteStreaming, IRemoteAddressables remoteAddressables)
    {
        this.remoteBundles = remoteBundles;
        this.remoteStreaming = remoteStreaming;
        this.remoteAddressables = remoteAddressables;
    }

    public void ResolveBundle(string? bundleTag, string? bundleURL, Action<ContentBundle> onSuccess, Action onError) =>
        remoteBundles.ResolveBundle(bundleTag, bundleURL, onSuccess, onError);

    public void ReleaseBundle(string? bundleTag, bool unloadAllObjects) => remoteBundles.ReleaseBundle(bundleTag, unloadAllObjects);

    /// <summary>
    /// T is inferred from the onSuccess callback, so the caller's delegate type chooses which kind
    /// of asset is requested.
    /// </summary>
    public void ResolveAddressable<T>(string? addressablePath, Action<T> onSuccess, Action onError) =>
        remoteAddressables.ResolveAddressable(addressablePath, onSuccess, onError);

    /// <summary>
    /// Only the path identifies what to release; unlike the resolve call, no asset type is passed.
    /// </summary>
    public void ReleaseAddressable(string? addressablePath) => remoteAddressables.ReleaseAddressable(addressablePath);

    public void ResolveStreamingAudioClip(string? relativePath, Action<AudioClip> onSuccess, Action onError) =>
        remoteStreaming.ResolveStreamingAudioClip(relativePath, onSuccess, onError);

    public void ResolveStreamingText(string? relativePath, Action<List<string>> onSuccess, Action onError) =>
        remoteStreaming.ResolveStreamingText(relativePath, onSuccess, onError);

    public void ResolveStreamingTexture2D(string? relativePath, Action<ITexture> onSuccess, Action onError) =>
        remoteStreaming.ResolveStreamingTexture2D(relativePath, onSuccess, onError);

    public void ResolveStreamingSprite(string? relativePath, Action<SpriteImage> onSuccess, Action onError) =>
        remoteStreaming.ResolveStreamingSprite(relativePath, onSuccess, onError);

    public void ResolveStreamingJSON<TSerializable>(string? relativePath, Action<TSerializable> onSuccess, Action onError) =>
        remoteStreaming.ResolveStreamingJSON(relativePath, onSuccess, onError);
}
