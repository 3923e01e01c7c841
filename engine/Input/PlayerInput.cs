using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Reads an action map in each frame's input stage and sends each action's message ("OnMove",
/// "OnJump", ...) with an <see cref="InputValue"/> to the [Callable] methods of its object's
/// components whenever the value changes: a value returning to zero is sent, a button on press and on
/// release. The control scheme is the kind of device used last.
/// </summary>
public sealed class PlayerInput : Component
{
    private ActionMap? actions;
    private InputValue[] values = Array.Empty<InputValue>();
    private Vector2[] sent = Array.Empty<Vector2>();

    /// <summary>The map read; the default player map unless set before the component is enabled.</summary>
    public ActionMap Actions
    {
        get => actions ??= ActionMap.CreatePlayerDefault();
        set
        {
            actions = value;
            values = Array.Empty<InputValue>();
        }
    }

    /// <summary>"KeyboardMouse" or "Gamepad", whichever was used last (keyboard and mouse until a gamepad is).</summary>
    public string CurrentControlScheme =>
        Runtime.Input.LastGamepadFrame > Runtime.Input.LastKeyboardMouseFrame ? ControlScheme.Gamepad : ControlScheme.KeyboardMouse;

    /// <summary>The last value sent for an action, by name; zero for an unknown one.</summary>
    public Vector2 LastValue(string actionName)
    {
        for (int i = 0; i < values.Length; i++)
        {
            if (values[i].Action.Name == actionName)
            {
                return sent[i];
            }
        }

        return Vector2.Zero;
    }

    protected internal override void OnEnabled() => Runtime.RegisterPlayerInput(this);

    protected internal override void OnDisabled() => Runtime.UnregisterPlayerInput(this);

    protected internal override void OnCopied(Component source)
    {
        values = Array.Empty<InputValue>();
        sent = Array.Empty<Vector2>();
    }

    internal void Step()
    {
        var map = Actions;
        if (values.Length != map.Actions.Count)
        {
            values = new InputValue[map.Actions.Count];
            sent = new Vector2[map.Actions.Count];
            for (int i = 0; i < values.Length; i++)
            {
                values[i] = new InputValue(map.Actions[i]);
            }
        }

        var input = Runtime.Input;
        string scheme = CurrentControlScheme;
        for (int i = 0; i < values.Length; i++)
        {
            var action = values[i].Action;
            var value = action.Read(input, scheme);
            if (value == sent[i])
            {
                continue;
            }

            sent[i] = value;
            values[i].Vector = value;
            Runtime.Calls.SendToObject(Object, action.MessageName, values[i]);
            if (IsGone)
            {
                return;
            }
        }
    }
}
