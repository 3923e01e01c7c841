/*
 * Checks the player controller from input to movement, camera, animation and sound, in a scene
 * made by Arena.Build. Tests of real keys and buttons add a PlayerInput, which passes device state
 * on to arena.Inputs; the others write to arena.Inputs or call the controller directly. Either way
 * the controller acts on that shared state as the host steps frames, and the results are read from
 * the transforms, animator parameters, camera noise and audio backend.
 */
using System.Numerics;
using System.Reflection;
using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Game.Tests;

public class ControllerTests
{
    /// <summary>
    /// PlayerInput is added through the extra callback, while the arena is being built. Without it
    /// no device feeds the inputs, so values set by hand stay as they are.
    /// </summary>
    private static Arena WithPlayerInput() => Arena.Build(extra: a => a.Player.AddComponent<PlayerInput>());

    [Fact]
    public void WKeyWalksTheCharacterForwardAtTheRunSpeedAlongTheCameraHeading()
    {
        var arena = WithPlayerInput();
        arena.Host.SetKey(Key.W, true);

        arena.Host.StepFor(1f);

        var capsule = arena.Player.GetComponent<CharacterController>()!;
        Assert.Equal(new Vector2(0f, 1f), arena.Inputs.move);
        Assert.Equal(3f, new Vector3(capsule.Velocity.X, 0f, capsule.Velocity.Z).Length(), 3);
        // One second at 3 units a second would give 3 units, but the character first has to speed
        // up, so the distance falls between 2 and 3.
        Assert.InRange(arena.Player.Position.Z, 2f, 3f);
        Assert.InRange(MathF.Abs(arena.Player.Position.X), 0f, 0.01f);
        Assert.True(arena.PlayerAnimator.GetBool("Grounded"));
        Assert.Equal(3f, arena.PlayerAnimator.GetFloat("Speed"), 2);
        Assert.Equal(1f, arena.PlayerAnimator.GetFloat("MotionSpeed"));
    }

    [Fact]
    public void ReleasingTheStickSlowsTheCharacterAlongItsLastHeadingWithoutTurning()
    {
        var arena = WithPlayerInput();
        arena.Host.SetKey(Key.D, true);
        arena.Host.StepFor(1f);
        var rotation = arena.Player.Transform.Rotation;
        var before = arena.Player.Position;

        arena.Host.SetKey(Key.D, false);
        arena.Host.StepFor(1f);

        Assert.Equal(rotation, arena.Player.Transform.Rotation);
        // The character must still coast at least 0.05 after the key is released; an instant stop
        // would fail here. The rotation check above shows that zero input does not turn it towards
        // a default heading.
        Assert.True(arena.Player.Position.X > before.X + 0.05f);
        Assert.InRange(arena.Player.GetComponent<CharacterController>()!.Velocity.Length(), 0f, 0.05f);
        Assert.Equal(0f, arena.PlayerAnimator.GetFloat("Speed"));
    }

    /// <summary>
    /// Both arenas get the same stick value of 0.5. Without analog movement its size is ignored and
    /// MotionSpeed is 1; with it MotionSpeed is 0.5, and the distance must drop below three
    /// quarters of the digital one.
    /// </summary>
    [Fact]
    public void AHalfDeflectedStickStillMovesAtFullSpeedUnlessMovementIsAnalog()
    {
        var arena = Arena.Build();
        arena.Inputs.MoveInput(new Vector2(0f, 0.5f));
        arena.Host.StepFor(1f);
        Assert.Equal(1f, arena.PlayerAnimator.GetFloat("MotionSpeed"));
        float digital = arena.Player.Position.Z;

        var analog = Arena.Build();
        analog.Inputs.analogMovement = true;
        analog.Inputs.MoveInput(new Vector2(0f, 0.5f));
        analog.Host.StepFor(1f);

        Assert.Equal(0.5f, analog.PlayerAnimator.GetFloat("MotionSpeed"));
        Assert.True(analog.Player.Position.Z < digital * 0.75f);
    }

    [Fact]
    public void HoldingJumpKeepsTheCharacterRisingAfterTheFirstHalfSecond()
    {
        var arena = WithPlayerInput();
        // Half a second passes before the jump key goes down, so the character is settled on the
        // ground and ready to jump.
        arena.Host.StepFor(0.5f);
        arena.Host.SetKey(Key.Space, true);
        arena.Host.Step();
        // The height is taken after the first frame with the key held, so only steady rising is
        // measured. The expected climb is (6 - 0.234) * 0.5, about 2.88 units.
        float y0 = arena.Player.Position.Y;

        arena.Host.StepFor(0.5f);

        // 6 units per second of impulse less one frame of gravity, every frame the key is held.
        float expected = (6f - 15f / 64f) * 0.5f;
        Assert.InRange(arena.Player.Position.Y - y0, expected - 0.05f, expected + 0.05f);
        Assert.True(arena.Inputs.jump);
    }

