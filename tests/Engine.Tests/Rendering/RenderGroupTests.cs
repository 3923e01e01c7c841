using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class RenderGroupTests
{
    private static MeshRenderer Part(Runtime runtime, string name, Transform parent)
    {
        var renderer = runtime.CreateObject(name, parent).AddComponent<MeshRenderer>();
        renderer.Mesh = PrimitiveMeshes.Cube();
        return renderer;
    }

    [Fact]
    public void RenderersKeepTheirOrderWhenOthersLeaveAndComeBack()
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var parts = new List<MeshRenderer>();
        var root = runtime.CreateObject("root");
        for (int i = 0; i < 6; i++)
        {
            parts.Add(Part(runtime, "part" + i, root.Transform));
        }

        parts[1].Enabled = false;
        parts[4].Object.SetActive(false);
        parts[1].Enabled = true;
        parts[3].Object.Destroy();
        host.Step();

        Assert.Equal(new[] { "part0", "part2", "part5", "part1" }, runtime.Rendering.Renderers.Select(r => r.Object.Name));
        parts[4].Object.SetActive(true);
        // A second registration of a registered renderer changes nothing.
        parts[0].Enabled = true;
        Assert.Equal(new[] { "part0", "part2", "part5", "part1", "part4" }, runtime.Rendering.Renderers.Select(r => r.Object.Name));
    }

    [Fact]
    public void APartIsCulledWithTheNearestEnabledGroupAboveIt()
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var outer = runtime.CreateObject("crowd");
        var outerGroup = outer.AddComponent<RenderGroup>();
        var model = runtime.CreateObject("model", outer.Transform);
        var group = model.AddComponent<RenderGroup>();
        var arm = runtime.CreateObject("arm", model.Transform);
        var hand = Part(runtime, "hand", arm.Transform);
        var loose = Part(runtime, "loose", runtime.CreateObject("elsewhere").Transform);

        Assert.Same(group, hand.Group);
        Assert.Null(loose.Group);

        group.Enabled = false;
        Assert.Same(outerGroup, hand.Group);
        group.Enabled = true;
        Assert.Same(group, hand.Group);

        // Moved to another model, the part goes with that model's group; taken out of all, with none.
        arm.Transform.SetParent(loose.Transform);
        Assert.Null(hand.Group);
        arm.Transform.SetParent(model.Transform);
        Assert.Same(group, hand.Group);

        // A copy's parts belong to the copy's own group.
        var copy = runtime.Instantiate(model, new Vector3(5f, 0f, 0f), Quaternion.Identity);
        var copiedHand = copy.GetComponentInChildren<MeshRenderer>()!;
        Assert.Same(copy.GetComponent<RenderGroup>(), copiedHand.Group);
        Assert.True(copy.GetComponent<RenderGroup>()!.Radius < 0f);
    }

    [Fact]
    public void AGroupSphereGrowsToHoldEveryPartItHasSeen()
    {
        var host = new HeadlessHost(rethrow: true);
        var group = host.Runtime.CreateObject("model").AddComponent<RenderGroup>();
        var center = new Vector3(0f, 1f, 0f);
        group.Enclose(center, new Vector3(0f, 1.5f, 0f), 0.25f);
        float first = group.Radius;
        group.Enclose(center, new Vector3(0f, 1.2f, 0f), 0.1f);

        Assert.True(first >= 0.75f);
        Assert.Equal(first, group.Radius);
        group.Enclose(center, new Vector3(1f, 1f, 0f), 0.5f);
        Assert.True(group.Radius >= 1.5f);
    }

    [Fact]
    public void AWorldMatrixFollowsEveryChangeOfItsChain()
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var root = runtime.CreateObject("root", new Vector3(1f, 2f, 3f));
        var middle = runtime.CreateObject("middle", root.Transform);
        var leaf = runtime.CreateObject("leaf", middle.Transform);
        leaf.Transform.LocalPosition = new Vector3(0f, 0.5f, 1f);

        static Matrix4x4 Composed(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is null ? local : local * Composed(t.Parent);
        }

        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        middle.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        var other = runtime.CreateObject("other", new Vector3(-4f, 0f, 0f));
        middle.Transform.SetParent(other.Transform, keepWorld: false);
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        Assert.Equal(new Vector3(-4f, 1f, 2f), Vector3.Transform(Vector3.Zero, leaf.Transform.LocalToWorld));
    }
}
