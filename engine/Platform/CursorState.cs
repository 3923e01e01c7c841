namespace MarketBrawl.Engine;

/// <summary>Cursor visibility and lock; the window applies them only when they change.</summary>
public sealed class CursorState
{
    public bool Visible { get; set; } = true;

    public CursorLockMode LockMode { get; set; } = CursorLockMode.None;
}
