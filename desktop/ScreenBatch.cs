using System.Runtime.InteropServices;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// Raylib's 2D batch made small enough that each of its vertex uploads fits one of Mesa's driver
/// thread's command slots (8 KB with the call's own header). The default batch uploads up to a few
/// hundred kilobytes, and a larger upload makes the game wait for the driver thread to finish every
/// call before it, which at the end of a frame is the whole frame's drawing. A fuller batch is drawn
/// and started again, so the same quads are drawn in the same order, in more draws.
/// </summary>
internal sealed unsafe class ScreenBatch : IDisposable
{
    /// <summary>Quads a batch holds: 4 vertices of 3 floats each, 6 KB of positions (the largest of its uploads).</summary>
    public const int Quads = 128;

    private RenderBatch* batch;

    private ScreenBatch(RenderBatch* batch) => this.batch = batch;

    /// <summary>Makes the small batch Raylib's active one; call once the window's context exists.</summary>
    public static ScreenBatch Activate()
    {
        var batch = (RenderBatch*)NativeMemory.Alloc((nuint)sizeof(RenderBatch));
        *batch = Rlgl.LoadRenderBatch(1, Quads);
        Rlgl.SetRenderBatchActive(batch);
        return new ScreenBatch(batch);
    }

    /// <summary>Draws what it holds and gives Raylib its own batch back; call before the window closes.</summary>
    public void Dispose()
    {
        if (batch == null)
        {
            return;
        }

        // Draws what the batch still holds before Raylib's own batch takes over.
        Rlgl.SetRenderBatchActive(null);
        Rlgl.UnloadRenderBatch(*batch);
        NativeMemory.Free(batch);
        batch = null;
    }
}
