namespace harrowfen.VantorelGames.Interfaces;

public interface IRemoteStreaming
{
    void ResolveStreamingAudioClip(string? relativePath, Action<SoundClip> onSuccess, Action onError);

    void ResolveStreamingText(string? relativePath, Action<List<string>> onSuccess, Action onError);

    void ResolveStreamingTexture2D(string? relativePath, Action<TextureImage> onSuccess, Action onError);

    void ResolveStreamingSprite(string? relativePath, Action<SpriteImage> onSuccess, Action onError);

    void ResolveStreamingJSON<TSerializable>(string? relativePath, Action<TSerializable> onSuccess, Action onError);
}
