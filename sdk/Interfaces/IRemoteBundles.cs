/*
 * Resolves a content bundle from a URL under a tag, by which it is later released.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.Interfaces;

public interface IRemoteBundles
{
    /// <summary>
    /// ContentBundle binds to the class in this namespace, which takes precedence over a type
    /// imported by the using directive.
    /// </summary>
    void ResolveBundle(string? bundleTag, string? bundleURL, Action<ContentBundle> onSuccess, Action onError);

    void ReleaseBundle(string? bundleTag, bool unloadAllObjects);
}
