using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>The Raylib window as the engine sees it: focus, minimise, size and cursor.</summary>
public sealed class RaylibWindow : IWindowBackend
{
    private bool cursorHidden;
    private bool cursorLocked;
    private WindowGeometry? beforeFullscreen;
    private bool cursorWarped;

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
                // Locking moves the pointer to the window's centre; that jump is no movement of the player's.
                Raylib.DisableCursor();
                cursorWarped = true;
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

    /// <summary>True once after the cursor was locked, so the input can drop the jump to the centre.</summary>
    public bool TakeCursorWarp()
    {
        bool warped = cursorWarped;
        cursorWarped = false;
        return warped;
    }

    public bool IsFullscreen => Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// F11 switches between a window and borderless fullscreen on the current monitor; back in a window
    /// it has the size and place it had before, whatever size the player had dragged it to.
    /// </summary>
    public void ToggleFullscreen()
    {
        if (!IsFullscreen)
        {
            beforeFullscreen = Current();
            Raylib.ToggleBorderlessWindowed();
            return;
        }

        Raylib.ToggleBorderlessWindowed();
        if (beforeFullscreen is { } g)
        {
            Place(g);
        }
    }

    /// <summary>Gives the window this size and puts its top left corner here.</summary>
    public static void Place(WindowGeometry g)
    {
        Raylib.SetWindowSize(g.Width, g.Height);
        Raylib.SetWindowPosition(g.X, g.Y);
    }

    /// <summary>The window's geometry out of fullscreen: the present one, or the one fullscreen will return to.</summary>
    public WindowGeometry WindowedGeometry() => IsFullscreen && beforeFullscreen is { } g ? g : Current();

    private static WindowGeometry Current()
    {
        var position = Raylib.GetWindowPosition();
        return new WindowGeometry((int)position.X, (int)position.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    }
}
