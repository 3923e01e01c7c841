/*
 * Loads streaming content by relative path as audio, text, texture, sprite or deserialized JSON,
 * and answers through a success or an error callback.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.Interfaces;

public interface IRemoteStreaming
{
    void ResolveStreamingAudioClip(string? relativePath, Action<AudioClip> onSuccess, Action onError);

    /// <summary>
    /// Text arrives as a list of strings, not as one string.
    /// </summary>
    void ResolveStreamingText(string? relativePath, Action<List<string>> onSuccess, Action onError);

    void ResolveStreamingTexture2D(string? relativePath, Action<ITexture> onSuccess, Action onError);

    void ResolveStreamingSprite(string? relativePath, Action<SpriteImage> onSuccess, Action onError);

    void ResolveStreamingJSON<TSerializable>(string? relativePath, Action<TSerializable> onSuccess, Action onError);
}
