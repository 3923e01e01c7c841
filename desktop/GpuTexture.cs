using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>An engine texture as uploaded: the GL id and what it was uploaded from.</summary>
internal sealed class GpuTexture
{
    public uint Id;

    public int Width;

    public int Height;

    public int Levels;

    public int Version;

    public int MipLimit;

    public bool Smooth;

    public bool Repeat;

    public int Slot;

    public long LastUsedFrame;

    public Texture2D AsRaylib => new() { Id = Id, Width = Width, Height = Height, Mipmaps = Levels, Format = PixelFormat.UncompressedR8G8B8A8 };
}
