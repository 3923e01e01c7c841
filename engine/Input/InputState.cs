using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// This frame's device state, written by the input backend in the platform poll. Key-downs are the
/// keys that went down since the previous poll.
/// A backend that also reports each press it saw (<see cref="NotePress(Key)"/>) gets taps shorter than
/// a frame counted: the press shows this frame and the release the next, so every press is seen in order.
/// </summary>
public sealed class InputState
{
    private readonly ButtonTrack keys = new((int)Key.Count);
    private readonly ButtonTrack mouse = new(3);
    private readonly ButtonTrack pad = new((int)GamepadButton.Count);
    private readonly Touch[] touches = new Touch[MaxTouches];

    /// <summary>At most this many touches are kept per frame; further ones are ignored.</summary>
    public const int MaxTouches = 10;

    /// <summary>Mouse position in screen pixels, origin top left.</summary>
    public Vector2 MousePosition { get; set; }

    /// <summary>Mouse movement since the previous poll, pixels.</summary>
    public Vector2 MouseDelta { get; set; }

    public float MouseWheel { get; set; }

    public bool GamepadConnected { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    /// <summary>Text typed since the previous poll.</summary>
    public string TypedText { get; set; } = string.Empty;

    /// <summary>Frame of the last keyboard or mouse use, and of the last gamepad use.</summary>
    public long LastKeyboardMouseFrame { get; internal set; } = -1;

    public long LastGamepadFrame { get; internal set; } = -1;

    public bool IsHeld(Key key) => keys.Held[(int)key];

    public bool WentDown(Key key) => keys.WentDown((int)key);

    public bool WentUp(Key key) => keys.WentUp((int)key);

    public bool IsHeld(MouseButton button) => mouse.Held[(int)button];

    public bool WentDown(MouseButton button) => mouse.WentDown((int)button);

    public bool WentUp(MouseButton button) => mouse.WentUp((int)button);

    public bool IsHeld(GamepadButton button) => pad.Held[(int)button];

    public bool WentDown(GamepadButton button) => pad.WentDown((int)button);

    public bool WentUp(GamepadButton button) => pad.WentUp((int)button);

    /// <summary>Touches down at this poll.</summary>
    public int TouchCount { get; private set; }

    public Touch GetTouch(int index) =>
        (uint)index < (uint)TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index));

    /// <summary>Reports one touch for this poll; the backend calls it once per finger down.</summary>
    public void AddTouch(int id, Vector2 position)
    {
        if (TouchCount < MaxTouches)
        {
            touches[TouchCount++] = new Touch(id, position);
        }
    }

    /// <summary>Whether the key is down now, as the device reports it.</summary>
    public void SetKey(Key key, bool down) => keys.Physical[(int)key] = down;

    public void SetMouseButton(MouseButton button, bool down) => mouse.Physical[(int)button] = down;

    public void SetGamepadButton(GamepadButton button, bool down) => pad.Physical[(int)button] = down;

    /// <summary>Reports one press seen since the previous poll, also one already released again.</summary>
    public void NotePress(Key key) => keys.Presses[(int)key]++;

    public void NotePress(MouseButton button) => mouse.Presses[(int)button]++;

    public void NotePress(GamepadButton button) => pad.Presses[(int)button]++;

    /// <summary>Called before a poll: the current state becomes the previous one.</summary>
    internal void BeginPoll()
    {
        keys.BeginPoll();
        mouse.BeginPoll();
        pad.BeginPoll();
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        TouchCount = 0;
    }

    internal void EndPoll(long frame)
    {
        bool keyboardMouse = keys.EndPoll() | mouse.EndPoll();
        keyboardMouse |= MouseDelta != Vector2.Zero || MouseWheel != 0;
        bool gamepad = pad.EndPoll();
        gamepad |= LeftStick.LengthSquared() > 0.04f || RightStick.LengthSquared() > 0.04f;

        if (keyboardMouse)
        {
            LastKeyboardMouseFrame = frame;
        }

        if (gamepad)
        {
            LastGamepadFrame = frame;
        }
    }
}
