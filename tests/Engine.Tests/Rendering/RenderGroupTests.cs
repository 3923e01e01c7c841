/*
 * Checks what the renderer list, world matrices and render groups rely on: a stable order of
 * registered renderers, matrices that follow any change up the parent chain, and a membership
 * version that moves when a renderer could change its group. The tests build small object trees in
 * a headless host, change them through the public properties, and compare the state before and
 * after.
 */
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

        // Leaving closes the gap and coming back appends. From 0 to 5, part1 off gives 0 2 3 4 5,
        // part4 off gives 0 2 3 5, part1 on gives 0 2 3 5 1, and destroying part3 gives 0 2 5 1.
        parts[1].Enabled = false;
        parts[4].Object.SetActive(false);
        parts[1].Enabled = true;
        parts[3].Object.Destroy();
        host.Step();

        Assert.Equal(new[] { "part0", "part2", "part5", "part1" }, runtime.Rendering.Renderers.Select(r => r.Object.Name));
        // Reactivating the object registers its renderer again at the end, not in its old place.
        parts[4].Object.SetActive(true);
        // A second registration of a registered renderer changes nothing.
        parts[0].Enabled = true;
        Assert.Equal(new[] { "part0", "part2", "part5", "part1", "part4" }, runtime.Rendering.Renderers.Select(r => r.Object.Name));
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

        // Builds the expected matrix from scratch: scale, then rotation, then translation, then
        // the parent's chain. The asserts compare for exact equality, so the engine has to
        // multiply in the same order; another grouping could differ by rounding.
        static Matrix4x4 Composed(Transform t)
        {
            var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
            return t.Parent is null ? local : local * Composed(t.Parent);
        }

        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        // The leaf's matrix was read just before, so a kept value would be stale now, although the
        // leaf itself was not touched.
        root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.8f);
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        middle.Transform.LocalScale = new Vector3(2f);
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        var other = runtime.CreateObject("other", new Vector3(-4f, 0f, 0f));
        // Without keepWorld the local values stay. The leaf's (0, 0.5, 1) is doubled by the
        // middle's scale to (0, 1, 2) and moved by (-4, 0, 0), which gives (-4, 1, 2); the old
        // root's turn no longer counts.
        middle.Transform.SetParent(other.Transform, keepWorld: false);
        Assert.Equal(Composed(leaf.Transform), leaf.Transform.LocalToWorld);
        Assert.Equal(new Vector3(-4f, 1f, 2f), Vector3.Transform(Vector3.Zero, leaf.Transform.LocalToWorld));
    }

    [Theory]
    [InlineData("renderer joins", true)]
    [InlineData("renderer disabled", true)]
    [InlineData("object deactivated", true)]
    [InlineData("renderer re-parented", true)]
    [InlineData("group joins", true)]
    [InlineData("group disabled", true)]
    [InlineData("part moved and turned", false)]
    [InlineData("renderer's mesh changed", false)]
    public void TheMembershipVersionChangesWhenARendererCouldChangeItsGroup(string change, bool changes)
    {
        var host = new HeadlessHost(rethrow: true);
        var runtime = host.Runtime;
        var root = runtime.CreateObject("root");
        var group = root.AddComponent<RenderGroup>();
        var part = Part(runtime, "part", root.Transform);
        var other = runtime.CreateObject("other");
        // Lets the set-up settle first, so that the version read next holds none of its changes
        // back.
        host.Step();
        int before = runtime.Rendering.MembershipVersion;

        switch (change)
        {
            case "renderer joins": Part(runtime, "hat", root.Transform); break;
            case "renderer disabled": part.Enabled = false; break;
            case "object deactivated": part.Object.SetActive(false); break;
            case "renderer re-parented": part.Transform.SetParent(other.Transform); break;
            // Counts although the object has no renderers below it.
            case "group joins": other.AddComponent<RenderGroup>(); break;
            case "group disabled": group.Enabled = false; break;
            case "part moved and turned":
                // Neither moving a part, turning the root nor swapping a mesh affects which group
                // a renderer belongs to, so the version must stay put.
                part.Transform.Position = new Vector3(1f, 2f, 3f);
                root.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
                break;
            case "renderer's mesh changed": part.Mesh = Mesh.Primitive(PrimitiveShape.Sphere); break;
        }

        host.Step();
        // Only a difference is asked for; how far the version moves for one change is left open.
        Assert.Equal(changes, runtime.Rendering.MembershipVersion != before);
    }
}
