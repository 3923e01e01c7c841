using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>An agent's walk on the mesh at the end of a step: the turn, the transform write and the hand-over to the physics hash.</summary>
public sealed partial class NavigationAgent
{
    /// <summary>Takes the separated position, kept on the mesh, and writes it to the transform; true when it moved.</summary>
    internal bool Commit(float dt)
    {
        PrepareCommit(dt);
        return ApplyCommit();
    }

    /// <summary>
    /// Walks to the separated position on the mesh and works out the turn toward the motion,
    /// touching only this agent, so agents may do it side by side; <see cref="ApplyCommit"/> writes it.
    /// </summary>
    internal void PrepareCommit(float dt)
    {
        commitMoves = false;
        if (!placed || mesh is null)
        {
            return;
        }

        var moved = mesh.MoveAlong(position, NextPosition);
        if (Vector3.DistanceSquared(moved, position) < 1e-12f)
        {
            return;
        }

        position = moved;
        commitMoves = true;
        commitTurns = Turn(dt, out var rotation);

        // Parents of agents stand still while agents move, so the local pose can be worked out here.
        var parent = Transform.Parent;
        if (parent is null)
        {
            commitLocalRotation = rotation;
            commitLocalPosition = position;
            commitWritten = position;
        }
        else
        {
            if (commitTurns)
            {
                commitLocalRotation = Quaternion.Inverse(parent.Rotation) * rotation;
            }

            commitLocalPosition = parent.InverseTransformPoint(position);
            commitWritten = parent.TransformPoint(commitLocalPosition);
        }
    }

    /// <summary>Writes the walk <see cref="PrepareCommit"/> worked out to the transform and the physics hash; true when it moved.</summary>
    internal bool ApplyCommit()
    {
        if (!WriteCommit())
        {
            return false;
        }

        QueueColliders();
        return true;
    }

    /// <summary>
    /// Writes the walk <see cref="PrepareCommit"/> worked out to the transform alone, touching only
    /// this agent's transform, so agents that carry no other may do it side by side (the colliders
    /// are handed to the physics hash afterwards, in list order). True when the agent moved.
    /// </summary>
    internal bool WriteCommit()
    {
        if (!commitMoves)
        {
            return false;
        }

        commitMoves = false;
        var transform = Transform;
        if (commitTurns)
        {
            transform.LocalRotation = commitLocalRotation;
        }

        transform.LocalPosition = commitLocalPosition;
        lastWritten = commitWritten;
        return true;
    }

    /// <summary>
    /// Works out the distance left along the path from where the agent now stands, kept for the
    /// readers of <see cref="RemainingDistance"/> later in the frame (the same sum they would make).
    /// </summary>
    internal void KeepRemainingDistance()
    {
        if (!pathPending && cornerCount > 0)
        {
            RemainingDistanceOnPath();
        }
    }

    private bool Turn(float dt, out Quaternion rotation)
    {
        rotation = default;
        var v = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (v.LengthSquared() < 0.0025f || AngularSpeed <= 0f)
        {
            return false;
        }

        var forward = Transform.Forward;
        float current = MathF.Atan2(forward.X, forward.Z);
        float target = MathF.Atan2(v.X, v.Z);
        float delta = MathF.IEEERemainder(target - current, 2f * MathF.PI);
        float maxTurn = AngularSpeed * (MathF.PI / 180f) * dt;
        float yaw = current + Math.Clamp(delta, -maxTurn, maxTurn);
        rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
        return true;
    }

    /// <summary>
    /// The agent moved its object: the object's colliders (found once per enabling) go to the
    /// physics hash, so a query later in the frame sees them where they are now without every
    /// collider of the scene being read again.
    /// </summary>
    internal void QueueColliders()
    {
        if (!Runtime.HasPhysics)
        {
            return;
        }

        if (!collidersFound || colliders is null)
        {
            colliders ??= new List<Collider>();
            colliders.Clear();
            Object.GetComponentsInChildren(colliders, includeInactive: true);
            collidersFound = true;
        }

        var physics = Runtime.Physics;
        for (int i = 0; i < colliders.Count; i++)
        {
            physics.QueueRehash(colliders[i]);
        }
    }

    /// <summary>The object's one collider once the colliders were found since the agent was enabled; null otherwise or with several.</summary>
    internal Collider? SoleCollider => collidersFound && colliders is { Count: 1 } ? colliders[0] : null;
}
