using System.Globalization;
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// An action's value as its message carries it: the 2D vector of a value action or the pressed state
/// of a button. Each player-input component reuses one per action, so read it during the call.
/// </summary>
public sealed class InputValue
{
    internal InputValue(InputAction action) => Action = action;

    public InputAction Action { get; }

    public Vector2 Vector { get; internal set; }

    public bool IsPressed => Vector.X != 0f || Vector.Y != 0f;

    public override string ToString() =>
        Action.Kind == InputActionKind.Button ? IsPressed.ToString() : Vector.ToString("G", CultureInfo.InvariantCulture);
}
