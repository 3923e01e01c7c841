using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Poses a humanoid built by <see cref="HumanoidBuilder"/> from its animator every frame: the pose is
/// worked out right after the animator has stepped and written, with the other rigs' on several
/// threads, once every animator has. The pose follows the current state's name and normalised time, blended
/// into the next state's during a transition. Each copy gets its own idle variant and step phase so
/// crowds do not move in step. The rig owns its joints' local poses; a joint whose angles stand still
/// is not written again.
/// </summary>
public sealed partial class HumanoidRig : Component, IConcurrentAnimatorFollower, IPoseWriter
{
    public Animator? animator;
    public Transform? torso;
    public Transform? head;
    public Transform? leftArm;
    public Transform? rightArm;
    public Transform? leftLeg;
    public Transform? rightLeg;

    /// <summary>Which of the idle poses this figure uses; -1 picks one when it starts.</summary>
    public int idleVariant = -1;

    private const int IdleVariants = 4;
    private const float Tau = MathF.PI * 2f;

    private static readonly Dictionary<int, PoseKind> KindsByState = BuildKinds();
    private static readonly int SpeedId = Animator.ParameterId("Speed");
    private static readonly int IdleRandomId = Animator.ParameterId("IdleRandom");

    private AnimatorState? lastCurrent;
    private PoseKind currentKind;
    private Vector3 torsoRest;
    private Vector3 ownRest;
    private Quaternion ownRestRotation;
    private float phase;
    private bool hasSpeed;
    private bool hasIdleRandom;

    // What the joints were last set to, so a joint (or the whole figure) whose pose stands still is
    // not written again: an unwritten transform keeps its world matrix and its renderers' bounds.
    private BodyPose applied;
    private bool hasApplied;
    private bool started;
    private Animator? followed;

    // Whether the pose last worked out (prepared.Pose) waits to be written once every animator of the frame has stepped.
    private bool isQueued;

    // The figure's health bar, whose next turn is worked out once the pose is (see HealthBarBillboard.TurnAhead).
    private HealthBarBillboard? bar;
    private Transform? barTransform;
    private Transform? barParent;
    private Transform? barGrandparent;
    private AnimationSystem? poses;

    // The pose last worked out: on the worker that took a crowd's step until the rig is told to act
    // on it (hasPrepared), then until it is written (isQueued). One field for both keeps the rig small.
    private PreparedPose prepared;
    private bool hasPrepared;

    /// <summary>The pose of the current state, as chosen at the last late frame.</summary>
    public PoseKind CurrentPose => currentKind;

    public static PoseKind KindOf(string stateName) => KindsByState.TryGetValue(Animator.ParameterId(stateName), out var kind) ? kind : PoseKind.Idle;

    protected override void OnStart()
    {
        animator ??= GetComponent<Animator>() ?? GetComponentInParent<Animator>();
        if (torso is not null)
        {
            torsoRest = torso.LocalPosition;
        }

        ownRest = Transform.LocalPosition;
        ownRestRotation = Transform.LocalRotation;
        if (idleVariant < 0)
        {
            idleVariant = Runtime.Random.Range(0, IdleVariants);
        }

        phase = Runtime.Random.Value;
        bar = BarBeside();
        barTransform = bar?.Transform;
        barParent = barTransform?.Parent;
        barGrandparent = barParent?.Parent;
        hasSpeed = animator is not null && animator.HasParameter(SpeedId);
        hasIdleRandom = animator is not null && animator.HasParameter(IdleRandomId);
        started = true;
        Follow();
    }

    protected override void OnEnabled()
    {
        hasApplied = false;
        hasPrepared = false;
        if (started)
        {
            Follow();
        }
    }

    protected override void OnDisabled()
    {
        hasPrepared = false;
        followed?.RemoveFollower(this);
        followed = null;
    }

    protected override void OnCopied(Component source)
    {
        bar = null;
        barTransform = null;
        barParent = null;
        barGrandparent = null;
        poses = null;
        hasApplied = false;
        isQueued = false;
        hasPrepared = false;
        started = false;
        followed = null;
    }

    void IAnimatorFollower.AnimatorStepped(Animator stepped)
    {
        if (FollowsStep(stepped))
        {
            Pose(stepped);
        }
    }

    // With a crowd the two halves may run on worker threads: they read the animator and this rig only.
    // Asked right after the step, on the worker that took it, the rig works its pose out there and then,
    // while the animator is at hand; it is taken up when the rig is told to act, which may be only once
    // every animator has stepped. Until then nothing may read or change the animator without the step
    // being put back (and the rig told in turn) or the rig told first, so the pose is the one acting then gives.
    bool IConcurrentAnimatorFollower.FollowsStep(Animator stepped)
    {
        if (!FollowsStep(stepped))
        {
            return false;
        }

        hasPrepared = Prepare(stepped, ref prepared);
        return true;
    }

