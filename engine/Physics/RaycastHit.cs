/*
 * Carries a ray's result; object and transform are read through the collider, so a default value
 * yields null for both.
 */
using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>Where a ray first met a collider.</summary>
public struct RaycastHit
{
    public Vector3 Point;

    public Vector3 Normal;

    public float Distance;

    public Collider? Collider;

    public readonly SceneObject? Object => Collider?.Object;

    public readonly Transform? Transform => Collider?.Object.Transform;
}
