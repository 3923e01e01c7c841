/*
 * Compares values that transforms, renderers and render groups keep between reads with values
 * worked out afresh after something above them changed. The transform tests rebuild the expected
 * world matrix from local values with Composed and compare it through AssertClose or
 * Vector3Comparer. Renderer bounds are brought up to date by an explicit RefreshWorldBounds call,
 * so the tests make that call after a change and before reading the centre, radius or matrix. The
 * group tests check that a remembered group lookup is dropped when the hierarchy changes, and how
 * a group's radius grows.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

/// <summary>The kept world matrices and renderer bounds follow every change up the hierarchy.</summary>
public sealed class WorldBoundsTests
{
    /// <summary>
    /// Builds the world matrix from local values alone, walking up to the root, so it does not
    /// depend on any kept matrix. System.Numerics uses row vectors: the leftmost factor applies
    /// first, hence scale, rotation, translation, and then the parent's matrix on the right.
    /// </summary>
    private static Matrix4x4 Composed(Transform t)
    {
        var local = Matrix4x4.CreateScale(t.LocalScale) * Matrix4x4.CreateFromQuaternion(t.LocalRotation) * Matrix4x4.CreateTranslation(t.LocalPosition);
        return t.Parent is null ? local : local * Composed(t.Parent);
    }

    private static void AssertClose(Matrix4x4 expected, Matrix4x4 actual)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                // Compares to four decimals, because the two matrices may be multiplied in a
                // different order and differ by rounding.
                Assert.Equal(expected[r, c], actual[r, c], 4);
            }
        }
    }

    [Theory]
    [InlineData("grandparent moves")]
    [InlineData("parent turns")]
    [InlineData("parent scales")]
    [InlineData("child re-parented")]
    [InlineData("child moves")]
    public void TheWorldMatrixFollowsAChangeAnywhereUpTheChain(string change)
    {
        var host = new HeadlessHost(rethrow: true);
        var grand = host.Runtime.CreateObject("grand", null);
        var parent = host.Runtime.CreateObject("parent", grand.Transform);
        var other = host.Runtime.CreateObject("other", null);
        other.Transform.Position = new Vector3(-4f, 1f, 2f);
        other.Transform.Rotation = MathX.FromEulerDegrees(0f, 45f, 0f);
        var child = host.Runtime.CreateObject("child", parent.Transform);
        parent.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        child.Transform.LocalPosition = new Vector3(0.5f, 0f, 0.25f);
        // Reading the matrix here makes the transform work it out before the change. Without this
        // read the later one could be the first, and a kept matrix that was not renewed would go
        // unnoticed.
        _ = child.Transform.LocalToWorld;

        switch (change)
        {
            case "grandparent moves":
                grand.Transform.Position = new Vector3(3f, 0f, -2f);
                break;
            case "parent turns":
                parent.Transform.LocalRotation = MathX.FromEulerDegrees(10f, 70f, 0f);
                break;
            case "parent scales":
                parent.Transform.LocalScale = new Vector3(2f, 0.5f, 1f);
                break;
            case "child re-parented":
                // With keepWorld false the local position stays (0.5, 0, 0.25) and is now measured
                // from the other object, which is moved and turned by 45 degrees, so the world
                // matrix has to change.
                child.Transform.SetParent(other.Transform, keepWorld: false);
                break;
            default:
                child.Transform.LocalPosition = new Vector3(0f, 2f, 0f);
                break;
        }

        AssertClose(Composed(child.Transform), child.Transform.LocalToWorld);
        // The origin sent through the matrix is the object's world position, so Position is
        // checked against the same chain as the matrix.
        Assert.Equal(Vector3.Transform(Vector3.Zero, Composed(child.Transform)), child.Transform.Position, new Vector3Comparer());
    }

    [Fact]
    public void RendererBoundsFollowTheTransformAndTheMesh()
    {
        var host = new HeadlessHost(rethrow: true);
        var root = host.Runtime.CreateObject("root", null);
        var part = host.Runtime.CreateObject("part", root.Transform);
        part.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        var renderer = part.AddComponent<MeshRenderer>();
        var cube = Mesh.Primitive(PrimitiveShape.Cube);
        renderer.Mesh = cube;
        renderer.RefreshWorldBounds();
        Assert.Equal(new Vector3(0f, 1f, 0f) + cube.BoundsCenter, renderer.WorldCenter, new Vector3Comparer());
        Assert.Equal(cube.BoundsRadius, renderer.WorldRadius, 4);

        root.Transform.Position = new Vector3(5f, 0f, 0f);
        root.Transform.LocalScale = new Vector3(3f);
        renderer.RefreshWorldBounds();
        // The root's scale of 3 also stretches the part's offset: (0, 1, 0) becomes (0, 3, 0), and
        // the root's move adds 5 on X. The mesh's own centre and radius grow by the same factor.
        Assert.Equal(new Vector3(5f, 3f, 0f) + cube.BoundsCenter * 3f, renderer.WorldCenter, new Vector3Comparer());
        Assert.Equal(cube.BoundsRadius * 3f, renderer.WorldRadius, 4);

        var sphere = Mesh.Primitive(PrimitiveShape.Sphere);
        // The transform stays as it is here, so a refresh that looked for transform changes alone
        // would keep the cube's radius.
        renderer.Mesh = sphere;
        renderer.RefreshWorldBounds();
        Assert.Equal(sphere.BoundsRadius * 3f, renderer.WorldRadius, 4);
        AssertClose(Composed(part.Transform), renderer.WorldMatrix);
    }

    /// <summary>
    /// Three cases scale the parent unevenly and one evenly (2, 2, 2), so the sphere is tested with
    /// and without shear.
    /// </summary>
    [Theory]
    [InlineData(3f, 1f, 1f, 45f)]
    [InlineData(1f, 0.2f, 1f, 30f)]
    [InlineData(2f, 2f, 2f, 60f)]
    [InlineData(0.5f, 4f, 1.5f, 10f)]
    public void RendererBoundsHoldEveryVertexUnderAShearingHierarchy(float x, float y, float z, float degrees)
    {
        // A turned part under a parent scaled unevenly: its world matrix shears the mesh.
        var host = new HeadlessHost(rethrow: true);
        var parent = host.Runtime.CreateObject("parent", null);
        parent.Transform.LocalScale = new Vector3(x, y, z);
        var part = host.Runtime.CreateObject("part", parent.Transform);
        part.Transform.LocalRotation = MathX.FromEulerDegrees(degrees * 0.5f, 0f, degrees);
        var renderer = part.AddComponent<MeshRenderer>();
        var cube = Mesh.Primitive(PrimitiveShape.Cube);
        renderer.Mesh = cube;
        renderer.RefreshWorldBounds();

        foreach (var vertex in cube.GetLod(0).Positions)
        {
            var world = Vector3.Transform(vertex, renderer.WorldMatrix);
            // The factor 1.0001 allows for float rounding, since a corner of the cube may lie
            // right on the sphere's surface.
            Assert.True(Vector3.Distance(world, renderer.WorldCenter) <= renderer.WorldRadius * 1.0001f, $"{world} lies outside the sphere of radius {renderer.WorldRadius}");
        }
    }

    [Theory]
    [InlineData("part re-parented")]
    [InlineData("ancestor re-parented")]
    [InlineData("group disabled")]
    [InlineData("renderer re-enabled")]
    public void RenderersLookUpTheirGroupAgainWhenTheirHierarchyChanges(string change)
    {
        var host = new HeadlessHost(rethrow: true);
        var figure = host.Runtime.CreateObject("figure", null);
        var group = figure.AddComponent<RenderGroup>();
        var arm = host.Runtime.CreateObject("arm", figure.Transform);
        var hand = host.Runtime.CreateObject("hand", arm.Transform);
        var renderer = hand.AddComponent<MeshRenderer>();
        var elsewhere = host.Runtime.CreateObject("elsewhere", null);
        // Sets by hand the state a finished lookup would leave, so that the change below has
        // something to undo. GroupKnown has to turn false, or the renderer would go on using a
        // group that may no longer apply.
        renderer.Group = group;
        renderer.GroupKnown = true;

        switch (change)
        {
            case "part re-parented":
                hand.Transform.SetParent(elsewhere.Transform);
                break;
            case "ancestor re-parented":
                // The renderer's own parent stays the arm; the link that breaks is one level
                // higher, so the news has to travel down to descendants.
                arm.Transform.SetParent(elsewhere.Transform);
                break;
            case "group disabled":
                group.Enabled = false;
                break;
            default:
                renderer.Enabled = false;
                renderer.Enabled = true;
                break;
        }

        Assert.False(renderer.GroupKnown);
    }

    [Fact]
    public void AGroupLearnsTheFurthestReachOfItsPartsInItsOwnUnits()
    {
        var host = new HeadlessHost(rethrow: true);
        var figure = host.Runtime.CreateObject("figure", null);
        var group = figure.AddComponent<RenderGroup>();
        group.FrameOrigin = new Vector3(10f, 0f, 0f);
        group.FrameScale = 2f;

        // The reach is the distance from the frame origin plus the part's radius, divided by the
        // frame scale: (3 + 1) / 2 = 2. The second part gives (1 + 0.5) / 2 = 0.75, which must not
        // lower the radius already learned.
        group.Include(new Vector3(10f, 3f, 0f), 1f);
        group.Include(new Vector3(10f, 1f, 0f), 0.5f);

        Assert.Equal(2f, group.LocalRadius, 4);
        Assert.Contains(group, host.Runtime.Rendering.Groups);
    }

    /// <summary>
    /// Treats vectors closer than 0.0001 as equal. Such a tolerance cannot be matched by a hash of
    /// the components, so the hash is constant, which keeps the rule that equal values have equal
    /// hashes.
    /// </summary>
    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;

        public int GetHashCode(Vector3 v) => 0;
    }
}
