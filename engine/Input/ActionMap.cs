using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>A set of actions a player-input component reads.</summary>
public sealed class ActionMap
{
    private readonly List<InputAction> actions = new();

    public IReadOnlyList<InputAction> Actions => actions;

    /// <summary>
    /// The game's five actions. Keyboard and mouse: move on WASD and the arrows, look on the mouse
    /// delta (degrees per pixel <paramref name="mouseLookScale"/>), jump Space, sprint Left Shift,
    /// attack the left mouse button. Gamepad: move on the left stick, look on the right stick
    /// (up looks up, <paramref name="stickLookScale"/> at full tilt), jump the south button, sprint
    /// the left shoulder, attack the west button.
    /// </summary>
    public static ActionMap CreatePlayerDefault(float mouseLookScale = 0.1f, float stickLookScale = 120f)
    {
        var map = new ActionMap();
        map.Add(new InputAction("Move", InputActionKind.Vector))
            .Bind(InputBinding.Directions(Key.W, Key.S, Key.A, Key.D))
            .Bind(InputBinding.Directions(Key.Up, Key.Down, Key.Left, Key.Right))
            .Bind(InputBinding.ForLeftStick());
        map.Add(new InputAction("Look", InputActionKind.Vector))
            .Bind(InputBinding.ForMouseDelta(mouseLookScale))
            .Bind(InputBinding.ForRightStick(new Vector2(stickLookScale, -stickLookScale)));
        map.Add(new InputAction("Jump", InputActionKind.Button))
            .Bind(InputBinding.ForKey(Key.Space))
            .Bind(InputBinding.ForGamepadButton(GamepadButton.South));
        map.Add(new InputAction("Sprint", InputActionKind.Button))
            .Bind(InputBinding.ForKey(Key.LeftShift))
            .Bind(InputBinding.ForGamepadButton(GamepadButton.LeftShoulder));
        map.Add(new InputAction("Attack", InputActionKind.Button))
            .Bind(InputBinding.ForMouseButton(MouseButton.Left))
            .Bind(InputBinding.ForGamepadButton(GamepadButton.West));
        return map;
    }

    public InputAction Add(InputAction action)
    {
        actions.Add(action);
        return action;
    }

    public InputAction? Find(string name)
    {
        foreach (var action in actions)
        {
            if (action.Name == name)
            {
                return action;
            }
        }

        return null;
    }
}
