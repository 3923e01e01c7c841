using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>The Raylib window's end of frame taken apart: its swap and its event poll as separate steps.</summary>
internal sealed class RaylibPresentSurface : IPresentSurface
{
    public double Now => Raylib.GetTime();

    public void Submit()
    {
        Rlgl.DrawRenderBatchActive();
        DriverThread.Flush();
    }

    public void Swap() => Raylib.SwapScreenBuffer();

    public void PollEvents() => Raylib.PollInputEvents();

    public void BeginDrawing() => Raylib.BeginDrawing();

    public void Wait(double seconds) => Raylib.WaitTime(seconds);
}
