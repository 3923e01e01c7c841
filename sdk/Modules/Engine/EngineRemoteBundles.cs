/*
 * Fetches content bundles and buffers them by tag. ResolveBundle answers from the buffer, refuses
 * the address, or starts BundleLoadingRoutine on the dispatcher; that routine registers an entry,
 * waits for the request, then fills the entry or drops it. The dictionary is the shared state: no
 * entry means the tag is free, an entry without a bundle means a download is running, and a filled
 * entry is ready to use or release. Progress and failures are published as log events.
 */
using System.Collections;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// Downloads content bundles through the engine's web requests and keeps each under its tag, so a
/// tag is fetched once until it is released. Only http and https addresses are fetched. A failed
/// download leaves no entry behind, so its tag can be asked for again.
/// </summary>
internal sealed class EngineRemoteBundles : IRemoteBundles
{
    private readonly IEventAggregator eventAggregator;
    private readonly IEventDispatcher eventDispatcher;
    /// <summary>
    /// Keyed by tag alone, case-sensitively: asking for a buffered tag with a different address
    /// still returns the bundle already held.
    /// </summary>
    private readonly Dictionary<string, Bundle> bundles = new(StringComparer.Ordinal);
    private readonly Runtime runtime;

    public EngineRemoteBundles(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.runtime = runtime;
    }

    public void ResolveBundle(string? bundleTag, string? bundleURL, Action<ContentBundle>? onSuccess, Action? onError)
    {
        string tag = bundleTag ?? string.Empty;
        string shown = LogText.Escape(bundleTag);
        if (bundles.TryGetValue(tag, out var entry))
        {
            // A buffered bundle is delivered inside this call, before ResolveBundle returns. An
            // empty entry means the download is still running, so no second request starts.
            if (entry.assetBundle is { } loaded)
            {
                Message("Return existing bundle " + shown + " from buffer.");
                onSuccess?.Invoke(loaded);
            }
            else
            {
                Error("Bundle " + shown + " is in progress of loading.");
            }

            return;
        }

        // Checked before any entry exists, so a refused tag stays free for another try.
        if (!IsWebAddress(bundleURL))
        {
            Error("Bundle " + shown + " address " + LogText.Escape(bundleURL) + " is refused: only http and https addresses are fetched.");
            onError?.Invoke();
            return;
        }

        Message("Start resolving bundle " + shown + ".");
        // The address cannot be null here, because IsWebAddress returns false for null.
        _ = eventDispatcher.StartRoutine(BundleLoadingRoutine(tag, bundleURL!, onSuccess, onError));
    }

    public void ReleaseBundle(string? bundleTag, bool unloadAllObjects)
    {
        string tag = bundleTag ?? string.Empty;
        string shown = LogText.Escape(bundleTag);
        Message("Unload bundle " + shown + ".");
        if (!bundles.TryGetValue(tag, out var entry))
        {
            Error("There is no bundle " + shown + " in buffer.");
            return;
        }

        // A running download keeps its entry, which the routine still has to fill or drop.
        if (entry.assetBundle is not { } loaded)
        {
            Error("Bundle " + shown + " is in progress of loading.");
            return;
        }

        // Unloading comes before removal, so if it throws the entry remains; after removal the
        // next ResolveBundle downloads again.
        loaded.Unload(unloadAllObjects);
        bundles.Remove(tag);
    }

    /// <summary>
    /// Null, empty and relative texts fail to parse as absolute. Uri lower-cases the scheme, so an
    /// upper-case HTTPS address passes while an ftp or file address does not.
    /// </summary>
    private static bool IsWebAddress(string? address) =>
        Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// As an iterator, its body runs only when the dispatcher advances it, not when it is called.
    /// </summary>
    private IEnumerator BundleLoadingRoutine(string bundleTag, string bundleURL, Action<ContentBundle>? onSuccess, Action? onError)
    {
        string shown = LogText.Escape(bundleTag);
        Message("Loading bundle " + shown + ".");
        var request = runtime.Web.GetContentBundle(bundleURL);
        request.Send();
        var entry = new Bundle();
        // Registered before the first yield, so a request for the same tag during the download
        // finds the entry.
        bundles[bundleTag] = entry;
        try
        {
            yield return request;
            // Rechecks the result at each resume, so the code below sees only a finished request.
            while (request.Result == WebRequestResult.InProgress)
            {
                yield return null;
            }

            // Success without a bundle counts as a failure: it matches no case in the switch, yet
            // the entry is dropped and onError is called.
            if (request.Result == WebRequestResult.Success && request.Bundle is { } loaded)
            {
                Message("Bundle " + shown + " loaded successfully.");
                // Stored before the callback, so onSuccess can already resolve or release this
                // tag.
                entry.assetBundle = loaded;
                onSuccess?.Invoke(loaded);
                yield break;
            }

            switch (request.Result)
            {
                case WebRequestResult.ConnectionError:
                    Error("Bundle " + shown + " returned connection error.");
                    break;
                case WebRequestResult.ProtocolError:
                    Error("Bundle " + shown + " returned protocol error.");
                    break;
                case WebRequestResult.DataProcessingError:
                    Error("Bundle " + shown + " returned data processing error.");
                    break;
            }

            // Done before onError, so the callback can ask for the same tag again at once.
            RemoteBuffer.ForgetFailed(bundles, bundleTag, entry);

            onError?.Invoke();
        }
        finally
        {
            // Runs after success, failure or a throwing callback alike; the entry holds the
            // bundle, not the request.
            request.Dispose();
        }
    }

    private void Message(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));

    private void Error(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateError(this, text));

    /// <summary>One buffer entry: empty while its bundle downloads.</summary>
    private sealed class Bundle
    {
        public ContentBundle? assetBundle;
    }
}