    void IConcurrentAnimatorFollower.FollowStep(Animator stepped)
    {
        if (hasPrepared && ReferenceEquals(stepped, animator) && prepared.Inputs.IdleVariant == idleVariant)
        {
            hasPrepared = false;
            Commit();
        }
        else
        {
            Pose(stepped);
        }

        // The figure has moved for this frame: its bar's next turn can be worked out here too, while
        // the bar still hangs where it was found (nothing the crowd's poses write lies above it).
        if (bar is not null && ReferenceEquals(barTransform!.Parent, barParent) && ReferenceEquals(barParent!.Parent, barGrandparent))
        {
            bar.TurnAhead(barTransform);
        }
    }

    private bool FollowsStep(Animator stepped) => ReferenceEquals(stepped, animator) && IsActiveAndEnabled;

    private void Follow()
    {
        if (!ReferenceEquals(followed, animator))
        {
            followed?.RemoveFollower(this);
            followed = animator;
        }

        followed?.AddFollower(this);
    }

    private void Pose(Animator anim)
    {
        hasPrepared = false;
        if (Prepare(anim, ref prepared))
        {
            Commit();
        }
    }

    // On a worker thread, with the other rigs: touches only this rig's joints and fields.
    void IPoseWriter.WritePose()
    {
        isQueued = false;
        Apply(prepared.Pose);
    }

    private BodyPose Evaluate(PoseKind kind, float t, float speed)
    {
        switch (kind)
        {
            case PoseKind.Walk:
                return Stride(t, 0.55f, 0.45f, 0.03f, 0.05f);
            case PoseKind.Run:
                return Stride(t, 0.95f, 0.9f, 0.06f, 0.28f);
            case PoseKind.Locomotion:
                {
                    float walk = MathX.Clamp01(speed / 2f);
                    float run = MathX.Clamp01((speed - 2f) / 3f);
                    if (walk <= 0f)
                    {
                        return Idle(t);
                    }

                    var stride = Stride(t, 0.55f + 0.4f * run, 0.45f + 0.45f * run, 0.03f + 0.03f * run, 0.05f + 0.23f * run);
                    return walk >= 1f ? stride : BodyPose.Lerp(Idle(t), stride, walk);
                }

            case PoseKind.Attack:
                return Swing(t);
            case PoseKind.Grab:
                return Reach(MathX.Clamp01(t / 0.35f), 0f);
            case PoseKind.Hold:
                return Reach(1f, MathF.Sin(t * Tau * 2f) * 0.08f);
            case PoseKind.Push:
                {
                    float shove = t < 0.4f ? t / 0.4f : 1f - (t - 0.4f) / 0.6f;
                    var p = Reach(shove, 0f);
                    p.TorsoPitch = -0.3f * shove;
                    return p;
                }

            case PoseKind.Death:
                return Death(t);
            case PoseKind.Jump:
                {
                    BodyPose p = default;
                    p.LeftArmPitch = p.RightArmPitch = -2.4f;
                    p.LeftArmRoll = 0.3f;
                    p.RightArmRoll = -0.3f;
                    p.LeftLegPitch = -0.7f;
                    p.RightLegPitch = 0.2f;
                    return p;
                }

            case PoseKind.Fall:
                {
                    BodyPose p = default;
                    float flap = MathF.Sin(t * Tau * 2f) * 0.15f;
                    p.LeftArmRoll = 1.2f + flap;
                    p.RightArmRoll = -1.2f - flap;
                    p.LeftLegPitch = -0.25f;
                    p.RightLegPitch = 0.25f;
                    p.HeadPitch = 0.25f;
                    return p;
                }

            case PoseKind.Land:
                {
                    BodyPose p = default;
                    float crouch = 1f - t;
                    p.Bob = -0.2f * crouch;
                    p.TorsoPitch = -0.35f * crouch;
                    p.LeftArmPitch = p.RightArmPitch = -0.6f * crouch;
                    p.LeftLegPitch = p.RightLegPitch = -0.3f * crouch;
                    return p;
                }

            default:
                return Idle(t);
        }
    }

