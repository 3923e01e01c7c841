namespace MarketBrawl.Engine;

/// <summary>The names of the two control schemes; the current one is the device used last.</summary>
public static class ControlScheme
{
    public const string KeyboardMouse = "KeyboardMouse";

    public const string Gamepad = "Gamepad";
}
