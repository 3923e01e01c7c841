/*
 * Holds a framebuffer with one colour and one depth texture of equal, fixed size; another size
 * needs a new instance. Scene drawing goes between Begin, which redirects output here and clears
 * it, and End, which returns to the default framebuffer. Afterwards Color and DepthTexture can be
 * sampled. Construction, use and Dispose all need the GL context to be current.
 */
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// An off-screen colour and depth pair the 3D scene is drawn into when it is supersampled or when
/// particles need the scene's depth to fade where they meet geometry.
/// </summary>
internal sealed unsafe class SceneTarget : IDisposable
{
    private const int GlTextureMinFilter = 0x2801;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlLinear = 0x2601;

    public SceneTarget(int width, int height)
    {
        Width = width;
        Height = height;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        ColorTexture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        Rlgl.TextureParameters(ColorTexture, GlTextureMinFilter, GlLinear);
        Rlgl.TextureParameters(ColorTexture, GlTextureMagFilter, GlLinear);
        // False asks for a texture rather than a renderbuffer, so shaders can sample the depth.
        DepthTexture = Rlgl.LoadTextureDepth(width, height, false);
        Rlgl.FramebufferAttach(Framebuffer, ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        bool complete = Rlgl.FramebufferComplete(Framebuffer);
        Rlgl.DisableFramebuffer();
        if (!complete)
        {
            // The caller gets no instance to dispose when a constructor throws, so the handles are
            // released here.
            Dispose();
            throw new InvalidOperationException("The scene framebuffer is incomplete.");
        }
    }

    public int Width { get; }

    public int Height { get; }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    public uint DepthTexture { get; }

    public Texture2D Color => new() { Id = ColorTexture, Width = Width, Height = Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Begin(Raylib_cs.Color clear)
    {
        // Draws still queued in the batch belong to the previous target, so they are flushed
        // before the switch.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableFramebuffer(Framebuffer);
        Rlgl.Viewport(0, 0, Width, Height);
        Rlgl.ClearColor(clear.R, clear.G, clear.B, clear.A);
        Rlgl.ClearScreenBuffers();
    }

    /// <summary>
    /// Begin does not save the old viewport, so the caller passes the size to restore.
    /// </summary>
    public void End(int screenWidth, int screenHeight)
    {
        Rlgl.DisableFramebuffer();
        Rlgl.Viewport(0, 0, screenWidth, screenHeight);
    }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(ColorTexture);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
