/*
 * Lets callers read and change the cursor's visibility and lock mode.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.Interfaces;

public interface IDeviceCursorState
{
    bool CursorVisible { get; set; }

    CursorLockMode CursorLock { get; set; }
}
