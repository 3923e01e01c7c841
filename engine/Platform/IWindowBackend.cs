namespace MarketBrawl.Engine;

/// <summary>The window the game runs in: focus, minimise, size and cursor.</summary>
public interface IWindowBackend
{
    bool HasFocus { get; }

    bool IsMinimized { get; }

    int Width { get; }

    int Height { get; }

    void ApplyCursor(bool visible, CursorLockMode mode);
}
