using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// An upright capsule moved by <see cref="Move"/>: it slides along what it meets, climbs steps up
/// to <see cref="StepOffset"/>, and cannot walk up slopes steeper than <see cref="SlopeLimit"/>.
/// Setting the object's position teleports it. Other colliders treat it as a capsule collider.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSubsteps = 256;
    private const int ResolveIterations = 4;

    // Room for a crowd pressed around the capsule, so a denser moment than the last does not grow it mid-run.
    private readonly List<Collider> nearby = new(256);
    private float radius = 0.5f;
    private float height = 2f;
    private float supportHeight;

    public CharacterController()
    {
        Center = new Vector3(0f, 1f, 0f);
    }

    public float Radius
    {
        get => radius;
        set { radius = value; SettingsChanged(); }
    }

    /// <summary>Full height, tip to tip; never less than the diameter.</summary>
    public float Height
    {
        get => height;
        set { height = value; SettingsChanged(); }
    }

    /// <summary>How near a surface counts as touching it.</summary>
    public float SkinWidth { get; set; } = 0.08f;

    /// <summary>Highest ledge the capsule steps onto while moving sideways.</summary>
    public float StepOffset { get; set; } = 0.3f;

    /// <summary>Steepest walkable slope, degrees.</summary>
    public float SlopeLimit { get; set; } = 45f;

    /// <summary>True when the last move was stopped from below.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Last move's displacement divided by that frame's delta (zero at a delta of zero).</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move ran into.</summary>
    public CollisionFlags Flags { get; private set; }

    /// <summary>Moves by <paramref name="motion"/>, resolving collisions; a disabled controller stays put.</summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || IsGone || !PhysicsWorld.IsFinite(motion))
        {
            return CollisionFlags.None;
        }

        var start = Transform.Position;
        var pos = start;
        var flags = CollisionFlags.None;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        if (motion.Y > 0f)
        {
            flags |= Pass(ref pos, new Vector3(0f, motion.Y, 0f), wallsOnly: false);
        }

        if (horizontal.LengthSquared() > 1e-14f)
        {
            var before = pos;
            var sideFlags = Pass(ref pos, horizontal, wallsOnly: false);
            if ((sideFlags & CollisionFlags.Sides) != 0 && StepOffset > 0f && IsGrounded)
            {
                // Blocked: try again lifted by the step offset, treating everything as a wall on the
                // way, then settle down; a ledge no higher than the offset is climbed this way.
                var stepped = before;
                var lift = new Vector3(0f, StepOffset, 0f);
                var liftStart = stepped;
                Pass(ref stepped, lift, wallsOnly: false);
                float lifted = stepped.Y - liftStart.Y;
                var stepFlags = Pass(ref stepped, horizontal, wallsOnly: true);
                supportHeight = float.NegativeInfinity;
                var dropFlags = Pass(ref stepped, new Vector3(0f, -lifted, 0f), wallsOnly: false, settleOnEdges: true);
                float feet = before.Y + Center.Y - MathF.Max(height * 0.5f, radius);
                bool supported = (dropFlags & CollisionFlags.Below) != 0 && supportHeight <= feet + StepOffset + 1e-3f;
                if ((stepFlags & CollisionFlags.Sides) == 0 && supported && HorizontalProgress(before, stepped, horizontal) > HorizontalProgress(before, pos, horizontal) + 1e-4f)
                {
                    pos = stepped;
                    sideFlags = (stepFlags | dropFlags) & ~CollisionFlags.Below;
                    if (motion.Y >= 0f)
                    {
                        sideFlags |= CollisionFlags.Below;
                    }
                }
            }

            flags |= sideFlags;
        }

        if (motion.Y < 0f)
        {
            flags |= Pass(ref pos, new Vector3(0f, motion.Y, 0f), wallsOnly: false);
        }

        Transform.Position = pos;
        Runtime.Physics.Update(this);
        float delta = Time.Delta;
        Velocity = delta > 0f ? (pos - start) / delta : Vector3.Zero;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        Flags = flags;
        return flags;
    }

    internal override WorldShape ComputeShape()
    {
        Segment(Transform.Position, out var a, out var b, out float r);
        return WorldShape.Capsule(a, b, r);
    }

    private void Segment(Vector3 position, out Vector3 a, out Vector3 b, out float r)
    {
        r = MathF.Max(0f, radius);
        float half = MathF.Max(0f, height * 0.5f - r);
        var c = position + Center;
        a = c - new Vector3(0f, half, 0f);
        b = c + new Vector3(0f, half, 0f);
    }

    private static float HorizontalProgress(Vector3 from, Vector3 to, Vector3 direction)
    {
        var d = to - from;
        return Vector3.Dot(new Vector3(d.X, 0f, d.Z), Vector3.Normalize(direction));
    }

    /// <summary>Moves in sub-steps short enough not to pass through thin walls, sliding on every contact.</summary>
    private CollisionFlags Pass(ref Vector3 pos, Vector3 motion, bool wallsOnly, bool settleOnEdges = false)
    {
        float length = motion.Length();
        if (length < 1e-7f)
        {
            return CollisionFlags.None;
        }

        var flags = CollisionFlags.None;
        int steps = (int)MathF.Ceiling(length / MathF.Max(0.05f, radius * 0.5f));
        steps = Math.Clamp(steps, 1, MaxSubsteps);
        var remaining = motion;
        float cosSlope = MathF.Cos(MathX.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        for (int s = 0; s < steps; s++)
        {
            var step = remaining / (steps - s);
            if (step.LengthSquared() < 1e-14f)
            {
                break;
            }

            pos += step;
            remaining -= step;
            flags |= Resolve(ref pos, step, ref remaining, wallsOnly, settleOnEdges, cosSlope);
        }

        return flags;
    }

    private CollisionFlags Resolve(ref Vector3 pos, Vector3 step, ref Vector3 remaining, bool wallsOnly, bool settleOnEdges, float cosSlope)
    {
        var flags = CollisionFlags.None;
        float skin = MathF.Max(1e-3f, SkinWidth);
        var physics = Runtime.Physics;
        for (int iteration = 0; iteration < ResolveIterations; iteration++)
        {
            Segment(pos, out var a, out var b, out float r);
            var reach = new Vector3(r + skin);
            nearby.Clear();
            physics.Gather(Vector3.Min(a, b) - reach, Vector3.Max(a, b) + reach, nearby);
            bool pushed = false;
            for (int i = 0; i < nearby.Count; i++)
            {
                var other = nearby[i];
                if (other.IsTrigger || other == this || IsOwnHierarchy(other))
                {
                    continue;
                }

                if (!ShapeMath.CapsuleContact(other.Shape, a, b, r, skin, out var normal, out float separation))
                {
                    continue;
                }

                bool walkable = normal.Y >= cosSlope - 1e-4f;
                bool flatten = wallsOnly ? MathF.Abs(normal.Y) < 0.999f || step.Y == 0f : !walkable && normal.Y > 0f && step.Y == 0f;
                var push = normal;
                if (step.X == 0f && step.Z == 0f && normal.Y > 0.1f && (walkable || settleOnEdges))
                {
                    // Settling onto a step's edge lifts the capsule instead of sliding it back off.
                    push = Vector3.UnitY;
                }
                else if (flatten)
                {
                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    float flatLength = flat.Length();
                    if (flatLength > 1e-4f)
                    {
                        push = flat / flatLength;
                    }
                }

                float into = Vector3.Dot(step, push);
                if (separation < 0f)
                {
                    float along = Vector3.Dot(normal, push);
                    pos += push * (-separation / MathF.Max(along, 0.1f) + 1e-4f);
                    pushed = true;
                }
                else if (into >= 0f)
                {
                    continue;
                }

                if (into < 0f || separation < 0f)
                {
                    flags |= normal.Y > 0.1f ? CollisionFlags.Below : normal.Y < -0.5f ? CollisionFlags.Above : CollisionFlags.Sides;
                    if (normal.Y > 0.1f)
                    {
                        // Height of what holds the capsule up, for the step test.
                        supportHeight = MathF.Max(supportHeight, a.Y - normal.Y * r);
                    }

                    if (flatten || (!walkable && normal.Y > 0.1f && step.Y == 0f))
                    {
                        flags = (flags & ~CollisionFlags.Below) | CollisionFlags.Sides;
                    }

                    float r0 = Vector3.Dot(remaining, push);
                    if (r0 < 0f)
                    {
                        remaining -= push * r0;
                    }
                }

                if (pushed)
                {
                    break;
                }
            }

            nearby.Clear();
            if (!pushed)
            {
                break;
            }
        }

        return flags;
    }

    private bool IsOwnHierarchy(Collider other)
    {
        for (var t = other.Transform; t is not null; t = t.Parent)
        {
            if (t == Transform)
            {
                return true;
            }
        }

        return false;
    }
}