    private BodyPose Idle(float t)
    {
        BodyPose p = default;
        float breath = MathF.Sin(t * Tau);
        p.Bob = breath * 0.01f;
        p.LeftArmRoll = 0.08f + breath * 0.02f;
        p.RightArmRoll = -0.08f - breath * 0.02f;
        switch (IdleVariant())
        {
            case 1:
                // Looking about the stalls.
                p.HeadYaw = MathF.Sin(t * Tau) * 0.7f;
                p.HeadPitch = 0.05f;
                break;
            case 2:
                // Arms folded.
                p.LeftArmPitch = -1.3f;
                p.RightArmPitch = -1.3f;
                p.LeftArmRoll = -0.75f;
                p.RightArmRoll = 0.75f;
                p.HeadPitch = breath * 0.05f;
                break;
            case 3:
                // Hands on hips, weight shifting.
                p.LeftArmRoll = 0.55f;
                p.RightArmRoll = -0.55f;
                p.LeftArmPitch = p.RightArmPitch = 0.35f;
                p.TorsoRoll = breath * 0.05f;
                break;
        }

        return p;
    }

    /// <summary>
    /// The figure's own variant, or the one its idle state picked on entry: 2 looks about at the
    /// stalls nearby, 1 is this figure's restful pose, 0 the plain stance.
    /// </summary>
    private int IdleVariant()
    {
        if (!hasIdleRandom || animator is null)
        {
            return idleVariant;
        }

        int picked = (int)animator.GetFloat(IdleRandomId);
        return picked >= 2 ? 1 : picked == 1 ? (idleVariant >= 2 ? idleVariant : 2) : 0;
    }

    private BodyPose Stride(float t, float legSwing, float armSwing, float bob, float lean)
    {
        BodyPose p = default;
        float angle = (t + phase) * Tau;
        float s = MathF.Sin(angle);
        p.LeftLegPitch = s * legSwing;
        p.RightLegPitch = -s * legSwing;
        p.LeftArmPitch = -s * armSwing;
        p.RightArmPitch = s * armSwing;
        p.LeftArmRoll = 0.1f;
        p.RightArmRoll = -0.1f;
        p.Bob = MathF.Abs(MathF.Cos(angle)) * bob;
        p.TorsoPitch = -lean;
        p.HeadPitch = lean * 0.6f;
        p.TorsoYaw = s * 0.08f;
        return p;
    }

    private static BodyPose Swing(float t)
    {
        BodyPose p = default;
        if (t < 0.3f)
        {
            float k = t / 0.3f;
            p.RightArmPitch = -2.7f * k;
            p.RightArmRoll = -0.3f * k;
            p.TorsoYaw = 0.45f * k;
        }
        else if (t < 0.5f)
        {
            float k = (t - 0.3f) / 0.2f;
            p.RightArmPitch = -2.7f + 3.2f * k;
            p.RightArmRoll = -0.3f + 0.2f * k;
            p.TorsoYaw = 0.45f - 0.95f * k;
            p.TorsoPitch = -0.25f * k;
        }
        else
        {
            float k = (t - 0.5f) / 0.5f;
            p.RightArmPitch = 0.5f * (1f - k);
            p.RightArmRoll = -0.1f * (1f - k);
            p.TorsoYaw = -0.5f * (1f - k);
            p.TorsoPitch = -0.25f * (1f - k);
        }

        p.LeftArmPitch = -0.5f;
        p.LeftArmRoll = 0.25f;
        p.LeftLegPitch = -0.35f;
        p.RightLegPitch = 0.3f;
        return p;
    }

    private static BodyPose Reach(float amount, float shake)
    {
        BodyPose p = default;
        p.LeftArmPitch = (-1.45f + shake) * amount;
        p.RightArmPitch = (-1.45f - shake) * amount;
        p.LeftArmRoll = -0.2f * amount;
        p.RightArmRoll = 0.2f * amount;
        p.TorsoPitch = -0.15f * amount;
        p.LeftLegPitch = -0.2f * amount;
        p.RightLegPitch = 0.25f * amount;
        return p;
    }

    private static BodyPose Death(float t)
    {
        BodyPose p = default;
        float k = MathX.Clamp01(t / 0.55f);
        p.Fallen = k * k;
        float flail = 1f - k;
        p.LeftArmRoll = 0.4f + 0.8f * k + MathF.Sin(t * 40f) * 0.3f * flail;
        p.RightArmRoll = -0.4f - 0.8f * k - MathF.Sin(t * 40f) * 0.3f * flail;
        p.LeftArmPitch = p.RightArmPitch = -0.6f * k;
        p.HeadPitch = -0.3f * k;
        p.LeftLegPitch = -0.25f * k;
        p.RightLegPitch = 0.1f * k;
        return p;
    }

