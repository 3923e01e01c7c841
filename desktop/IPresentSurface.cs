namespace MarketBrawl.Desktop;

/// <summary>What showing a drawn frame needs of the window: the calls <see cref="FramePresenter"/> puts in order.</summary>
internal interface IPresentSurface
{
    /// <summary>Seconds on a steady clock.</summary>
    double Now { get; }

    /// <summary>Sends the frame's calls on to the driver without waiting (the 2D batch may be held back until the swap).</summary>
    void Submit();

    /// <summary>Draws what the frame's 2D batch still holds and shows the frame; returns once the driver has finished it.</summary>
    void Swap();

    /// <summary>Takes in the window's events (keys, mouse, resizes, closing) since the last poll.</summary>
    void PollEvents();

    /// <summary>Begins drawing a frame.</summary>
    void BeginDrawing();

    /// <summary>Waits this long.</summary>
    void Wait(double seconds);
}
