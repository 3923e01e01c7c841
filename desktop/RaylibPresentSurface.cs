using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>The Raylib window's end of frame taken apart: its swap and its event poll as separate steps.</summary>
internal sealed class RaylibPresentSurface : IPresentSurface
{
    public double Now => Raylib.GetTime();

    public void Submit()
    {
        // The 2D batch's upload waits for the driver's thread and then runs what is not yet handed
        // to it on this thread: hand the frame's draws over first, then the batch's own draw.
        DriverThread.Flush();
        Rlgl.DrawRenderBatchActive();
        DriverThread.Flush();
    }

    public void Swap()
    {
        // Calls made since the frame's end (the next frame's shadow map and reflection face) go to
        // the driver's thread first: waiting at the swap, the driver would run them on this thread.
        DriverThread.Flush();
        Raylib.SwapScreenBuffer();
    }

    public void PollEvents() => Raylib.PollInputEvents();

    public void BeginDrawing() => Raylib.BeginDrawing();

    public void Wait(double seconds) => Raylib.WaitTime(seconds);
}
