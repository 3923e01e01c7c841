/*
 * Checks how PlayerInput turns device state into messages on the components beside it. Each test
 * sets device state, steps the host, and compares the full ordered list that the Inputs component
 * wrote down. Because whole lists are compared, a repeated, missing or reordered message fails the
 * test as surely as a wrong value.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Input;

public sealed class PlayerInputTests
{
    private sealed class Inputs : Component
    {
        /// <summary>
        /// Shared by all handlers, so it keeps the order across different actions.
        /// </summary>
        public readonly List<string> Messages = new();

        /// <summary>
        /// Three decimals hide float noise, so 0.70710 reads 0.707, and the invariant culture keeps
        /// the decimal point the same on every machine.
        /// </summary>
        [Callable]
        private void OnMove(InputValue value) => Messages.Add(FormattableString.Invariant($"Move {value.Vector.X:0.###} {value.Vector.Y:0.###}"));

        [Callable]
        private void OnLook(InputValue value) => Messages.Add(FormattableString.Invariant($"Look {value.Vector.X:0.###} {value.Vector.Y:0.###}"));

        [Callable]
        private void OnJump(InputValue value) => Messages.Add("Jump " + value.IsPressed);

        [Callable]
        private void OnSprint(InputValue value) => Messages.Add("Sprint " + value.IsPressed);

        [Callable]
        private void OnAttack(InputValue value) => Messages.Add("Attack " + value.IsPressed);
    }

    /// <summary>
    /// Steps one frame before returning, so the components are already running when a test sets its
    /// first input. That frame must send nothing, or every expected list would be off.
    /// </summary>
    private static (HeadlessHost Host, PlayerInput Player, Inputs Inputs) Build()
    {
        var host = new HeadlessHost(rethrow: true);
        var obj = host.Runtime.CreateObject("Player");
        var player = obj.AddComponent<PlayerInput>();
        var inputs = obj.AddComponent<Inputs>();
        host.Step();
        return (host, player, inputs);
    }

    [Fact]
    public void ButtonsAreSentOnPressAndOnReleaseOnly()
    {
        var (host, _, inputs) = Build();

        host.SetKey(Key.Space, true);
        host.StepFrames(5);
        host.SetKey(Key.Space, false);
        host.StepFrames(5);
        host.InputDevice.SetMouseButton(MouseButton.Left, true);
        host.Step();
        host.InputDevice.SetMouseButton(MouseButton.Left, false);
        host.SetKey(Key.LeftShift, true);
        host.Step();

        // Five held frames give one "Jump True". In the last frame the mouse release was set
        // before Shift, yet Sprint comes first: messages within a frame do not follow the order of
        // the device calls.
        Assert.Equal(new[] { "Jump True", "Jump False", "Attack True", "Sprint True", "Attack False" }, inputs.Messages);
    }

    [Fact]
    public void MovementIsSentOnEveryChangeAndOnTheReturnToZero()
    {
        var (host, _, inputs) = Build();

        host.SetKey(Key.W, true);
        host.StepFrames(3);
        host.SetKey(Key.D, true);
        host.Step();
        // Both releases and the new key fall in one frame, so just the net change is sent:
        // straight from the diagonal to -1 0, with no zero between.
        host.SetKey(Key.W, false);
        host.SetKey(Key.D, false);
        host.SetKey(Key.Left, true);
        host.Step();
        host.SetKey(Key.Left, false);
        host.StepFrames(3);

        // Two keys give a vector of length 1, not 1.414: each part is 1/√2 = 0.707.
        Assert.Equal(new[] { "Move 0 1", "Move 0.707 0.707", "Move -1 0", "Move 0 0" }, inputs.Messages);
    }

    [Fact]
    public void MouseLookIsSentWhileTheMouseMovesAndZeroWhenItStops()
    {
        var (host, _, inputs) = Build();

        host.InputDevice.MoveMouse(new Vector2(30, -10));
        host.Step();
        host.Step();

        // Mouse movement is scaled by 0.1, so (30, -10) becomes (3, -1). The still frame must send
        // a zero, or a receiver that stores the last value would keep turning.
        Assert.Equal(new[] { "Look 3 -1", "Look 0 0" }, inputs.Messages);
    }

    [Fact]
    public void TheControlSchemeFollowsTheDeviceUsedLast()
    {
        var (host, player, inputs) = Build();
        Assert.Equal(ControlScheme.KeyboardMouse, player.CurrentControlScheme);

        host.InputDevice.LeftStick = new Vector2(0f, 1f);
        host.Step();
        Assert.Equal(ControlScheme.Gamepad, player.CurrentControlScheme);
        host.InputDevice.SetGamepadButton(GamepadButton.South, true);
        host.Step();

        // The pad is let go before the key is pressed, so the stick no longer competes with A for
        // the move value.
        host.InputDevice.LeftStick = Vector2.Zero;
        host.InputDevice.SetGamepadButton(GamepadButton.South, false);
        host.Step();
        host.SetKey(Key.A, true);
        host.Step();
        Assert.Equal(ControlScheme.KeyboardMouse, player.CurrentControlScheme);

        Assert.Equal(new[] { "Move 0 1", "Jump True", "Move 0 0", "Jump False", "Move -1 0" }, inputs.Messages);
    }

    [Fact]
    public void TheRightStickLooksInDegreesPerSecondWithUpLookingUp()
    {
        var (host, _, inputs) = Build();

        host.InputDevice.RightStick = new Vector2(0f, 1f);
        host.Step();

        // The sign is flipped, and 120 is a rate: it arrives whole after one short frame, so the
        // receiver has to multiply by the frame time.
        Assert.Equal(new[] { "Look 0 -120" }, inputs.Messages);
    }

    [Fact]
    public void ADisabledPlayerInputSendsNothing()
    {
        var (host, player, inputs) = Build();
        // Disabled before the key goes down, so neither the press nor the held frame after it may
        // get through.
        player.Enabled = false;

        host.SetKey(Key.Space, true);
        host.StepFrames(2);

        Assert.Empty(inputs.Messages);
    }
}
