/*
 * Checks how a renderer's opacity changes what is drawn and how see-through bodies are split for
 * the depth pass. The first two tests send a draw item, its instance row and its queue by
 * reference through SceneRenderer.ApplyOpacity, then compare all three with what went in. The last
 * test calls DepthRunStart repeatedly from the end of a sorted array, as a depth pass would. Item
 * builds the draw items, with Arm as the mesh unless a test replaces it.
 */
using System.Numerics;
using MarketBrawl.Desktop;
using MarketBrawl.Engine;
using Material = MarketBrawl.Engine.Material;

namespace MarketBrawl.Desktop.Tests;

public sealed class SeeThroughTests
{
    /// <summary>
    /// Two meshes with different slots, so that a run of one has to end where the other begins.
    /// </summary>
    private static readonly GpuMesh Arm = new() { Slot = 1 };
    private static readonly GpuMesh Torso = new() { Slot = 2 };

    [Theory]
    [InlineData(BlendClass.Opaque, Material.OpaqueQueue, true)]
    [InlineData(BlendClass.Cutout, Material.CutoutQueue, true)]
    [InlineData(BlendClass.Fade, Material.TransparentQueue, false)]
    [InlineData(BlendClass.Transparent, Material.TransparentQueue + 50, false)]
    [InlineData(BlendClass.Additive, Material.TransparentQueue, false)]
    public void AnOpaqueRenderersInstanceKeepsItsMaterialsDraw(BlendClass blend, int materialQueue, bool writesDepth)
    {
        var item = Item(blend, writesDepth);
        var row = new InstanceRow { Model = Matrix4x4.CreateTranslation(1f, 2f, 3f), Color = new Vector4(0.2f, 0.4f, 0.6f, 0.8f) };
        // ApplyOpacity takes the queue by reference, so a copy is passed and materialQueue stays
        // as the expected value.
        int queue = materialQueue;

        SceneRenderer.ApplyOpacity(ref item, ref row, 1f, ref queue);

        Assert.Equal(blend, item.Blend);
        Assert.Equal(writesDepth, item.WritesDepth);
        Assert.Equal(materialQueue, queue);
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.8f), row.Color);
    }

    [Theory]
    [InlineData(BlendClass.Opaque, Material.OpaqueQueue, 0.3f)]
    [InlineData(BlendClass.Cutout, Material.CutoutQueue, 0.65f)]
    [InlineData(BlendClass.Fade, Material.TransparentQueue, 0.99f)]
    [InlineData(BlendClass.Transparent, 5000, 0f)]
    public void AFadedBodyIsDrawnSeeThroughAfterEveryOtherQueue(BlendClass blend, int materialQueue, float opacity)
    {
        // Opaque and cutout items start out writing depth, so for them the check below proves that
        // the flag was cleared; the other two blends start with it off.
        var item = Item(blend, writesDepth: blend is BlendClass.Opaque or BlendClass.Cutout);
        var row = new InstanceRow { Color = new Vector4(0.2f, 0.4f, 0.6f, 0.5f) };
        int queue = materialQueue;

        SceneRenderer.ApplyOpacity(ref item, ref row, opacity, ref queue);

        Assert.Equal(BlendClass.SeeThrough, item.Blend);
        Assert.False(item.WritesDepth);
        // Only alpha is scaled, and the colour channels stay: an alpha of 0.5 at opacity 0.3
        // becomes 0.15.
        Assert.Equal(new Vector4(0.2f, 0.4f, 0.6f, 0.5f * opacity), row.Color);

        // Later than any queue a material can ask for (5000) and the world bars' (transparent + 100).
        Assert.Equal(SceneRenderer.SeeThroughQueue, queue);
        // The line above compares against the constant alone, so this pins the constant's own
        // value.
        Assert.True(queue > 5000);
    }

    // Sorted far to near as blended items are; the depth pass walks runs from the end: near to far.
    [Theory]
    [InlineData("AAT", 0, new[] { 2, 0 })]
    [InlineData("TAAT", 0, new[] { 3, 1, 0 })]
    [InlineData("AAAA", 2, new[] { 2 })]
    [InlineData("AaA", 0, new[] { 2, 1, 0 })]
    [InlineData("A", 0, new[] { 0 })]
    public void TheDepthPassTakesRunsOfOneMeshNearToFar(string parts, int floor, int[] runStarts)
    {
        // A: an arm in view, a: an arm kept only for the shadow map, T: a torso.
        var sorted = new DrawItem[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            sorted[i] = Item(BlendClass.SeeThrough, writesDepth: false);
            sorted[i].Mesh = char.ToUpperInvariant(parts[i]) == 'T' ? Torso : Arm;
            sorted[i].OutOfView = char.IsLower(parts[i]);
        }

        var starts = new List<int>();
        int end = sorted.Length;
        while (end > floor)
        {
            // The returned start is the next exclusive end. For "TAAT" the end goes 4, 3, 1, 0,
            // which records 3, 1 and 0. With floor 2, "AAAA" stops at 2 although the mesh
            // continues below it.
            end = SceneRenderer.DepthRunStart(sorted, end, floor);
            starts.Add(end);
        }

        Assert.Equal(runStarts, starts);
    }

    private static DrawItem Item(BlendClass blend, bool writesDepth) => new()
    {
        Mesh = Arm,
        Blend = blend,
        WritesDepth = writesDepth,
        TexScale = Vector2.One,
        Radius = 0.4f,
    };
}
