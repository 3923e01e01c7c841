using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// A solid or trigger volume on its object's layer. Only enabled colliders on active objects take
/// part in queries and contacts; moving the object moves the collider.
/// </summary>
public abstract class Collider : Component
{
    private Vector3 center;
    private bool isTrigger;

    /// <summary>Offset of the shape from the object's origin, in the object's local space.</summary>
    public Vector3 Center
    {
        get => center;
        set { center = value; SettingsChanged(); }
    }

    /// <summary>A trigger reports contacts and is skipped by movement and by queries that exclude triggers.</summary>
    public bool IsTrigger
    {
        get => isTrigger;
        set { isTrigger = value; SettingsChanged(); }
    }

    public int Layer => Object.Layer;

    // Physics-world bookkeeping; owned by PhysicsWorld.
    internal Transform? CachedTransform;
    internal bool SettingsDirty = true;
    internal int WorldIndex = -1;
    internal int Serial;
    internal int QueryStamp;
    internal int CellMinX;
    internal int CellMinZ;
    internal int CellMaxX;
    internal int CellMaxZ;
    internal bool InLargeList;
    internal bool InHash;
    internal bool RehashQueued;
    // The slot of the world's flat arrays while in the world, else -1.
    internal int Proxy = -1;
    internal bool InTriggerList;

    /// <summary>The shape in world space as the world last read it; only while in the world.</summary>
    internal ref readonly WorldShape Shape => ref Runtime.Physics.ShapeOf(this);

    /// <summary>The shape in world space for the object's current transform.</summary>
    internal abstract WorldShape ComputeShape();

    protected void SettingsChanged()
    {
        SettingsDirty = true;
        if (WorldIndex >= 0)
        {
            Runtime.Physics.QueueRehash(this);
        }
    }

    protected internal override void OnEnabled()
    {
        Runtime.Physics.Add(this);
    }

    protected internal override void OnDisabled()
    {
        Runtime.Physics.Remove(this);
    }

    protected internal override void OnCopied(Component source)
    {
        SettingsDirty = true;
        WorldIndex = -1;
        Serial = 0;
        QueryStamp = 0;
        InLargeList = false;
        InHash = false;
        RehashQueued = false;
        Proxy = -1;
        InTriggerList = false;
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
