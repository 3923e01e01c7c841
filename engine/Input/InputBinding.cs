/*
 * Turns one configured control into a 2D value that an action can use. The factory methods fill
 * only the fields their source needs, and Read switches on Source to pick which part of InputState
 * to sample. Scheme sorts the binding into gamepad or keyboard and mouse by the same Source, so
 * the two must agree when a source is added.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>One control an action reads, with a scale applied to its value (a negative y flips it).</summary>
public sealed record InputBinding(BindingSource Source)
{
    public Key Key { get; init; }

    public Key Up { get; init; }

    public Key Down { get; init; }

    public Key Left { get; init; }

    public Key Right { get; init; }

    public MouseButton MouseButton { get; init; }

    public GamepadButton GamepadButton { get; init; }

    /// <summary>
    /// Applies to key directions, mouse movement and sticks; keys and buttons read as (1, 0)
    /// whatever the scale.
    /// </summary>
    public Vector2 Scale { get; init; } = Vector2.One;

    /// <summary>Stick values shorter than this count as zero.</summary>
    public float DeadZone { get; init; } = 0.125f;

    /// <summary>
    /// Any source not listed here counts as keyboard and mouse, so a new gamepad source must be
    /// added to the pattern.
    /// </summary>
    public string Scheme => Source is BindingSource.LeftStick or BindingSource.RightStick or BindingSource.GamepadButton
        ? ControlScheme.Gamepad
        : ControlScheme.KeyboardMouse;

    public static InputBinding Directions(Key up, Key down, Key left, Key right) =>
        new(BindingSource.KeyDirections) { Up = up, Down = down, Left = left, Right = right };

    public static InputBinding ForKey(Key key) => new(BindingSource.Key) { Key = key };

    public static InputBinding ForMouseButton(MouseButton button) => new(BindingSource.MouseButton) { MouseButton = button };

    public static InputBinding ForMouseDelta(float scale = 1f) => new(BindingSource.MouseDelta) { Scale = new Vector2(scale, scale) };

    public static InputBinding ForLeftStick() => new(BindingSource.LeftStick);

    public static InputBinding ForRightStick(Vector2 scale) => new(BindingSource.RightStick) { Scale = scale };

    public static InputBinding ForGamepadButton(GamepadButton button) => new(BindingSource.GamepadButton) { GamepadButton = button };

    /// <summary>The binding's value now: a direction, or (1, 0) for a pressed button.</summary>
    public Vector2 Read(InputState input)
    {
        switch (Source)
        {
            case BindingSource.KeyDirections:
            {
                // Opposite keys cancel: Left and Right together give x = 0.
                var v = new Vector2(
                    (input.IsHeld(Right) ? 1f : 0f) - (input.IsHeld(Left) ? 1f : 0f),
                    (input.IsHeld(Up) ? 1f : 0f) - (input.IsHeld(Down) ? 1f : 0f));
                // Normalizing keeps diagonals from being faster: Up and Right give about (0.71,
                // 0.71), not (1, 1). With no key held the result stays zero.
                return MathX.Normalized(v) * Scale;
            }

            case BindingSource.Key:
                return input.IsHeld(Key) ? Vector2.UnitX : Vector2.Zero;
            case BindingSource.MouseButton:
                return input.IsHeld(MouseButton) ? Vector2.UnitX : Vector2.Zero;
            case BindingSource.MouseDelta:
                return input.MouseDelta * Scale;
            case BindingSource.LeftStick:
                return Stick(input.LeftStick);
            case BindingSource.RightStick:
                return Stick(input.RightStick);
            case BindingSource.GamepadButton:
                return input.IsHeld(GamepadButton) ? Vector2.UnitX : Vector2.Zero;
            default:
                return Vector2.Zero;
        }
    }

    private Vector2 Stick(Vector2 raw)
    {
        // Squared lengths avoid a square root; a length of exactly DeadZone still reads as zero.
        if (raw.LengthSquared() <= DeadZone * DeadZone)
        {
            return Vector2.Zero;
        }

        // Only longer vectors are shortened, so a half-pushed stick keeps its partial strength.
        // Scale comes afterwards and may exceed length 1.
        if (raw.LengthSquared() > 1f)
        {
            raw = Vector2.Normalize(raw);
        }

        return raw * Scale;
    }
}
