namespace MarketBrawl.Engine;

public enum InputActionKind
{
    /// <summary>A 2D value (move, look).</summary>
    Vector,

    /// <summary>Pressed or not (jump, sprint, attack).</summary>
    Button,
}
