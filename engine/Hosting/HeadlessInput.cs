/*
 * Setters store device state in arrays, counters and properties, and Poll copies it into the
 * runtime's InputState. Held buttons, sticks, mouse position and touches persist from poll to poll
 * until set again, while press counts and mouse movement are used up by the poll that delivers
 * them. Counting presses apart from held state lets a tap that starts and ends between two polls
 * still be reported.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>Input that tests set; the next platform poll hands it to the runtime like a real device.</summary>
public sealed class HeadlessInput : IInputBackend
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly int[] keyPresses = new int[(int)Key.Count];
    private readonly int[] mousePresses = new int[3];
    private readonly int[] padPresses = new int[(int)GamepadButton.Count];
    private readonly List<Touch> touches = new();
    private Vector2 pendingMouseDelta;

    public Vector2 MousePosition { get; set; }

    public Vector2 LeftStick { get; set; }

    public Vector2 RightStick { get; set; }

    public bool GamepadConnected { get; set; }

    public void SetKey(Key key, bool down) => Set(keys, keyPresses, (int)key, down);

    public void SetMouseButton(MouseButton button, bool down) => Set(mouse, mousePresses, (int)button, down);

    public void SetGamepadButton(GamepadButton button, bool down) => Set(pad, padPresses, (int)button, down);

    /// <summary>A press and its release both before the next poll, as a quick tap in a slow frame.</summary>
    public void PressAndRelease(Key key) => keyPresses[(int)key]++;

    public void PressAndRelease(MouseButton button) => mousePresses[(int)button]++;

    public void PressAndRelease(GamepadButton button) => padPresses[(int)button]++;

    /// <summary>
    /// Counts a press only on the change from up to down, so setting true twice adds one; true,
    /// false, true before a poll leaves a count of 2 with the button down.
    /// </summary>
    private static void Set(bool[] state, int[] presses, int index, bool down)
    {
        if (down && !state[index])
        {
            presses[index]++;
        }

        state[index] = down;
    }

    /// <summary>Puts a finger down, or moves it, from the next poll on.</summary>
    public void SetTouch(int id, Vector2 position)
    {
        // Dropping the old entry first keeps one touch per id, so moving a finger does not add a
        // second.
        ReleaseTouch(id);
        touches.Add(new Touch(id, position));
    }

    /// <summary>Lifts a finger from the next poll on.</summary>
    public void ReleaseTouch(int id)
    {
        // Runs backwards so that RemoveAt shifts only entries already visited; an unknown id
        // changes nothing.
        for (int i = touches.Count - 1; i >= 0; i--)
        {
            if (touches[i].Id == id)
            {
                touches.RemoveAt(i);
            }
        }
    }

    /// <summary>Mouse movement delivered with the next poll only.</summary>
    public void MoveMouse(Vector2 delta)
    {
        // Moves add up until the poll: (3, 0) then (2, 1) deliver (5, 1). Setting MousePosition
        // directly adds no delta.
        pendingMouseDelta += delta;
        MousePosition += delta;
    }

    public void Poll(InputState state)
    {
        // Starts at 1, so key index 0 is not delivered; mouse and gamepad buttons start at 0.
        for (int i = 1; i < keys.Length; i++)
        {
            state.SetKey((Key)i, keys[i]);
            // Counts down to zero, so the next poll does not report these presses again.
            for (; keyPresses[i] > 0; keyPresses[i]--)
            {
                state.NotePress((Key)i);
            }
        }

        for (int i = 0; i < mouse.Length; i++)
        {
            state.SetMouseButton((MouseButton)i, mouse[i]);
            for (; mousePresses[i] > 0; mousePresses[i]--)
            {
                state.NotePress((MouseButton)i);
            }
        }

        for (int i = 0; i < pad.Length; i++)
        {
            state.SetGamepadButton((GamepadButton)i, pad[i]);
            for (; padPresses[i] > 0; padPresses[i]--)
            {
                state.NotePress((GamepadButton)i);
            }
        }

        state.MousePosition = MousePosition;
        state.MouseDelta = pendingMouseDelta;
        pendingMouseDelta = Vector2.Zero;
        state.LeftStick = LeftStick;
        state.RightStick = RightStick;
        state.GamepadConnected = GamepadConnected;
        foreach (var touch in touches)
        {
            state.AddTouch(touch.Id, touch.Position);
        }
    }
}
