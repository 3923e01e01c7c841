namespace MarketBrawl.Engine;

/// <summary>A texture the screen UI and the immediate GUI can draw; the renderer owns its pixels.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }
}
