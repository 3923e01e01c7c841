using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// A probe's surroundings as four 90° views around the vertical axis (forward +Z, +X, -Z, -X) side by
/// side in one small texture. Directions steeper than the views take the views' top or bottom row, which
/// keeps a capture to four small draws, one per frame.
/// </summary>
internal sealed unsafe class ReflectionCapture : IDisposable
{
    public const int Faces = 4;

    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureWrapS = 0x2802;
    private const int GlTextureWrapT = 0x2803;
    private const int GlLinear = 0x2601;
    private const int GlClampToEdge = 0x812F;

    public ReflectionCapture(int faceSize)
    {
        FaceSize = faceSize;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        ColorTexture = Rlgl.LoadTexture(null, faceSize * Faces, faceSize, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(ColorTexture, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(ColorTexture, GlTextureMagFilter, GlLinear);
        Rlgl.TextureParameters(ColorTexture, GlTextureWrapS, GlClampToEdge);
        Rlgl.TextureParameters(ColorTexture, GlTextureWrapT, GlClampToEdge);
        DepthBuffer = Rlgl.LoadTextureDepth(faceSize * Faces, faceSize, true);
        Rlgl.FramebufferAttach(Framebuffer, ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Framebuffer, DepthBuffer, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
        bool complete = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            Dispose();
            throw new InvalidOperationException("The reflection framebuffer is incomplete.");
        }
    }

    public int FaceSize { get; }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    public uint DepthBuffer { get; }

    /// <summary>The face the next capture draws.</summary>
    public int NextFace { get; set; }

    /// <summary>Game time the current round of faces started; the next round waits for the probe's interval.</summary>
    public double RoundStarted { get; set; } = double.NegativeInfinity;

    /// <summary>Whether all four faces hold a picture yet.</summary>
    public bool Complete { get; set; }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(ColorTexture);
    }
}
