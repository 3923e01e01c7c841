using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Walks its object over the navigation mesh to a destination: accelerates up to
/// <see cref="Speed"/>, turns at <see cref="AngularSpeed"/>, brakes to stop within
/// <see cref="StoppingDistance"/>, and keeps <see cref="Radius"/> away from other agents. A path is
/// searched only when the destination moves to another cell of the mesh; until the search has run,
/// <see cref="PathPending"/> is true. While the agent is disabled every call does nothing. A
/// position written to the transform from outside is taken over at the next navigation step.
/// </summary>
public sealed partial class NavigationAgent : Component
{
    private const float ArrivalTolerance = 0.01f;

    internal int WorldIndex = -1;
    internal bool Queued;
    internal bool Arrived;
    internal bool CrowdArrived;
    internal int GoalNode = -1;
    internal Vector3 NextPosition;
    internal float Remaining;

    private INavigationMesh? mesh;
    private List<Collider>? colliders;
    private bool collidersFound;
    private Vector3[] corners = new Vector3[16];

    // legs[i]: the horizontal length from corner i - 1 to corner i, worked out once per path.
    private float[] legs = new float[16];
    private int cornerCount;
    private int cornerIndex;
    private Vector3 position;
    private Vector3 lastWritten;
    private Vector3 requested;
    private Vector3 destination;
    private bool exactGoal;
    private bool placed;
    private bool pathPending;

    // The distance left along the path from where it was last worked out, for as long as the
    // agent stands there on the same leg of the same path.
    private float remainingKept;
    private Vector3 remainingFrom;
    private int remainingLeg = -1;

    // A walk on the mesh worked out off the main thread, written to the transform on it: the
    // local pose the world setters would give and the position the transform then reports.
    private bool commitMoves;
    private bool commitTurns;
    private Quaternion commitLocalRotation;
    private Vector3 commitLocalPosition;
    private Vector3 commitWritten;

    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>Holds the agent in place; its path is kept for when it is released.</summary>
    public bool IsStopped { get; set; }

    public bool PathPending => pathPending;

    public bool HasPath => cornerCount > 0;

    public Vector3 Velocity { get; private set; }

    /// <summary>Where the agent is going: the destination given, moved onto the mesh once the path is known.</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>Distance left along the path; 0 without a path, the straight distance while a search is pending.</summary>
    public float RemainingDistance
    {
        get
        {
            if (pathPending)
            {
                return HorizontalDistance(position, requested);
            }

            return cornerCount == 0 ? 0f : RemainingDistanceOnPath();
        }
    }

    /// <summary>
    /// Sends the agent toward a point. A point off the mesh or out of reach becomes the nearest
    /// reachable point; a non-finite point, a disabled agent or a missing mesh give false.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        if (!IsActiveAndEnabled || IsGone || !PhysicsWorld.IsFinite(target))
        {
            return false;
        }

        var world = Runtime.Navigation;
        mesh ??= world.MeshAt(Transform.Position);
        if (mesh is null)
        {
            return false;
        }

        int node = mesh.NodeAt(target);
        requested = target;
        if (node >= 0 && node == GoalNode && (pathPending || cornerCount > 0))
        {
            if (!pathPending && exactGoal)
            {
                ref var last = ref corners[cornerCount - 1];
                last = new Vector3(target.X, last.Y, target.Z);
                destination = last;
                MeasureLastLeg();
            }

            return true;
        }

        if (node >= 0 && !pathPending && cornerCount > 0 && exactGoal)
        {
            // The goal moved to another cell but is still in straight sight of the path's last
            // bend: bending the final leg there is as good as a new search and costs a line check.
            var bend = cornerIndex >= cornerCount - 1 ? position : corners[cornerCount - 2];
            if (mesh.LineOfSight(bend, target))
            {
                GoalNode = node;
                ref var last = ref corners[cornerCount - 1];
                last = new Vector3(target.X, mesh.HeightAt(node), target.Z);
                destination = last;
                MeasureLastLeg();
                CrowdArrived = false;
                return true;
            }
        }

