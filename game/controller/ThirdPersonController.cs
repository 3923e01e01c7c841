/*
 * Drives the player from the TollmarkInputs on the same object: each frame the input becomes one
 * CharacterController.Move call, and the late frame turns the camera's follow target. OnStart
 * caches the components and animator parameter ids that the frame methods need. Within a frame the
 * order matters: JumpAndGravity sets the vertical velocity, GroundedCheck probes the floor, and
 * Move spends that velocity together with the horizontal speed. Attack stands apart from this loop
 * and times its camera shake through delayed calls made by method name.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Moves the player's capsule relative to the camera's heading, feeds the character's animator,
/// turns the camera's follow target from look input, and starts the attack with a short camera shake.
/// </summary>
public sealed class ThirdPersonController : Component
{
    public FollowCamera? Cam;
    public float MoveSpeed = 2.0f;
    public float SprintSpeed = 5.335f;
    public float RotationSmoothTime = 0.12f;
    public float SpeedChangeRate = 10f;
    public AudioClip? LandingAudioClip;
    public List<AudioClip> FootstepAudioClips = new();
    public float FootstepAudioVolume = 0.5f;
    public float JumpHeight = 1.2f;
    public float Gravity = -15f;
    public float JumpTimeout = 0.5f;
    public float FallTimeout = 0.15f;
    public bool Grounded = true;
    /// <summary>
    /// Subtracted from the height in GroundedCheck, so this negative value raises the sphere: its
    /// centre sits 0.14 above the object's position and, with radius 0.28, it reaches 0.14 below.
    /// </summary>
    public float GroundedOffset = -0.14f;
    public float GroundedRadius = 0.28f;
    public int GroundLayers;
    public SceneObject? CameraFollowTarget;
    public float TopClamp = 70f;
    public float BottomClamp = -30f;
    /// <summary>
    /// Added to the pitch after clamping, so the target can tilt past TopClamp and BottomClamp by
    /// this many degrees.
    /// </summary>
    public float CameraAngleOverride;
    public bool LockCameraPosition;

    /// <summary>
    /// Compared with a squared length, so look input shorter than 0.1 is ignored.
    /// </summary>
    private const float _threshold = 0.01f;

    private float _followTargetYaw;
    private float _followTargetPitch;
    private float _speed;
    private float _animationBlend;
    /// <summary>
    /// Heading in degrees that Move travels along; it is kept when input stops, so the player slows
    /// down in the last direction.
    /// </summary>
    private float _targetRotation;
    private float _rotationVelocity;
    private float _verticalVelocity;
    private float _terminalVelocity = 53f;
    private float _jumpTimeoutDelta;
    private float _fallTimeoutDelta;
    private int _animIDSpeed;
    private int _animIDGrounded;
    private int _animIDJump;
    private int _animIDFreeFall;
    private int _animIDMotionSpeed;
    private PlayerInput? _playerInput;
    private Animator? _animator;
    private CharacterController? _controller;
    private TollmarkInputs? _input;
    private SceneObject? _mainCamera;
    private bool _hasAnimator;
    /// <summary>
    /// One flag for both reports, in HasScenePieces and in CameraYaw, so at most one message is
    /// logged per component.
    /// </summary>
    private bool missingPieceLogged;

    private bool IsCurrentDeviceMouse => _playerInput is not null && _playerInput.CurrentControlScheme == "KeyboardMouse";

    protected override void OnCreated()
    {
        if (_mainCamera is null)
        {
            _mainCamera = Runtime.Objects.FindWithTag("MainCamera");
        }
    }

    protected override void OnStart()
    {
        // Starting from the target's own yaw keeps the first late frame from swinging the camera
        // round; the pitch starts at 0.
        if (CameraFollowTarget is not null)
        {
            _followTargetYaw = CameraFollowTarget.Transform.EulerAngles.Y;
        }

        _animator = GetComponent<Animator>();
        _hasAnimator = _animator is not null;
        // Controller and input are looked up only here, so adding them later does not get the
        // player moving.
        _controller = GetComponent<CharacterController>();
        _input = GetComponent<TollmarkInputs>();
        _playerInput = GetComponent<PlayerInput>();

        _animIDSpeed = Animator.ParameterId("Speed");
        _animIDGrounded = Animator.ParameterId("Grounded");
        _animIDJump = Animator.ParameterId("Jump");
        _animIDFreeFall = Animator.ParameterId("FreeFall");
        _animIDMotionSpeed = Animator.ParameterId("MotionSpeed");

        _jumpTimeoutDelta = JumpTimeout;
        _fallTimeoutDelta = FallTimeout;
    }

    protected override void OnFrame()
    {
        // Looked up every frame so that an animator added, swapped or removed after the start is
        // followed.
        _animator = GetComponent<Animator>();
        _hasAnimator = _animator is not null;
        if (!HasScenePieces())
        {
            return;
        }

        // JumpAndGravity comes before Move, which spends the vertical velocity it sets.
        // GroundedCheck hands the sphere test's result to the animator before Grounded is put back
        // to true, so the next JumpAndGravity starts from true.
        JumpAndGravity();
        GroundedCheck();
        Move();
        Grounded = true;
    }

    protected override void OnLateFrame()
    {
        if (_input is null || CameraFollowTarget is null)
        {
            return;
        }

        if (_input.look.LengthSquared() >= _threshold && !LockCameraPosition)
        {
            // A mouse reports the distance moved since the last frame, while a stick reports a
            // held deflection; the stick must be scaled by time, or its turning speed would follow
            // the frame rate.
            float multiplier = IsCurrentDeviceMouse ? 1f : Time.Delta;
            _followTargetYaw += _input.look.X * multiplier;
            _followTargetPitch += _input.look.Y * multiplier;
        }

        // With these limits the call only wraps: 365 becomes 5, so the yaw does not grow without
        // end.
        _followTargetYaw = ClampAngle(_followTargetYaw, float.MinValue, float.MaxValue);
        _followTargetPitch = ClampAngle(_followTargetPitch, BottomClamp, TopClamp);
        CameraFollowTarget.Transform.Rotation = MathX.FromEulerDegrees(_followTargetPitch + CameraAngleOverride, _followTargetYaw, 0f);
    }

    /// <summary>Starts the attack animation and schedules the camera shake; works while disabled too.</summary>
    [Callable]
    public void Attack()
    {
        // The gain goes up 0.15 s after the attack starts and back to 0 another 0.15 s later, in
        // ShakeDelay. The callbacks are named by string, so renaming one means changing its call
        // too.
        CallLater("CameraShake", 0.15f);
        if (_hasAnimator)
        {
            _animator!.SetTrigger("Attack");
        }
    }

    [Callable]
    private void CameraShake()
    {
        SetShakeGain(0.3f);
        CallLater("ShakeDelay", 0.15f);
    }

    [Callable]
    private void ShakeDelay() => SetShakeGain(0f);

    [Callable]
    private void OnFootstep(AnimationEventInfo animationEvent)
    {
        // Clips blended in at a tenth or less stay silent, so a barely weighted animation adds no
        // steps of its own.
        if (animationEvent.Weight > 0.1f && FootstepAudioClips.Count > 0 && _controller is not null)
        {
            int index = Runtime.Random.Range(0, FootstepAudioClips.Count);
            Runtime.Audio.PlayClipAtPoint(FootstepAudioClips[index], Transform.TransformPoint(_controller.Center), FootstepAudioVolume);
        }
    }

    [Callable]
    private void OnLand(AnimationEventInfo animationEvent)
    {
        if (animationEvent.Weight > 0.5f && LandingAudioClip is not null && _controller is not null)
        {
            Runtime.Audio.PlayClipAtPoint(LandingAudioClip, Transform.TransformPoint(_controller.Center), FootstepAudioVolume);
        }
    }

    private static float ClampAngle(float lfAngle, float lfMin, float lfMax)
    {
        // One turn is added or removed per call, which is enough while the angle moves less than
        // 360 degrees between calls.
        if (lfAngle < -360f)
        {
            lfAngle += 360f;
        }

        if (lfAngle > 360f)
        {
            lfAngle -= 360f;
        }

        return MathX.Clamp(lfAngle, lfMin, lfMax);
    }

    private bool HasScenePieces()
    {
        if (_controller is not null && _input is not null)
        {
            return true;
        }

        // Without its capsule or input state the controller cannot work; say so once, not every frame.
        if (!missingPieceLogged)
        {
            missingPieceLogged = true;
            Log.Error($"{Object.Name}: the third-person controller needs a character controller and TollmarkInputs on its object.");
        }

        return false;
    }

    private void GroundedCheck()
    {
        var position = Transform.Position;
        var spherePosition = new Vector3(position.X, position.Y - GroundedOffset, position.Z);
        Grounded = Runtime.Physics.CheckSphere(spherePosition, GroundedRadius, GroundLayers, includeTriggers: false);
        if (_hasAnimator)
        {
            _animator!.SetBool(_animIDGrounded, Grounded);
        }
    }

    private void JumpAndGravity()
    {
        var input = _input!;
        float dt = Time.Delta;
        if (Grounded)
        {
            _fallTimeoutDelta = FallTimeout;
            if (_hasAnimator)
            {
                // Both flags are lowered before the jump below may raise Jump again, so the frame
                // of take-off ends with it set.
                _animator!.SetBool(_animIDJump, false);
                _animator.SetBool(_animIDFreeFall, false);
            }

            if (_verticalVelocity < 0f)
            {
                // Stops gravity from piling up while Grounded holds, yet still presses the capsule
                // down. At 60 frames a second the gravity step below makes it -2.25 for this
                // frame's Move.
                _verticalVelocity = -2f;
            }

            // The wait starts at JumpTimeout in OnStart, so a jump asked for in the first half
            // second is not acted on until the timer has run down.
            if (input.jump && _jumpTimeoutDelta <= 0f)
            {
                // Launch speed that just reaches JumpHeight: sqrt(2 × 15 × 1.2) = 6 units a
                // second. Gravity has to be negative, since a positive value makes the root not a
                // number.
                _verticalVelocity = MathF.Sqrt(JumpHeight * -2f * Gravity);
                if (_hasAnimator)
                {
                    _animator!.SetBool(_animIDJump, true);
                }
            }

            if (_jumpTimeoutDelta >= 0f)
            {
                _jumpTimeoutDelta -= dt;
            }
        }
        else
        {
            _jumpTimeoutDelta = JumpTimeout;
            if (_fallTimeoutDelta >= 0f)
            {
                _fallTimeoutDelta -= dt;
            }
            else if (_hasAnimator)
            {
                _animator!.SetBool(_animIDFreeFall, true);
            }

            input.jump = false;
        }

        if (_verticalVelocity < _terminalVelocity)
        {
            _verticalVelocity += Gravity * dt;
        }
    }

    private void Move()
    {
        var input = _input!;
        var controller = _controller!;
        float dt = Time.Delta;
        bool noInput = input.move.LengthSquared() < 9.99999944e-11f;

        float targetSpeed = input.sprint ? SprintSpeed : MoveSpeed;
        if (noInput)
        {
            targetSpeed = 0f;
        }

        var velocity = controller.Velocity;
        float currentHorizontalSpeed = new Vector3(velocity.X, 0f, velocity.Z).Length();
        const float speedOffset = 0.1f;
        float inputMagnitude = input.analogMovement ? input.move.Length() : 1f;
        float t = MathX.Clamp01(dt * SpeedChangeRate);

        // Eases from the capsule's measured speed, so being stopped by a wall also lowers the
        // speed it builds on. From rest towards 2 at 60 frames a second, t is 0.167 and the first
        // step gives 0.333. Within 0.1 of the target the speed jumps to it instead of creeping
        // closer.
        if (currentHorizontalSpeed < targetSpeed - speedOffset || currentHorizontalSpeed > targetSpeed + speedOffset)
        {
            _speed = currentHorizontalSpeed + (targetSpeed * inputMagnitude - currentHorizontalSpeed) * t;
            _speed = MathX.Round(_speed * 1000f) / 1000f;
        }
        else
        {
            _speed = targetSpeed;
        }

        // Follows the wanted speed, not the measured one, and drops to exactly 0 near the end
        // instead of trailing a tiny remainder.
        _animationBlend += (targetSpeed - _animationBlend) * t;
        if (_animationBlend < 0.01f)
        {
            _animationBlend = 0f;
        }

        var inputDirection = MathX.Normalized(new Vector3(input.move.X, 0f, input.move.Y));
        if (!noInput)
        {
            // Atan2(x, z) measures from forward: stick right gives 90, and with the camera at 30
            // the player heads for 120.
            _targetRotation = MathF.Atan2(inputDirection.X, inputDirection.Z) * MathX.Rad2Deg + CameraYaw();
            float current = Transform.EulerAngles.Y;
            float rotation = MathX.SmoothDampAngle(current, _targetRotation, ref _rotationVelocity, RotationSmoothTime, dt);
            Transform.Rotation = MathX.FromEulerDegrees(0f, rotation, 0f);
        }

        // Travel takes the target heading at once, while the body is still turning towards it
        // through SmoothDampAngle.
        var targetDirection = Vector3.Transform(Vector3.UnitZ, MathX.FromEulerDegrees(0f, _targetRotation, 0f));
        controller.Move(targetDirection * (_speed * dt) + new Vector3(0f, _verticalVelocity, 0f) * dt);

        if (_hasAnimator)
        {
            _animator!.SetFloat(_animIDSpeed, _animationBlend);
            _animator.SetFloat(_animIDMotionSpeed, inputMagnitude);
        }
    }

    private float CameraYaw()
    {
        if (_mainCamera is { IsGone: false })
        {
            return _mainCamera.Transform.EulerAngles.Y;
        }

        // A lost camera leaves movement world-relative; reported once.
        if (!missingPieceLogged)
        {
            missingPieceLogged = true;
            Log.Warning($"{Object.Name}: no camera tagged \"MainCamera\"; moving relative to the world.");
        }

        return 0f;
    }

    private void SetShakeGain(float gain)
    {
        // The delayed shake calls can arrive after the camera was destroyed, hence the second
        // test.
        if (Cam is not null && !Cam.IsGone)
        {
            Cam.Noise.AmplitudeGain = gain;
        }
    }
}
