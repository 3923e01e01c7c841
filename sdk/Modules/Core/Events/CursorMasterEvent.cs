using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The cursor visibility and lock mode the cursor module set.</summary>
internal readonly struct CursorMasterEvent
{
    public readonly bool cursorVisible;
    public readonly CursorLockMode cursorLockMode;

    public CursorMasterEvent(bool cursorVisible, CursorLockMode cursorLockMode)
    {
        this.cursorVisible = cursorVisible;
        this.cursorLockMode = cursorLockMode;
    }
}