    /// <summary>
    /// An input of 200 held for 2 seconds would go far past either limit. Euler angles are read
    /// back in the range 0 to 360, so the lower clamp of -30 is compared as 330.
    /// </summary>
    [Theory]
    [InlineData(0f, 200f, 70f)]
    [InlineData(0f, -200f, -30f)]
    public void TheCameraPitchStopsAtItsClamps(float yaw, float pitch, float expectedPitch)
    {
        var arena = Arena.Build();
        arena.Inputs.LookInput(new Vector2(yaw, pitch));

        arena.Host.StepFor(2f);

        var euler = arena.Controller.CameraFollowTarget!.Transform.EulerAngles;
        Assert.Equal(MathX.Wrap360(expectedPitch), euler.X, 2);
    }

    /// <summary>
    /// The threshold applies to the whole vector, not to one axis: (0.05, 0.05) has a length of
    /// about 0.07 and is ignored, while (0.1, 0) has a length of 0.1 and turns the camera.
    /// </summary>
    [Theory]
    [InlineData(0.05f, 0.05f, false)]
    [InlineData(0.1f, 0f, true)]
    public void LookInputBelowTheThresholdDoesNotTurnTheCamera(float x, float y, bool turns)
    {
        var arena = Arena.Build();
        arena.Inputs.LookInput(new Vector2(x, y));

        arena.Host.StepFor(1f);

        Assert.Equal(turns, arena.Controller.CameraFollowTarget!.Transform.EulerAngles.Y > 0.05f);
    }

    /// <summary>
    /// The same look value of 10 turns the camera 10 degrees in a frame with the mouse, but 10/64,
    /// about 0.156 degrees, with a gamepad, where it is scaled by the frame time.
    /// </summary>
    [Theory]
    [InlineData(true, 10f)]
    [InlineData(false, 10f / 64f)]
    public void WithTheMouseSchemeLookIsDegreesPerFrameOtherwisePerSecond(bool mouse, float degreesPerFrame)
    {
        var arena = WithPlayerInput();
        if (!mouse)
        {
            // Pressing a gamepad button makes PlayerInput change its control scheme. The button is
            // released again, with a step after each change so that the input is processed, before
            // the look is measured.
            arena.Host.InputDevice.SetGamepadButton(GamepadButton.East, true);
            arena.Host.Step();
            arena.Host.InputDevice.SetGamepadButton(GamepadButton.East, false);
            arena.Host.Step();
        }

        var input = arena.Player.GetComponent<PlayerInput>()!;
        Assert.Equal(mouse ? "KeyboardMouse" : "Gamepad", input.CurrentControlScheme);
        arena.Player.GetComponent<TollmarkInputs>()!.cursorInputForLook = false;
        arena.Inputs.LookInput(new Vector2(10f, 0f));
        // One frame runs before the first reading, so the difference covers exactly one frame of
        // steady look input.
        arena.Host.Step();
        float before = arena.Controller.CameraFollowTarget!.Transform.EulerAngles.Y;
        arena.Host.Step();

        Assert.Equal(degreesPerFrame, arena.Controller.CameraFollowTarget.Transform.EulerAngles.Y - before, 3);
    }

    [Fact]
    public void AnAttackShakesTheCameraFromPointFifteenToPointThirtySecondsAndOverlappingAttacksShareTheGain()
    {
        FollowCamera? cam = null;
        var arena = Arena.Build(extra: a =>
        {
            cam = a.Runtime.CreateObject("follow camera").AddComponent<FollowCamera>();
            a.Controller.Cam = cam;
        });
        var gains = new List<(float Time, float Gain)>();
        float start = arena.Runtime.Clock.GameTime;

        arena.Controller.Attack();
        Assert.True(arena.PlayerAnimator.GetBool("Attack"));
        for (int i = 0; i < 40; i++)
        {
            // The second attack comes after 6 frames, at about 0.094 seconds, so its own shake
            // would run from 0.244 to 0.394. The gain must nevertheless be 0 after 0.31, because
            // the end of the first shake clears the value that both share.
            if (i == 6)
            {
                arena.Controller.Attack();
            }

            arena.Host.Step();
            gains.Add((arena.Runtime.Clock.GameTime - start, cam!.Noise.AmplitudeGain));
        }

        foreach (var (time, gain) in gains)
        {
            // The frames around 0.15 and 0.30 are left unchecked, since a timer may fire a frame
            // to either side of its exact time.
            bool shaking = time >= 0.15f + 1f / 64f && time < 0.30f;
            bool still = time < 0.15f || time > 0.31f;
            if (shaking)
            {
                Assert.Equal(0.3f, gain);
            }
            else if (still)
            {
                Assert.Equal(0f, gain);
            }
        }
    }

