using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// This frame's device state, written by the input backend in the platform poll. Key-downs are the
/// keys that went down since the previous poll.
/// </summary>
public sealed class InputState
{
    private readonly bool[] held = new bool[(int)Key.Count];
    private readonly bool[] previous = new bool[(int)Key.Count];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mousePrevious = new bool[3];
    private readonly bool[] padHeld = new bool[(int)GamepadButton.Count];
    private readonly bool[] padPrevious = new bool[(int)GamepadButton.Count];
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

    public bool IsHeld(Key key) => held[(int)key];

    public bool WentDown(Key key) => held[(int)key] && !previous[(int)key];

    public bool WentUp(Key key) => !held[(int)key] && previous[(int)key];

    public bool IsHeld(MouseButton button) => mouseHeld[(int)button];

    public bool WentDown(MouseButton button) => mouseHeld[(int)button] && !mousePrevious[(int)button];

    public bool WentUp(MouseButton button) => !mouseHeld[(int)button] && mousePrevious[(int)button];

    public bool IsHeld(GamepadButton button) => padHeld[(int)button];

    public bool WentDown(GamepadButton button) => padHeld[(int)button] && !padPrevious[(int)button];

    public bool WentUp(GamepadButton button) => !padHeld[(int)button] && padPrevious[(int)button];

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

    public void SetKey(Key key, bool down) => held[(int)key] = down;

    public void SetMouseButton(MouseButton button, bool down) => mouseHeld[(int)button] = down;

    public void SetGamepadButton(GamepadButton button, bool down) => padHeld[(int)button] = down;

    /// <summary>Called before a poll: the current state becomes the previous one.</summary>
    internal void BeginPoll()
    {
        Array.Copy(held, previous, held.Length);
        Array.Copy(mouseHeld, mousePrevious, mouseHeld.Length);
        Array.Copy(padHeld, padPrevious, padHeld.Length);
        MouseDelta = Vector2.Zero;
        MouseWheel = 0;
        TouchCount = 0;
    }

    internal void EndPoll(long frame)
    {
        bool keyboardMouse = MouseDelta != Vector2.Zero || MouseWheel != 0;
        for (int i = 0; i < held.Length && !keyboardMouse; i++)
        {
            keyboardMouse |= held[i] != previous[i];
        }

        for (int i = 0; i < mouseHeld.Length && !keyboardMouse; i++)
        {
            keyboardMouse |= mouseHeld[i] != mousePrevious[i];
        }

        bool pad = LeftStick.LengthSquared() > 0.04f || RightStick.LengthSquared() > 0.04f;
        for (int i = 0; i < padHeld.Length && !pad; i++)
        {
            pad |= padHeld[i] != padPrevious[i];
        }

        if (keyboardMouse)
        {
            LastKeyboardMouseFrame = frame;
        }

        if (pad)
        {
            LastGamepadFrame = frame;
        }
    }
}
