using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// Bodies faded out of the way (a renderer's opacity below 1). They stand near the lens and cover much
/// of the screen, and blended as they are, every part, every part behind it and every body behind
/// another is shaded and blended once more: at a crowd of 1,660 that was half of all the rasteriser's
/// work. So they are drawn last, in two passes: first their depth alone, front to back with a shader
/// that does nothing, then their colour with the full lit shader where their depth is the nearest, so
/// each pixel blends one see-through surface once.
/// </summary>
internal sealed unsafe partial class SceneRenderer
{
    /// <summary>
    /// After every other queue (the key's queue bits end here): the depth see-through bodies leave would
    /// hide the blended items drawn after them.
    /// </summary>
    internal const int SeeThroughQueue = 8191;

    private DepthCalls? depthCalls;
    private ShaderProgram? depthOnly;
    private bool seeThroughLoaded;

    /// <summary>
    /// Draws a renderer's instance faded by its opacity as a see-through body; an opaque renderer's
    /// (opacity 1) is left as its material has it.
    /// </summary>
    internal static void ApplyOpacity(ref DrawItem item, ref InstanceRow row, float opacity, ref int queue)
    {
        if (opacity >= 1f)
        {
            return;
        }

        row.Color.W *= opacity;
        item.Blend = BlendClass.SeeThrough;
        item.WritesDepth = false;
        queue = SeeThroughQueue;
    }

    /// <summary>
    /// The start of the run of see-through items that ends at <paramref name="end"/> and one depth draw
    /// can take (same mesh, all in view or all out), starting no earlier than <paramref name="floor"/>:
    /// walking runs from the end down gives them near to far.
    /// </summary>
    internal static int DepthRunStart(ReadOnlySpan<DrawItem> sorted, int end, int floor)
    {
        ref readonly var last = ref sorted[end - 1];
        int start = end - 1;
        while (start > floor && ReferenceEquals(sorted[start - 1].Mesh, last.Mesh) && sorted[start - 1].OutOfView == last.OutOfView)
        {
            start--;
        }

        return start;
    }

    /// <summary>
    /// Writes the depth of the see-through items first..count (the end of the sorted order), near to far,
    /// pushed back a little so their colour pass finds its own surface with a less-or-equal test; returns
    /// false, having drawn nothing, where the context gives no polygon offset (they are then blended as a
    /// plain fade). Leaves the lit shader unbound.
    /// </summary>
    private bool DrawSeeThroughDepth(int first)
    {
        if (!seeThroughLoaded)
        {
            seeThroughLoaded = true;
            depthCalls = DepthCalls.Load();
            depthOnly = depthCalls is null ? null : ShaderProgram.Load(SceneShaderSource.DepthOnlyVertex, SceneShaderSource.ShadowFragment, "depth-only");
        }

        if (depthCalls is null || depthOnly is null)
        {
            return false;
        }

        Rlgl.EnableShader(depthOnly.Id);
        Rlgl.SetUniformMatrix(depthOnly.Location("viewProjection"), Matrix4x4.Transpose(viewProjection));
        Rlgl.ColorMask(false, false, false, false);
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFaceFront);
        depthCalls.PushBack(true);
        var sorted = sortedItems.AsSpan(0, count);
        int end = count;
        while (end > first)
        {
            int start = DepthRunStart(sorted, end, first);
            ref var item = ref sorted[start];
            if (item.Blend == BlendClass.SeeThrough && !item.OutOfView)
            {
                DrawRun(item.Mesh, start, end - start);
            }

            end = start;
        }

        depthCalls.PushBack(false);
        Rlgl.ColorMask(true, true, true, true);
        return true;
    }

    private void DisposeSeeThrough() => depthOnly?.Dispose();
}
