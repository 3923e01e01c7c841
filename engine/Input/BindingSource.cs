namespace MarketBrawl.Engine;

/// <summary>Which control a binding reads.</summary>
public enum BindingSource
{
    /// <summary>Four keys making a 2D direction (up, down, left, right), normalised.</summary>
    KeyDirections,

    Key,

    MouseButton,

    /// <summary>Mouse movement since the last poll, pixels, y down.</summary>
    MouseDelta,

    LeftStick,

    RightStick,

    GamepadButton,
}
