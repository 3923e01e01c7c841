using System.Numerics;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// The Raylib window's end of frame taken apart: its swap and its event poll as separate steps.
/// The frame's 2D batch (the interface drawn over the scene) stays in Raylib's memory at the frame's
/// end and is drawn into the frame just before it is shown, or by the first pass of the next frame's
/// preparation that needs the batch empty, both after the next simulation. Its vertices travel in
/// Mesa's driver thread's queue of calls, which holds only a few dozen kilobytes: sent at the frame's
/// end, they would fill the queue behind the frame's draws and hold the game until the driver thread
/// had drawn nearly all of them, instead of letting it simulate the next frame meanwhile.
/// </summary>
internal sealed class RaylibPresentSurface : IPresentSurface
{
    private int heldWidth;
    private int heldHeight;

    public double Now => Raylib.GetTime();

    public void Submit()
    {
        DriverThread.Flush();
        heldWidth = Raylib.GetRenderWidth();
        heldHeight = Raylib.GetRenderHeight();
    }

    public void Swap()
    {
        // The held 2D batch first; then calls made since the frame's end (the next frame's shadow
        // map and reflection face) go to the driver's thread: waiting at the swap, the driver would
        // run them on this thread.
        Rlgl.DrawRenderBatchActive();
        DriverThread.Flush();
        Raylib.SwapScreenBuffer();
    }

    public void PollEvents()
    {
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        Raylib.PollInputEvents();
        if (Raylib.IsWindowResized())
        {
            // A resize sets the viewport and matrices for the next frame; the held batch belongs to
            // the frame already drawn, so it is drawn as that frame was before they take over.
            DrawHeldAs(projection, modelView, heldWidth, heldHeight);
        }
    }

    public void BeginDrawing() => Raylib.BeginDrawing();

    public void Wait(double seconds) => Raylib.WaitTime(seconds);

    private static void DrawHeldAs(Matrix4x4 projection, Matrix4x4 modelView, int width, int height)
    {
        var nextProjection = Rlgl.GetMatrixProjection();
        var nextModelView = Rlgl.GetMatrixModelview();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.Viewport(0, 0, width, height);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(nextProjection);
        Rlgl.SetMatrixModelView(nextModelView);
        Rlgl.Viewport(0, 0, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
    }
}
