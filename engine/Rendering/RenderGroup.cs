using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Marks an object whose renderers below it (a character's body parts) the renderer culls together:
/// when the sphere around the group lies wholly outside what a frame needs, none of its renderers is
/// looked at that frame. The sphere is centred on the object and learnt from the parts as they are
/// drawn (it only grows, with a margin for poses not yet seen), so a group never seen yet is never
/// culled as a whole.
/// </summary>
public sealed class RenderGroup : Component
{
    /// <summary>Share added to the learnt radius for poses that reach further than those seen so far.</summary>
    internal const float RadiusMargin = 1.25f;

    /// <summary>World units added on top, for small groups.</summary>
    internal const float RadiusSlack = 0.25f;

    /// <summary>The furthest any part's sphere reached from the object, in its own (unscaled) units; 0: not learnt yet.</summary>
    internal float LocalRadius;

    /// <summary>The object's world position and largest axis scale this frame, set by the renderer.</summary>
    internal Vector3 FrameOrigin;

    internal float FrameScale;

    /// <summary>Whether the renderer skips the whole group this frame.</summary>
    internal bool Culled;

    /// <summary>The renderer's bookkeeping: which rebuild of its runs of renderers saw the group listed, and in how many runs.</summary>
    internal int RunsBuild;

    internal int Runs;

    /// <summary>Widens the learnt radius so it holds this world sphere of one of the parts.</summary>
    internal void Include(Vector3 center, float radius)
    {
        if (FrameScale <= 0f)
        {
            return;
        }

        // Parts may be measured on several threads at once: widen without losing a wider reach.
        float reach = (Vector3.Distance(center, FrameOrigin) + radius) / FrameScale;
        float seen = Volatile.Read(ref LocalRadius);
        while (reach > seen)
        {
            float before = Interlocked.CompareExchange(ref LocalRadius, reach, seen);
            if (before == seen)
            {
                return;
            }

            seen = before;
        }
    }

    /// <summary>Makes every renderer at or below this transform look up its group again (its hierarchy changed).</summary>
    internal static void ForgetMembership(Transform root)
    {
        root.Object.Runtime.Rendering.MembershipChanged();
        Forget(root);
    }

    private static void Forget(Transform root)
    {
        var components = root.Object.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is MeshRenderer renderer)
            {
                renderer.GroupKnown = false;
            }
        }

        var children = root.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Forget(children[i]);
        }
    }

    protected internal override void OnEnabled()
    {
        ForgetMembership(Transform);
        Runtime.Rendering.Register(this);
    }

    protected internal override void OnDisabled()
    {
        Culled = false;
        ForgetMembership(Transform);
        Runtime.Rendering.Unregister(this);
    }

    protected internal override void OnCopied(Component source)
    {
        LocalRadius = 0f;
        Culled = false;
        RunsBuild = 0;
        Runs = 0;
    }
}
