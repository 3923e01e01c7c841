/*
 * Serves an audio clip from memory when its path has already been loaded, and otherwise checks the
 * path and hands the download to a coroutine run by the event dispatcher.
 * ResolveStreamingAudioClip decides between these outcomes, TryFullPath turns the requested path
 * into a full one, and ResolveAudioClipRoutine waits for the web request and reports through the
 * callbacks. The dictionary links them: the routine adds an entry when it starts, fills it on
 * success and removes it on failure.
 */
using System.Collections;
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// Loads audio clips from the streaming-assets folder and keeps each under its relative path. A
/// path that is rooted or leads out of the folder is refused; a failed load leaves no entry behind,
/// so the path can be asked for again. Text, textures, sprites and JSON are not loaded from here.
/// </summary>
internal sealed class EngineRemoteStreaming : IRemoteStreaming
{
    private readonly IEventAggregator eventAggregator;
    private readonly IEventDispatcher eventDispatcher;
    /// <summary>
    /// Keyed by the path text exactly as requested, not by the resolved path, so "a.ogg", "A.ogg"
    /// and "x/../a.ogg" are three separate entries.
    /// </summary>
    private readonly Dictionary<string, StreamingAudioClip> audioClipDictionary = new(StringComparer.Ordinal);
    private readonly Runtime runtime;

    public EngineRemoteStreaming(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.runtime = runtime;
    }

    public void ResolveStreamingAudioClip(string? relativePath, Action<AudioClip>? onSuccess, Action? onError)
    {
        string shown = LogText.Escape(relativePath);
        if (relativePath is not null && audioClipDictionary.TryGetValue(relativePath, out var entry))
        {
            // An entry without a clip marks a load still under way, so a second download for the
            // same key is not started.
            if (entry.audioClip is { } loaded)
            {
                Message("Return existing AudioClip " + shown + " from buffer.");
                onSuccess?.Invoke(loaded);
            }
            else
            {
                Error("AudioClip " + shown + " is in progress of loading.");
            }

            return;
        }

        if (!TryFullPath(relativePath, out string fullPath))
        {
            Error("AudioClip " + shown + " is refused: the path must stay inside the streaming assets folder.");
            onError?.Invoke();
            return;
        }

        _ = eventDispatcher.StartRoutine(ResolveAudioClipRoutine(relativePath!, fullPath, onSuccess, onError));
    }

    public void ResolveStreamingText(string? relativePath, Action<List<string>>? onSuccess, Action? onError)
    {
    }

    public void ResolveStreamingTexture2D(string? relativePath, Action<ITexture>? onSuccess, Action? onError)
    {
    }

    public void ResolveStreamingSprite(string? relativePath, Action<SpriteImage>? onSuccess, Action? onError)
    {
    }

    public void ResolveStreamingJSON<TSerializable>(string? relativePath, Action<TSerializable>? onSuccess, Action? onError)
    {
    }

    private bool TryFullPath(string? relativePath, out string fullPath)
    {
        fullPath = string.Empty;
        // Path.Combine drops the folder when its second argument is rooted, and GetFullPath throws
        // on a null character, so both are turned away before either call.
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath) || relativePath.Contains('\0'))
        {
            return false;
        }

        string folder = runtime.App.StreamingAssetsPath;
        // GetFullPath resolves the dot segments before the folder check: "sfx/../a.ogg" becomes
        // a.ogg in the folder, while "../a.ogg" lands beside it and is refused.
        fullPath = Path.GetFullPath(Path.Combine(folder, relativePath));
        return StreamingAssetsReader.IsInside(fullPath, folder);
    }

    private IEnumerator ResolveAudioClipRoutine(string relativePath, string fullPath, Action<AudioClip>? onSuccess, Action? onError)
    {
        string shown = LogText.Escape(relativePath);
        Message("Loading AudioClip " + shown + ".");
        var request = runtime.Web.GetAudioClip(fullPath, StreamingExtensions.DetermineAudioType(fullPath));
        request.Send();
        var entry = new StreamingAudioClip();
        // Registered before the first yield, so a request made while this one waits finds the
        // entry.
        audioClipDictionary[relativePath] = entry;
        try
        {
            yield return request;
            while (request.Result == WebRequestResult.InProgress)
            {
                yield return null;
            }

            if (request.Result == WebRequestResult.Success && request.Clip is { } clip)
            {
                Message("AudioClip " + shown + " loaded successfully.");
                // Stored before the callback runs: a callback asking for the same path gets this
                // clip at once, and one that throws leaves the clip buffered.
                entry.audioClip = clip;
                onSuccess?.Invoke(clip);
                yield break;
            }

            Error("AudioClip " + shown + " returned " + request.Result + ".");
            // Removed before onError, so a retry made inside that callback starts a new load
            // instead of meeting this entry. A request that succeeds without a clip also ends
            // here.
            RemoteBuffer.ForgetFailed(audioClipDictionary, relativePath, entry);

            onError?.Invoke();
        }
        finally
        {
            // Runs on success, on failure and when a callback throws.
            request.Dispose();
        }
    }

    private void Message(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));

    private void Error(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateError(this, text));

    /// <summary>One buffer entry: empty while its clip loads.</summary>
    private sealed class StreamingAudioClip
    {
        public AudioClip? audioClip;
    }
}