        GoalNode = node;
        destination = target;
        pathPending = true;
        CrowdArrived = false;
        world.RequestPath(this);
        return true;
    }

    /// <summary>Moves the agent to the mesh point nearest the position, keeping its destination.</summary>
    public bool Warp(Vector3 target)
    {
        if (!IsActiveAndEnabled || IsGone || !PhysicsWorld.IsFinite(target))
        {
            return false;
        }

        var world = Runtime.Navigation;
        var found = world.MeshAt(target);
        if (found is null || !found.Sample(target, MathF.Max(2f, Radius * 4f), NavigationAreas.All, out var hit))
        {
            return false;
        }

        mesh = found;
        position = hit.Position;
        placed = true;
        Velocity = Vector3.Zero;
        Write();
        Replan();
        return true;
    }

    protected internal override void OnEnabled()
    {
        placed = false;
        collidersFound = false;
        Runtime.Navigation.AddAgent(this);
    }

    protected internal override void OnDisabled()
    {
        Runtime.Navigation.RemoveAgent(this);
        cornerCount = 0;
        cornerIndex = 0;
        pathPending = false;
        GoalNode = -1;
        Velocity = Vector3.Zero;
        Arrived = false;
        CrowdArrived = false;
    }

    protected internal override void OnCopied(Component source)
    {
        WorldIndex = -1;
        Queued = false;
        corners = new Vector3[16];
        legs = new float[16];
        remainingLeg = -1;
        cornerCount = 0;
        cornerIndex = 0;
        pathPending = false;
        GoalNode = -1;
        mesh = null;
        placed = false;
        // The copy's own list, kept for its life (and a reused copy's next), refilled once per enabling.
        colliders = new List<Collider>();
        collidersFound = false;
        Velocity = Vector3.Zero;
    }

    /// <summary>Not yet on the mesh, or the transform was moved from outside since the agent last wrote it.</summary>
    internal bool NeedsPlacement() => !(placed && Vector3.DistanceSquared(Transform.Position, lastWritten) < 1e-8f);

    /// <summary>What the transform reported right after the agent last wrote it.</summary>
    internal Vector3 LastWritten => lastWritten;

    /// <summary>Places the agent on the mesh and takes over a transform moved from outside.</summary>
    internal void BeginStep(NavigationWorld world)
    {
        var current = Transform.Position;
        if (placed && Vector3.DistanceSquared(current, lastWritten) < 1e-8f)
        {
            return;
        }

        var found = world.MeshAt(current);
        if (found is null)
        {
            return;
        }

        mesh = found;
        var snapped = found.MoveAlong(current, current);
        bool wasPlaced = placed;
        position = snapped;
        placed = true;
        Write();
        if (wasPlaced)
        {
            Replan();
        }
    }

    internal void Plan(ref int expansions)
    {
        Queued = false;
        if (!pathPending)
        {
            return;
        }

        pathPending = false;
        if (mesh is null || !placed)
        {
            mesh ??= Runtime.Navigation.MeshAt(Transform.Position);
            if (mesh is null)
            {
                cornerCount = 0;
                return;
            }

            position = mesh.MoveAlong(Transform.Position, Transform.Position);
            placed = true;
        }

        cornerCount = mesh.FindPath(position, requested, ref corners, ref expansions);
        cornerIndex = 0;
        MeasureLegs();
        if (cornerCount > 0)
        {
            destination = corners[cornerCount - 1];
            exactGoal = mesh.NodeAt(destination) == mesh.NodeAt(requested) && HorizontalDistance(destination, requested) < 1e-3f;
        }
        else
        {
            exactGoal = false;
        }

        Arrived = false;
    }

    /// <summary>Velocity for this frame and the position it leads to, before agents push each other apart.</summary>
    internal void Steer(float dt)
    {
        NextPosition = position;
        if (!placed)
        {
            return;
        }

        var desired = Vector3.Zero;
        Arrived = false;
        float remaining = 0f;
        Remaining = 0f;
        if (cornerCount > 0)
        {
            float reach = MathF.Max(0.1f, Radius * 0.5f);
            while (cornerIndex < cornerCount - 1 && HorizontalDistance(position, corners[cornerIndex]) < reach)
            {
                cornerIndex++;
            }

            remaining = RemainingDistanceOnPath();
            Remaining = remaining;
            Arrived = remaining <= MathF.Max(StoppingDistance, ArrivalTolerance);
            if (!Arrived && !CrowdArrived)
            {
                var to = corners[cornerIndex] - position;
                to.Y = 0f;
                float length = to.Length();
                if (length > 1e-6f)
                {
                    float speed = MathF.Max(0f, Speed);
                    float braking = MathF.Sqrt(2f * MathF.Max(Acceleration, 0.01f) * MathF.Max(0f, remaining - StoppingDistance));
                    desired = to / length * MathF.Min(speed, braking);
                }
            }
        }

        if (IsStopped)
        {
            Velocity = Vector3.Zero;
            return;
        }

        Velocity = MathX.MoveTowards(Velocity, desired, MathF.Max(0f, Acceleration) * dt);
        var step = Velocity * dt;
        if (cornerCount > 0 && cornerIndex == cornerCount - 1)
        {
            // Never run past the end of the path in one long frame.
            float left = MathF.Max(0f, remaining - StoppingDistance);
            float stepLength = step.Length();
            if (stepLength > left && stepLength > 0f)
            {
                step *= left / stepLength;
            }
        }

        NextPosition = position + step;
    }

    internal Vector3 Position => position;

    internal bool IsPlaced => placed;

    /// <summary>Asks for the path's corners and legs ahead of a step over this agent.</summary>
    internal void PrefetchPath()
    {
        Prefetch.Object(corners);
        Prefetch.Object(legs);
    }

    private void Write()
    {
        Transform.Position = position;
        lastWritten = Transform.Position;
        QueueColliders();
    }

    private void Replan()
    {
        if (cornerCount > 0 || pathPending)
        {
            pathPending = true;
            Runtime.Navigation.RequestPath(this);
        }
    }

    /// <summary>
    /// From the agent to its next corner, then leg after leg to the end, added in that order; kept
    /// while the agent stands still on the same leg, as a waiting crowd asks for it every frame.
    /// </summary>
    private float RemainingDistanceOnPath()
    {
        if (remainingLeg == cornerIndex && remainingFrom == position)
        {
            return remainingKept;
        }

        float sum = HorizontalDistance(position, corners[cornerIndex]);
        var lengths = legs;
        for (int i = cornerIndex + 1; i < cornerCount; i++)
        {
            sum += lengths[i];
        }

        remainingKept = sum;
        remainingFrom = position;
        remainingLeg = cornerIndex;
        return sum;
    }

    private void MeasureLegs()
    {
        remainingLeg = -1;
        if (legs.Length < corners.Length)
        {
            legs = new float[corners.Length];
        }

        for (int i = 1; i < cornerCount; i++)
        {
            legs[i] = HorizontalDistance(corners[i - 1], corners[i]);
        }
    }

    private void MeasureLastLeg()
    {
        remainingLeg = -1;
        if (cornerCount > 1)
        {
            legs[cornerCount - 1] = HorizontalDistance(corners[cornerCount - 2], corners[cornerCount - 1]);
        }
    }

    private static float HorizontalDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
