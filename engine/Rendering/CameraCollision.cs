using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Keeps a follow camera out of solid geometry: a sphere swept from the pivot toward the wanted
/// position stops short of the first collider on the camera's layers. The camera jumps in at once
/// (it must never be seen inside a wall) and eases back out once the way is clear.
/// </summary>
internal static class CameraCollision
{
    // The sweep advances by half the radius, so consecutive spheres overlap and no surface between them is missed.
    private const float StepShare = 0.5f;
    private const int Refinements = 6;

    /// <summary>The share (0..1) of the pivot-to-wanted segment the camera sphere can travel freely.</summary>
    public static float FreeShare(PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float radius, int layers)
    {
        var path = wanted - pivot;
        float length = path.Length();
        if (length < 1e-4f || !(radius > 0f))
        {
            return 1f;
        }

        if (physics.CheckSphere(pivot, radius, layers, includeTriggers: false))
        {
            return 0f;
        }

        float step = radius * StepShare / length;
        float free = 0f;
        for (float t = step; ; t += step)
        {
            float probe = MathF.Min(t, 1f);
            if (physics.CheckSphere(pivot + path * probe, radius, layers, includeTriggers: false))
            {
                // Narrow the contact down between the last free probe and this blocked one.
                float blocked = probe;
                for (int i = 0; i < Refinements; i++)
                {
                    float middle = 0.5f * (free + blocked);
                    if (physics.CheckSphere(pivot + path * middle, radius, layers, includeTriggers: false))
                    {
                        blocked = middle;
                    }
                    else
                    {
                        free = middle;
                    }
                }

                return free;
            }

            free = probe;
            if (probe >= 1f)
            {
                return 1f;
            }
        }
    }

    /// <summary>Pulls the camera in to the free share at once and lets it out toward the free share over the recover time.</summary>
    public static Vector3 Resolve(FollowCamera follow, PhysicsWorld physics, Vector3 pivot, Vector3 wanted, float realDelta)
    {
        if (follow.CollisionLayers == 0)
        {
            follow.CollisionShare = 1f;
            return wanted;
        }

        float free = FreeShare(physics, pivot, wanted, follow.CollisionRadius, follow.CollisionLayers);
        float share = follow.CollisionShare;
        if (free <= share || follow.CollisionRecoverTime <= 0f || realDelta <= 0f)
        {
            share = free;
        }
        else
        {
            float ease = 1f - MathF.Exp(-realDelta * 3f / follow.CollisionRecoverTime);
            share = MathF.Min(free, share + ((free - share) * ease) + 1e-4f);
        }

        follow.CollisionShare = share;
        return pivot + ((wanted - pivot) * share);
    }
}