    /// <summary>
    /// Enabled is false on the controller only. The button press still reaches Attack through
    /// PlayerInput, so switching the controller off does not block attacks.
    /// </summary>
    [Fact]
    public void AttackWorksWhileTheControllerIsSwitchedOff()
    {
        var arena = WithPlayerInput();
        arena.Controller.Enabled = false;

        arena.Host.InputDevice.SetMouseButton(MouseButton.Left, true);
        arena.Host.Step();

        Assert.True(arena.PlayerAnimator.GetBool("Attack"));
    }

    [Fact]
    public void ReleasingTheAttackButtonDoesNotAttackAgain()
    {
        var arena = WithPlayerInput();
        arena.Host.InputDevice.SetMouseButton(MouseButton.Left, true);
        arena.Host.Step();
        Assert.True(arena.PlayerAnimator.GetBool("Attack"));

        // The flag is cleared by hand because it is still set from the press; only then would a
        // second attack on release show up as true.
        arena.PlayerAnimator.SetBool("Attack", false);
        arena.Host.InputDevice.SetMouseButton(MouseButton.Left, false);
        arena.Host.Step();

        Assert.False(arena.PlayerAnimator.GetBool("Attack"));
    }

    /// <summary>
    /// The limits are strict: a footstep is silent at a weight of 0.1 and sounds at 0.11, a landing
    /// is silent at 0.5 and sounds at 0.51.
    /// </summary>
    [Theory]
    [InlineData("OnFootstep", 0.1f, 0)]
    [InlineData("OnFootstep", 0.11f, 1)]
    [InlineData("OnLand", 0.5f, 0)]
    [InlineData("OnLand", 0.51f, 1)]
    public void FootstepAndLandingSoundsNeedEnoughClipWeight(string method, float weight, int sounds)
    {
        var arena = Arena.Build();
        var clip = new AudioClip("step", new float[441], 44100);
        arena.Controller.FootstepAudioClips.Add(clip);
        arena.Controller.LandingAudioClip = clip;
        // The cast holds only while the headless runtime uses the silent backend, whose counter
        // stands in for hearing the sound. The count is compared with the one from before the
        // call, so earlier sounds do not matter.
        var backend = (NullAudioBackend)arena.Runtime.Audio.Backend;
        int before = backend.OneShotCount;

        // The handler is called by its name, as text, so renaming OnFootstep or OnLand breaks this
        // test at run time and not at compile time.
        arena.Runtime.Calls.Call(arena.Controller, method, EventWithWeight(arena.PlayerAnimator, weight));

        Assert.Equal(sounds, backend.OneShotCount - before);
    }

    /// <summary>
    /// Move, look, jump and sprint are stored in the input state, while AttackInput has to reach
    /// the controller, which shows in the animator's Attack flag.
    /// </summary>
    [Fact]
    public void TheOnScreenRelaysWriteTheInputState()
    {
        var arena = Arena.Build();
        var relay = arena.Runtime.CreateObject("controls").AddComponent<UICanvasControllerInput>();
        relay.tollmarkInputs = arena.Inputs;
        arena.Inputs.cursorInputForLook = false;

        relay.VirtualMoveInput(new Vector2(0.3f, -0.4f));
        relay.VirtualLookInput(new Vector2(2f, 1f));
        relay.VirtualJumpInput(true);
        relay.VirtualSprintInput(true);
        relay.AttackInput();

        Assert.Equal(new Vector2(0.3f, -0.4f), arena.Inputs.move);
        Assert.Equal(new Vector2(2f, 1f), arena.Inputs.look);
        Assert.True(arena.Inputs.jump);
        Assert.True(arena.Inputs.sprint);
        Assert.True(arena.PlayerAnimator.GetBool("Attack"));
    }

    /// <summary>
    /// Losing focus is enough to apply the setting: cursorLocked gives Locked or None on the next
    /// step. Pause is switched off so that the lock mode seen here is the one set by the inputs.
    /// </summary>
    [Theory]
    [InlineData(true, CursorLockMode.Locked)]
    [InlineData(false, CursorLockMode.None)]
    public void FocusChangesApplyTheCursorLock(bool locked, CursorLockMode expected)
    {
        var arena = Arena.Build();
        arena.Pause.Enabled = false;
        arena.Inputs.cursorLocked = locked;

        arena.Host.Focus = false;
        arena.Host.Step();

        Assert.Equal(expected, arena.Runtime.Cursor.LockMode);
    }

    /// <summary>An animation event as the animator hands it over, with a chosen clip weight.</summary>
    private static AnimationEventInfo EventWithWeight(Animator animator, float weight)
    {
        // The constructor taking an animator is not public, so reflection has to find it. If its
        // parameters change, this throws at run time instead of failing to compile.
        var info = (AnimationEventInfo)Activator.CreateInstance(typeof(AnimationEventInfo), BindingFlags.Instance | BindingFlags.NonPublic, null, new object[] { animator }, null)!;
        typeof(AnimationEventInfo).GetProperty(nameof(AnimationEventInfo.Weight))!.SetValue(info, weight);
        return info;
    }
}
