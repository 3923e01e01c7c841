/*
 * Owns a framebuffer with a colour and a depth texture of the same square size, built and checked
 * in the constructor and released in Dispose.
 */
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>A square depth target the sun's view is drawn into.</summary>
internal sealed unsafe class ShadowMap : IDisposable
{
    public ShadowMap(int size)
    {
        Size = size;
        Framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(Framebuffer);
        ColorTexture = Rlgl.LoadTexture(null, size, size, PixelFormat.UncompressedR8G8B8A8, 1);
        // Passing false asks for a depth texture instead of a renderbuffer, so shaders can sample
        // it.
        DepthTexture = Rlgl.LoadTextureDepth(size, size, false);
        Rlgl.FramebufferAttach(Framebuffer, ColorTexture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        Rlgl.FramebufferAttach(Framebuffer, DepthTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(Framebuffer))
        {
            // The default framebuffer is bound again on the failing path as well, so later drawing
            // does not land in this one.
            Rlgl.DisableFramebuffer();
            throw new InvalidOperationException("The shadow map framebuffer is incomplete.");
        }

        Rlgl.DisableFramebuffer();
    }

    public int Size { get; }

    public uint Framebuffer { get; }

    public uint ColorTexture { get; }

    public uint DepthTexture { get; }

    public void Dispose()
    {
        Rlgl.UnloadFramebuffer(Framebuffer);
        Rlgl.UnloadTexture(ColorTexture);
        Rlgl.UnloadTexture(DepthTexture);
    }
}
