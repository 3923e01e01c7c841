/*
 * Checks the built-in primitive meshes and their levels of detail: winding and normals, triangle
 * counts that do not grow from one level to the next, and the choice of level by screen height.
 * The shape tests run over all values of PrimitiveShape, so a new shape is covered without a
 * change here.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class PrimitiveMeshTests
{
    public static TheoryData<PrimitiveShape> Shapes() => new(Enum.GetValues<PrimitiveShape>());

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleOfEveryLevelFacesOutwardWithUnitNormals(PrimitiveShape shape)
    {
        var mesh = Mesh.Primitive(shape);
        for (int level = 0; level < mesh.LodCount; level++)
        {
            var lod = mesh.GetLod(level);
            for (int t = 0; t < lod.Indices.Length; t += 3)
            {
                int i0 = lod.Indices[t], i1 = lod.Indices[t + 1], i2 = lod.Indices[t + 2];
                var p0 = lod.Positions[i0];
                // Points to the side that the winding makes the front; its length is twice the
                // triangle's area.
                var face = Vector3.Cross(lod.Positions[i1] - p0, lod.Positions[i2] - p0);
                if (face.LengthSquared() < 1e-12f)
                {
                    continue; // the poles of round shapes have degenerate slivers
                }

                // Only the sign of the dot product matters, so the sum of the corner normals need
                // not be scaled to a unit.
                var normal = lod.Normals[i0] + lod.Normals[i1] + lod.Normals[i2];
                Assert.True(Vector3.Dot(face, normal) > 0f, $"{shape} level {level} triangle {t / 3} faces inward");
            }

            foreach (var n in lod.Normals)
            {
                Assert.Equal(1f, n.Length(), 3);
            }
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void CoarserLevelsHaveNoMoreTriangles(PrimitiveShape shape)
    {
        var mesh = Mesh.Primitive(shape);
        for (int level = 1; level < mesh.LodCount; level++)
        {
            // Equality is allowed, so a shape may have levels that save nothing.
            Assert.True(mesh.GetLod(level).TriangleCount <= mesh.GetLod(level - 1).TriangleCount);
        }
    }

    /// <summary>
    /// Level 0 is the finest. Even a height of 0.001 still gives level 2, so a sphere this small is
    /// not dropped.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(0.12f, 0)]
    [InlineData(0.05f, 1)]
    [InlineData(0.001f, 2)]
    public void TheLevelFollowsTheScreenHeight(float screenHeight, int expected)
    {
        Assert.Equal(expected, Mesh.Primitive(PrimitiveShape.Sphere).SelectLod(screenHeight));
    }

    [Fact]
    public void AMeshWithAThresholdAboveZeroDropsOutWhenTooSmall()
    {
        var mesh = new Mesh("pebble", new[] { PrimitiveMeshes.Box(Vector3.One) }, new[] { 0.01f });

        // The only level holds down to 0.01: a height of 0.02 gets level 0, and 0.005 gets -1,
        // meaning no level at all.
        Assert.Equal((0, -1), (mesh.SelectLod(0.02f), mesh.SelectLod(0.005f)));
    }

    [Fact]
    public void TheSharedPrimitiveIsOneInstance()
    {
        // One instance serves all callers, so a change made to it would reach each of them.
        Assert.Same(Mesh.Primitive(PrimitiveShape.Cube), Mesh.Primitive(PrimitiveShape.Cube));
        Assert.Equal(new Vector3(0.5f), Mesh.Primitive(PrimitiveShape.Cube).BoundsMax);
    }
}
