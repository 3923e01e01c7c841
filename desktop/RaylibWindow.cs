using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>The Raylib window as the engine sees it: focus, minimise, size and cursor.</summary>
public sealed class RaylibWindow : IWindowBackend
{
    private bool cursorHidden;
    private bool cursorLocked;

    public bool HasFocus => Raylib.IsWindowFocused();

    public bool IsMinimized => Raylib.IsWindowMinimized();

    public int Width => Math.Max(1, Raylib.GetScreenWidth());

    public int Height => Math.Max(1, Raylib.GetScreenHeight());

    /// <summary>How often the cursor was applied; the runtime calls it only on a change.</summary>
    public int CursorApplyCount { get; private set; }

    public void ApplyCursor(bool visible, CursorLockMode mode)
    {
        CursorApplyCount++;
        bool lockIt = mode == CursorLockMode.Locked;
        if (lockIt != cursorLocked)
        {
            cursorLocked = lockIt;
            if (lockIt)
            {
                Raylib.DisableCursor();
            }
            else
            {
                // Unlocking shows the cursor again, so the visibility below must be applied afresh.
                Raylib.EnableCursor();
                cursorHidden = false;
            }
        }

        // A locked cursor is hidden by the lock itself; visibility applies to a free or confined one.
        bool hide = !visible && !lockIt;
        if (!lockIt && hide != cursorHidden)
        {
            cursorHidden = hide;
            if (hide)
            {
                Raylib.HideCursor();
            }
            else
            {
                Raylib.ShowCursor();
            }
        }
    }

    /// <summary>F11 switches between a window and borderless fullscreen on the current monitor.</summary>
    public void ToggleFullscreen()
    {
        Raylib.ToggleBorderlessWindowed();
    }
}
