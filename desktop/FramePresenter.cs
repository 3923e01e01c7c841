namespace MarketBrawl.Desktop;

/// <summary>
/// Shows each drawn frame one frame late, so the game's thread works on the next frame while the
/// driver's thread and the rasteriser still finish this one. The end of a frame only sends its
/// calls on their way; the frame is shown when the next one begins drawing, after that one's
/// simulation and preparation ran. Events are still taken in after every frame, before the next
/// simulation, and a frame is never drawn before the one before it was shown, so the Nth picture
/// shown is the Nth frame's.
/// </summary>
internal sealed class FramePresenter
{
    private const double FpsWindowSeconds = 0.5;

    private readonly IPresentSurface surface;
    private double lastShown = double.NegativeInfinity;
    private double fpsWindowStart = double.NaN;
    private int fpsFrames;

    public FramePresenter(IPresentSurface surface) => this.surface = surface;

    /// <summary>At most this many frames a second are shown (the rest of a frame's time is waited out); 0 for no cap.</summary>
    public int FrameCap { get; set; }

    /// <summary>Runs right after each swap, while the driver has just caught up with every call so far.</summary>
    public Action? AfterSwap { get; set; }

    /// <summary>Whether a drawn frame waits to be shown.</summary>
    public bool FrameWaiting { get; private set; }

    /// <summary>Frames shown a second, over the last half second or so.</summary>
    public int FramesPerSecond { get; private set; }

    /// <summary>Shows the frame drawn last, then begins drawing the next one into the freed buffer.</summary>
    public void BeginFrame()
    {
        ShowWaiting();
        surface.BeginDrawing();
    }

    /// <summary>Hands the frame's calls to the driver to finish on its own; the frame is shown when the next one begins.</summary>
    public void EndFrame()
    {
        surface.Submit();
        FrameWaiting = true;
    }

    /// <summary>Takes in the window's events; call once after every frame, before the next simulation.</summary>
    public void PollInput() => surface.PollEvents();

    /// <summary>Shows the frame waiting to be shown, if any: at the next frame or when the run ends.</summary>
    public void ShowWaiting()
    {
        if (!FrameWaiting)
        {
            return;
        }

        FrameWaiting = false;
        if (FrameCap > 0)
        {
            double due = lastShown + (1.0 / FrameCap);
            double early = due - surface.Now;
            if (early > 0.0)
            {
                surface.Wait(early);
            }
        }

        surface.Swap();
        AfterSwap?.Invoke();
        lastShown = surface.Now;
        CountShown(lastShown);
    }

    private void CountShown(double now)
    {
        if (double.IsNaN(fpsWindowStart))
        {
            fpsWindowStart = now;
            return;
        }

        fpsFrames++;
        double elapsed = now - fpsWindowStart;
        if (elapsed >= FpsWindowSeconds)
        {
            FramesPerSecond = (int)Math.Round(fpsFrames / elapsed);
            fpsFrames = 0;
            fpsWindowStart = now;
        }
    }
}
