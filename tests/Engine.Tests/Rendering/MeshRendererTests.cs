/*
 * Checks when a MeshRenderer gets a material of its own. Reading Material on an instantiated copy
 * swaps the shared material for a private one, while SharedMaterial only shows the current one; a
 * template's renderer keeps the shared one either way.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class MeshRendererTests
{
    [Fact]
    public void CopiesOfATemplateGetTheirOwnMaterialOnFirstAccessWhileTheTemplateKeepsTheShared()
    {
        var host = new HeadlessHost(rethrow: true);
        var shared = new Material("skin", Color.White);
        var template = host.Runtime.CreateTemplate("Enemy");
        var renderer = template.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveShape.Capsule);
        renderer.SharedMaterial = shared;

        var a = host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        var b = host.Runtime.Instantiate(template, Vector3.Zero, Quaternion.Identity).GetComponent<MeshRenderer>()!;
        Assert.Same(shared, a.SharedMaterial);

        // This first read gives the renderer its own material, so the red goes there and not into
        // the shared one.
        a.Material!.Color = Color.Red;

        Assert.Same(shared, renderer.Material);
        Assert.NotSame(shared, a.Material);
        Assert.Same(a.Material, a.SharedMaterial);
        // Reading b's material makes its copy only now, after a turned red, and it is still white
        // because it comes from the shared material.
        Assert.Equal((Color.White, Color.White, Color.Red), (shared.Color, b.Material!.Color, a.Material.Color));
    }

    [Fact]
    public void AssigningAMaterialMakesItTheRenderersOwn()
    {
        var host = new HeadlessHost(rethrow: true);
        var renderer = host.Runtime.CreateObject("Box").AddComponent<MeshRenderer>();
        var material = new Material("m");

        // Set before any read, so the getter must hand back this very instance and not a copy of
        // it.
        renderer.Material = material;

        Assert.Same(material, renderer.Material);
    }
}
