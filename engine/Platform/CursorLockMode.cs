/*
 * Cursor modes passed to IWindowBackend.ApplyCursor; CursorState starts at None.
 */
namespace MarketBrawl.Engine;

public enum CursorLockMode
{
    None,
    Locked,
    Confined,
}
