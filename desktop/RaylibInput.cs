using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;
using GamepadButton = MarketBrawl.Engine.GamepadButton;
using MouseButton = MarketBrawl.Engine.MouseButton;

namespace MarketBrawl.Desktop;

/// <summary>Keyboard, mouse and the first gamepad from Raylib into the engine's input state.</summary>
public sealed class RaylibInput : IInputBackend
{
    private const float StickDeadZone = 0.15f;

    private static readonly KeyboardKey[] KeyMap = BuildKeyMap();
    private static readonly Dictionary<KeyboardKey, Key> KeyOf = BuildReverseMap();

    private static readonly MouseButton[] MouseButtons = { MouseButton.Left, MouseButton.Right, MouseButton.Middle };

    // Each press one by one, so a click shorter than a frame still counts; absent off X.
    private readonly X11ButtonPresses? mousePresses = X11ButtonPresses.Open();
    // The same for the first gamepad, where its event device can be read.
    private readonly EvdevGamepad? padEvents = EvdevGamepad.Open();
    private readonly RaylibWindow? window;
    private bool wasFocused = true;
    private int quietMouseFrames;

    /// <param name="window">Tells when the cursor was locked, so its jump to the centre is not read as a look.</param>
    public RaylibInput(RaylibWindow? window = null) => this.window = window;

    private static readonly (GamepadButton Engine, Raylib_cs.GamepadButton Pad)[] PadMap =
    {
        (GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (GamepadButton.LeftTrigger, Raylib_cs.GamepadButton.LeftTrigger2),
        (GamepadButton.RightTrigger, Raylib_cs.GamepadButton.RightTrigger2),
        (GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (GamepadButton.Select, Raylib_cs.GamepadButton.MiddleLeft),
        (GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
    };

    public void Poll(InputState state)
    {
        for (int i = 1; i < KeyMap.Length; i++)
        {
            var key = KeyMap[i];
            state.SetKey((Key)i, key != KeyboardKey.Null && Raylib.IsKeyDown(key));
        }

        // Raylib queues every key press since its last event poll, also those already released.
        for (int pressed = Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib.GetKeyPressed())
        {
            if (KeyOf.TryGetValue((KeyboardKey)pressed, out var key))
            {
                state.NotePress(key);
            }
        }

        bool focused = Raylib.IsWindowFocused();
        if (mousePresses is not null)
        {
            mousePresses.Drain();

            // Raw presses come from the whole screen: only those while the pointer is ours count.
            bool ours = focused && (Raylib.IsCursorOnScreen() || Raylib.IsCursorHidden());
            for (int i = 0; i < MouseButtons.Length; i++)
            {
                state.SetMouseButton(MouseButtons[i], ours && mousePresses.IsDown(i));
                for (int n = mousePresses.Take(i); n > 0 && ours; n--)
                {
                    state.NotePress(MouseButtons[i]);
                }
            }
        }
        else
        {
            state.SetMouseButton(MouseButton.Left, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Left));
            state.SetMouseButton(MouseButton.Right, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Right));
            state.SetMouseButton(MouseButton.Middle, Raylib.IsMouseButtonDown(Raylib_cs.MouseButton.Middle));
        }

        state.MousePosition = Raylib.GetMousePosition();
        // The pointer jumps when the cursor is locked and when focus comes back; a frame or two of such
        // deltas would swing the camera, so they are dropped, as is pointer travel while another window has focus.
        if (window?.TakeCursorWarp() == true || (focused && !wasFocused))
        {
            quietMouseFrames = 2;
        }

        wasFocused = focused;
        var delta = Raylib.GetMouseDelta();
        if (quietMouseFrames > 0 || !focused)
        {
            quietMouseFrames = Math.Max(0, quietMouseFrames - 1);
            delta = Vector2.Zero;
        }

        state.MouseDelta = delta;
        state.MouseWheel = Raylib.GetMouseWheelMove();

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (pad)
        {
            padEvents?.Drain();
            for (int i = 0; i < PadMap.Length; i++)
            {
                var button = PadMap[i].Engine;
                if (padEvents is not null && padEvents.Knows(button))
                {
                    state.SetGamepadButton(button, padEvents.IsDown(button));
                    for (int n = padEvents.Take(button); n > 0; n--)
                    {
                        state.NotePress(button);
                    }
                }
                else
                {
                    state.SetGamepadButton(button, Raylib.IsGamepadButtonDown(0, PadMap[i].Pad));
                }
            }

            // Raylib's stick y grows downwards; the engine's grows upwards.
            state.LeftStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY)));
            state.RightStick = DeadZone(new Vector2(Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX), -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY)));
        }
        else
        {
            for (int i = 0; i < PadMap.Length; i++)
            {
                state.SetGamepadButton(PadMap[i].Engine, false);
            }

            state.LeftStick = Vector2.Zero;
            state.RightStick = Vector2.Zero;
        }

        // Raylib reports the mouse as a touch on desktops; the mouse pointer already covers it, so touches are left out.
    }

    private static Vector2 DeadZone(Vector2 stick) => stick.LengthSquared() < StickDeadZone * StickDeadZone ? Vector2.Zero : stick;

    private static Dictionary<KeyboardKey, Key> BuildReverseMap()
    {
        var reverse = new Dictionary<KeyboardKey, Key>();
        for (int i = 1; i < KeyMap.Length; i++)
        {
            if (KeyMap[i] != KeyboardKey.Null)
            {
                reverse[KeyMap[i]] = (Key)i;
            }
        }

        return reverse;
    }

    private static KeyboardKey[] BuildKeyMap()
    {
        var map = new KeyboardKey[(int)Key.Count];
        for (int i = 0; i < 26; i++)
        {
            map[(int)Key.A + i] = KeyboardKey.A + i;
        }

        for (int i = 0; i < 10; i++)
        {
            map[(int)Key.Digit0 + i] = KeyboardKey.Zero + i;
        }

        for (int i = 0; i < 12; i++)
        {
            map[(int)Key.F1 + i] = KeyboardKey.F1 + i;
        }

        map[(int)Key.Space] = KeyboardKey.Space;
        map[(int)Key.Enter] = KeyboardKey.Enter;
        map[(int)Key.Escape] = KeyboardKey.Escape;
        map[(int)Key.Tab] = KeyboardKey.Tab;
        map[(int)Key.Backspace] = KeyboardKey.Backspace;
        map[(int)Key.LeftShift] = KeyboardKey.LeftShift;
        map[(int)Key.RightShift] = KeyboardKey.RightShift;
        map[(int)Key.LeftControl] = KeyboardKey.LeftControl;
        map[(int)Key.RightControl] = KeyboardKey.RightControl;
        map[(int)Key.LeftAlt] = KeyboardKey.LeftAlt;
        map[(int)Key.RightAlt] = KeyboardKey.RightAlt;
        map[(int)Key.Up] = KeyboardKey.Up;
        map[(int)Key.Down] = KeyboardKey.Down;
        map[(int)Key.Left] = KeyboardKey.Left;
        map[(int)Key.Right] = KeyboardKey.Right;
        return map;
    }
}