    /// <summary>
    /// Writes the joints whose angles differ from the last written ones (compared bit for bit, so a
    /// skipped joint holds exactly what writing it again would have given). The rotations are made
    /// first and written together, so the joints' memory is fetched side by side, not one at a time.
    /// </summary>
    private void Apply(in BodyPose p)
    {
        bool all = !hasApplied;
        ref readonly var was = ref applied;
        bool bob = all || !Same(p.Bob, was.Bob);
        bool torsoTurn = all || !Same(p.TorsoYaw, was.TorsoYaw) || !Same(p.TorsoPitch, was.TorsoPitch) || !Same(p.TorsoRoll, was.TorsoRoll);
        bool headTurn = all || !Same(p.HeadYaw, was.HeadYaw) || !Same(p.HeadPitch, was.HeadPitch);
        bool leftArmTurn = all || !Same(p.LeftArmPitch, was.LeftArmPitch) || !Same(p.LeftArmRoll, was.LeftArmRoll);
        bool rightArmTurn = all || !Same(p.RightArmPitch, was.RightArmPitch) || !Same(p.RightArmRoll, was.RightArmRoll);
        bool leftLegTurn = all || !Same(p.LeftLegPitch, was.LeftLegPitch);
        bool rightLegTurn = all || !Same(p.RightLegPitch, was.RightLegPitch);

        // Positive pitch swings a limb backwards; negative raises it in front (about +X, forward is +Z).
        var torsoRotation = torsoTurn ? Quaternion.CreateFromYawPitchRoll(p.TorsoYaw, -p.TorsoPitch, p.TorsoRoll) : default;
        var headRotation = headTurn ? Quaternion.CreateFromYawPitchRoll(p.HeadYaw, -p.HeadPitch, 0f) : default;
        var leftArmRotation = leftArmTurn ? Quaternion.CreateFromYawPitchRoll(0f, p.LeftArmPitch, -p.LeftArmRoll) : default;
        var rightArmRotation = rightArmTurn ? Quaternion.CreateFromYawPitchRoll(0f, p.RightArmPitch, -p.RightArmRoll) : default;
        var leftLegRotation = leftLegTurn ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.LeftLegPitch) : default;
        var rightLegRotation = rightLegTurn ? Quaternion.CreateFromAxisAngle(Vector3.UnitX, p.RightLegPitch) : default;

        if (torso is not null)
        {
            if (bob)
            {
                torso.LocalPosition = new Vector3(torsoRest.X, torsoRest.Y + p.Bob, torsoRest.Z);
            }

            if (torsoTurn)
            {
                torso.LocalRotation = torsoRotation;
            }
        }

        if (headTurn && head is not null)
        {
            head.LocalRotation = headRotation;
        }

        if (leftArmTurn && leftArm is not null)
        {
            leftArm.LocalRotation = leftArmRotation;
        }

        if (rightArmTurn && rightArm is not null)
        {
            rightArm.LocalRotation = rightArmRotation;
        }

        if (leftLegTurn && leftLeg is not null)
        {
            leftLeg.LocalRotation = leftLegRotation;
        }

        if (rightLegTurn && rightLeg is not null)
        {
            rightLeg.LocalRotation = rightLegRotation;
        }

        if (p.Fallen > 0f)
        {
            if (all || !Same(p.Fallen, was.Fallen))
            {
                // Tip over backwards about the heels and rest on the back, a little above the ground.
                Transform.LocalRotation = ownRestRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -p.Fallen * MathF.PI * 0.5f);
                Transform.LocalPosition = new Vector3(ownRest.X, ownRest.Y + 0.15f * p.Fallen, ownRest.Z - 0.1f * p.Fallen);
            }
        }
        else if ((all || was.Fallen > 0f) && (Transform.LocalRotation != ownRestRotation || Transform.LocalPosition != ownRest))
        {
            Transform.LocalRotation = ownRestRotation;
            Transform.LocalPosition = ownRest;
        }

        applied = p;
        hasApplied = true;
    }

    private static bool Same(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static Dictionary<int, PoseKind> BuildKinds()
    {
        var kinds = new Dictionary<int, PoseKind>();
        void Add(string name, PoseKind kind) => kinds[Animator.ParameterId(name)] = kind;
        Add("Idle", PoseKind.Idle);
        Add("Walk", PoseKind.Walk);
        Add("Run", PoseKind.Run);
        Add("Locomotion", PoseKind.Locomotion);
        Add("Attack", PoseKind.Attack);
        Add("Grab", PoseKind.Grab);
        Add("Hold", PoseKind.Hold);
        Add("Push", PoseKind.Push);
        Add("Death", PoseKind.Death);
        Add("JumpStart", PoseKind.Jump);
        Add("InAir", PoseKind.Fall);
        Add("JumpLand", PoseKind.Land);
        return kinds;
    }
}
