using System.Numerics;
using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>
/// Position, rotation and scale of a scene object relative to its parent. +Y is up, +Z forward,
/// +X right. Euler angles are degrees applied Z, then X, then Y.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> children = new();
    private Vector3 localPosition;
    private Quaternion localRotation = Quaternion.Identity;
    private Vector3 localScale = Vector3.One;

    // Kept here rather than reached through Object.Runtime: a write is the hot path of posing.
    private readonly TransformStamps stamps;

    internal Transform(SceneObject owner)
    {
        Object = owner;
        stamps = owner.Runtime.TransformStamps;
    }

    public SceneObject Object { get; }

    public Transform? Parent => parent;

    public int ChildCount => children.Count;

    /// <summary>
    /// Changes on every change of this transform or an ancestor's, to a value never seen before
    /// (re-parenting included); caches compare against it.
    /// </summary>
    public long Version
    {
        get
        {
            // The newest stamp up the parents, in a loop rather than a call per parent.
            long newest = version;
            for (var t = parent; t is not null; t = t.parent)
            {
                if (t.version > newest)
                {
                    newest = t.version;
                }
            }

            return newest;
        }
    }

    private Transform? parent;

    // The runtime's stamp of this transform's last change: every change anywhere takes a fresh, larger one.
    private long version;

    // The world matrix as of the stamp it was computed at; -1: not yet.
    private Matrix4x4 world;
    private long worldStamp = -1;

    public Transform GetChild(int index) => children[index];

    public Vector3 LocalPosition
    {
        get => localPosition;
        set { localPosition = value; Touch(); }
    }

    public Quaternion LocalRotation
    {
        get => localRotation;
        set { localRotation = Quaternion.Normalize(value); Touch(); }
    }

    public Vector3 LocalScale
    {
        get => localScale;
        set { localScale = value; Touch(); }
    }

    public Vector3 Position
    {
        get => parent is null ? localPosition : parent.TransformPoint(localPosition);
        set => LocalPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get => parent is null ? localRotation : Quaternion.Normalize(parent.Rotation * localRotation);
        set => LocalRotation = parent is null ? value : Quaternion.Inverse(parent.Rotation) * value;
    }

    /// <summary>World rotation as Euler degrees, each in 0..360.</summary>
    public Vector3 EulerAngles
    {
        get => MathX.ToEulerDegrees(Rotation);
        set => Rotation = MathX.FromEulerDegrees(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => MathX.ToEulerDegrees(localRotation);
        set => LocalRotation = MathX.FromEulerDegrees(value);
    }

    public Vector3 LossyScale => parent is null ? localScale : parent.LossyScale * localScale;

    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    public Matrix4x4 LocalToWorld => WorldMatrix(out _);

    /// <summary>
    /// The local-to-world matrix, kept until this transform or an ancestor changes, so a hierarchy
    /// that stands still costs one walk up its parents; <paramref name="stamp"/> is <see cref="Version"/>.
    /// Safe to call from several threads while nothing changes transforms: a thread that sees the new
    /// stamp sees the matrix written before it, and threads racing to refresh write the same values.
    /// </summary>
    internal ref readonly Matrix4x4 WorldMatrix(out long stamp)
    {
        if (parent is null)
        {
            stamp = version;
            if (stamp != Volatile.Read(ref worldStamp))
            {
                world = LocalMatrix();
                Volatile.Write(ref worldStamp, stamp);
            }

            return ref world;
        }

        ref readonly var parentWorld = ref parent.WorldMatrix(out long parentStamp);
        stamp = Math.Max(version, parentStamp);
        if (stamp != Volatile.Read(ref worldStamp))
        {
            world = LocalMatrix() * parentWorld;
            Volatile.Write(ref worldStamp, stamp);
        }

        return ref world;
    }

    /// <summary>Scale, then rotation, then translation, written out: the rotation's rows scaled per axis.</summary>
    private Matrix4x4 LocalMatrix()
    {
        var m = Matrix4x4.CreateFromQuaternion(localRotation);
        m.M11 *= localScale.X;
        m.M12 *= localScale.X;
        m.M13 *= localScale.X;
        m.M21 *= localScale.Y;
        m.M22 *= localScale.Y;
        m.M23 *= localScale.Y;
        m.M31 *= localScale.Z;
        m.M32 *= localScale.Z;
        m.M33 *= localScale.Z;
        m.M41 = localPosition.X;
        m.M42 = localPosition.Y;
        m.M43 = localPosition.Z;
        return m;
    }

    public Vector3 TransformPoint(Vector3 local)
    {
        // Up the parents in a loop: the same steps, in the same order, as applying each parent in turn.
        var p = local;
        var t = this;
        do
        {
            p = Vector3.Transform(p * t.localScale, t.localRotation) + t.localPosition;
            t = t.parent;
        }
        while (t is not null);

        return p;
    }

    public Vector3 InverseTransformPoint(Vector3 world)
    {
        // From the root down; a crowd's characters sit one level under their root, so that case takes no call per parent.
        Vector3 p;
        if (parent is null)
        {
            p = world;
        }
        else if (parent.parent is null)
        {
            p = parent.FromParent(world);
        }
        else
        {
            p = parent.InverseTransformPoint(world);
        }

        return FromParent(p);
    }

    // A point in the parent's space into this transform's own.
    private Vector3 FromParent(Vector3 point)
    {
        var p = Vector3.Transform(point - localPosition, Quaternion.Inverse(localRotation));
        return new Vector3(
            localScale.X == 0 ? 0 : p.X / localScale.X,
            localScale.Y == 0 ? 0 : p.Y / localScale.Y,
            localScale.Z == 0 ? 0 : p.Z / localScale.Z);
    }

    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void LookAt(Vector3 worldTarget)
    {
        var dir = worldTarget - Position;
        if (dir.LengthSquared() < 1e-10f)
        {
            return;
        }

        Rotation = MathX.LookRotation(dir, Vector3.UnitY);
    }

    public void Rotate(Vector3 eulerDegrees) => LocalRotation = localRotation * MathX.FromEulerDegrees(eulerDegrees);

    /// <summary>Re-parents, keeping the world position and rotation when asked to.</summary>
    public void SetParent(Transform? newParent, bool keepWorld = true)
    {
        if (newParent == parent)
        {
            return;
        }

        for (var t = newParent; t is not null; t = t.parent)
        {
            if (t == this)
            {
                throw new InvalidOperationException("A transform cannot become a child of itself or of its own children.");
            }
        }

        var worldPos = Position;
        var worldRot = Rotation;
        parent?.RemoveChild(this);
        parent = newParent;
        newParent?.AddChild(this);
        if (keepWorld)
        {
            Position = worldPos;
            Rotation = worldRot;
        }

        Touch();
        RenderGroup.ForgetMembership(this);
        Object.OnParentChanged();
    }

    public Transform? Find(string name)
    {
        foreach (var child in children)
        {
            if (child.Object.Name == name)
            {
                return child;
            }
        }

        return null;
    }

    internal List<Transform> ChildList => children;

    // Where this transform was put in its parent's children: siblings only join at the end and leave
    // one at a time, so it now sits at this index or below, and a parent of thousands finds it
    // without a search from the front; -1 once it has left.
    private int childIndexHint;

    private void AddChild(Transform child)
    {
        child.childIndexHint = children.Count;
        children.Add(child);
    }

    /// <summary>Takes a child out of the children, keeping the others' order.</summary>
    internal void RemoveChild(Transform child)
    {
        var span = CollectionsMarshal.AsSpan(children);
        for (int i = Math.Min(child.childIndexHint, span.Length - 1); i >= 0; i--)
        {
            if (ReferenceEquals(span[i], child))
            {
                children.RemoveAt(i);
                // Out of the list now: a destroyed object keeps its parent, and a spare copy coming
                // back leaves that parent again before it joins one.
                child.childIndexHint = -1;
                return;
            }
        }
    }

    private void Touch() => version = stamps.Next();
}
