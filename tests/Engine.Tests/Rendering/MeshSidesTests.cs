/*
 * Checks the sorting of a mesh's flat, axis-facing triangles into six sides, which lets a draw
 * leave out the sides turned away from the eye. Facing turns an eye position and a slack into a
 * bit mask of sides, and Indices turns a mask into the triangle list to draw; triangles that
 * belong to no side are in every such list. Small cases pin exact masks on a unit box, while a
 * seeded random test compares the result with a plain facing test of each triangle in world space.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class MeshSidesTests
{
    /// <summary>
    /// One bit per direction, so that expected masks can be joined with |. The values must match
    /// the bits that MeshSides uses.
    /// </summary>
    private const int PlusX = 1, MinusX = 2, PlusY = 4, MinusY = 8, PlusZ = 16, MinusZ = 32;

    private static readonly MeshLod UnitBox = PrimitiveMeshes.Box(Vector3.One);

    /// <summary>
    /// The box's planes lie at 0.5 on each axis. An eye at x = 0.47 is 0.03 behind the +X plane, so
    /// a slack of 0.05 keeps that side and one of 0.01 does not. From the centre, without slack, no
    /// side is in front.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f, 0f, 0f, PlusX)]
    [InlineData(-3f, 0f, 0f, 0f, MinusX)]
    [InlineData(0f, 3f, 0f, 0f, PlusY)]
    [InlineData(0f, -3f, 0f, 0f, MinusY)]
    [InlineData(3f, 3f, -3f, 0f, PlusX | PlusY | MinusZ)]
    [InlineData(-0.6f, 0.2f, 0.7f, 0f, MinusX | PlusZ)]
    [InlineData(0f, 0f, 0f, 0f, 0)]
    [InlineData(0.52f, 5f, 0f, 0f, PlusX | PlusY)]
    [InlineData(0.47f, 5f, 0f, 0.05f, PlusX | PlusY)]
    [InlineData(0.47f, 5f, 0f, 0.01f, PlusY)]
    [InlineData(0.47f, 5f, -0.47f, 0.05f, PlusX | PlusY | MinusZ)]
    public void ABoxKeepsTheSidesAnEyeIsInFrontOfOrWithinTheSlackOf(float x, float y, float z, float slack, int expected)
    {
        Assert.Equal(expected, UnitBox.Sides.Facing(new Vector3(x, y, z), new Vector3(slack)));
    }

    [Fact]
    public void SidesAreFoundOnlyOnFlatSquareTriangles()
    {
        // Equal radii give two flat caps, a top radius of 0 leaves only the base, and the sphere
        // has no flat side. Walls and slopes count as round.
        var cylinder = PrimitiveMeshes.Cylinder(0.5f, 0.5f, -1f, 1f, 8);
        var cone = PrimitiveMeshes.Cylinder(0.5f, 0f, 0f, 1f, 8);
        var sphere = PrimitiveMeshes.Sphere(0.5f, 8, 6);

        Assert.Equal(MeshSides.All, UnitBox.Sides.Present);
        Assert.Equal((PlusY | MinusY, MinusY, 0), (cylinder.Sides.Present, cone.Sides.Present, sphere.Sides.Present));

        // A mesh without sides is drawn whole from anywhere; so are the round triangles of any other.
        Assert.Equal(MeshSides.All, sphere.Sides.Facing(Vector3.Zero, Vector3.Zero));
        // The eye sits between the caps at y = -1 and 1, so just those two bits drop out.
        // Directions the cylinder has no side for stay set.
        Assert.Equal(MeshSides.All & ~(PlusY | MinusY), cylinder.Sides.Facing(Vector3.Zero, Vector3.Zero));
        // An empty mask still yields the round triangles: 8 wall segments of 6 indices each. This
        // relies on the cylinder storing its wall ahead of its caps.
        Assert.Equal(cylinder.Indices.AsSpan(0, 8 * 6).ToArray(), cylinder.Sides.Indices(0));
    }

    [Fact]
    public void APartKeepsItsTrianglesInTheirOrder()
    {
        var kept = UnitBox.Sides.Indices(PlusY | MinusZ);
        var expected = new List<ushort>();
        for (int t = 0; t < UnitBox.TriangleCount; t++)
        {
            // The first corner's normal is enough, because the corners of a box triangle share the
            // normal of their face.
            var normal = UnitBox.Normals[UnitBox.Indices[t * 3]];
            if (normal == Vector3.UnitY || normal == -Vector3.UnitZ)
            {
                expected.AddRange(UnitBox.Indices.AsSpan(t * 3, 3).ToArray());
            }
        }

        Assert.Equal(expected, kept);
        // The same array comes back for the same mask, so callers must not write to it.
        Assert.Same(kept, UnitBox.Sides.Indices(PlusY | MinusZ));
        Assert.Equal(UnitBox.Indices, UnitBox.Sides.Indices(MeshSides.All));
        // A box has no round triangles, so nothing is left for an empty mask.
        Assert.Empty(UnitBox.Sides.Indices(0));
    }

    public static TheoryData<string> Shapes() => new("box", "two boxes", "cylinder", "cone");

    /// <summary>
    /// From seeded eyes around meshes turned, stretched and moved at random, every triangle the eye
    /// sees from the front is kept, so leaving the rest out shows the same picture; a single box,
    /// seen from clear of its planes, keeps nothing else.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void EveryTriangleFacingTheEyeIsKept(string shape)
    {
        var lod = Shape(shape);
        // A fixed seed repeats the same trials on each run, so a reported trial number can be
        // found again.
        var random = new Random(11);
        int dropped = 0;
        for (int trial = 0; trial < 2000; trial++)
        {
            var model = RandomModel(random);
            var eye = model.Translation + RandomVector(random, 8f);
            // Odd trials add a slack of 2% of the distance. Slack can only add sides, so the rule
            // that facing triangles are kept holds for both kinds.
            float slack = trial % 2 == 0 ? 0f : 0.02f * Vector3.Distance(eye, model.Translation);
            var kept = lod.Sides.Indices(lod.Sides.Facing(in model, eye, slack));
            int front = 0;
            bool clear = true;
            for (int t = 0; t < lod.TriangleCount; t++)
            {
                var a = Vector3.Transform(lod.Positions[lod.Indices[t * 3]], model);
                var b = Vector3.Transform(lod.Positions[lod.Indices[t * 3 + 1]], model);
                var c = Vector3.Transform(lod.Positions[lod.Indices[t * 3 + 2]], model);
                // Taken from the winding of the moved corners and not from the stored normals, so
                // it does not depend on the data that the sides were sorted by.
                var normal = Vector3.Normalize(Vector3.Cross(b - a, c - a));
                float ahead = Vector3.Dot(normal, eye - a);
                // Within 0.001 of a triangle's plane, rounding may decide either way, so the exact
                // count below is skipped for such an eye.
                clear &= MathF.Abs(ahead) > 1e-3f;
                if (ahead > 0f)
                {
                    front++;
                    Assert.True(Holds(kept, lod.Indices.AsSpan(t * 3, 3)), $"{shape} trial {trial}: triangle {t} faces the eye but is left out");
                }
            }

            // Only a single box allows an exact count. With two boxes, the eye can be in front of
            // a side on one box and behind the same side on the other, and then the whole side is
            // kept.
            if (shape == "box" && slack == 0f && clear)
            {
                Assert.Equal(front * 3, kept.Length);
            }

            dropped += lod.Indices.Length - kept.Length;
        }

        // Keeping every triangle in every trial would pass the checks above, so something must
        // have been left out.
        Assert.True(dropped > 0, $"{shape}: nothing was ever left out");
    }

    /// <summary>
    /// A negative factor mirrors and a zero flattens. The second row also turns the box by 3
    /// radians, which must not hide the mirroring.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 1f)]
    [InlineData(1f, -1f, 1f, 3f)]
    [InlineData(0f, 1f, 1f)]
    public void AMirroringOrFlatteningMatrixDrawsEverySide(float x, float y, float z, float turn = 0f)
    {
        var model = Matrix4x4.CreateScale(x, y, z) * Matrix4x4.CreateRotationY(turn) * Matrix4x4.CreateTranslation(2f, 0f, 1f);

        Assert.Equal(MeshSides.All, UnitBox.Sides.Facing(in model, new Vector3(10f, 10f, 10f), 0f));
    }

    [Fact]
    public void TheSlackIsAWorldLengthAlongEachStretchedAxis()
    {
        // Stretched four times along X and turned, the box's +X plane lies 2 world units out; an eye
        // 0.1 world units behind it (0.025 of the box's own) is within a slack of 0.2, not of 0.05.
        var model = Matrix4x4.CreateScale(4f, 1f, 1f) * Matrix4x4.CreateRotationY(1f) * Matrix4x4.CreateTranslation(3f, 0f, -2f);
        // At a height of 6 the eye is in front of +Y in both cases, and z = 0 is too far from
        // either Z plane for these slacks, so only the +X bit can differ.
        var eye = Vector3.Transform(new Vector3(0.475f, 6f, 0f), model);

        Assert.Equal(PlusX | PlusY, UnitBox.Sides.Facing(in model, eye, 0.2f));
        Assert.Equal(PlusY, UnitBox.Sides.Facing(in model, eye, 0.05f));
    }

    /// <summary>
    /// The last arm serves "cone", but it would also take a misspelt name without complaint.
    /// </summary>
    private static MeshLod Shape(string name) => name switch
    {
        "box" => UnitBox,
        "two boxes" => TwoBoxes(),
        "cylinder" => PrimitiveMeshes.Cylinder(0.3f, 0.3f, -0.5f, 0.5f, 6),
        _ => PrimitiveMeshes.Cylinder(0.4f, 0f, 0f, 1f, 5),
    };

    /// <summary>A head and a nose: a large box and a small one sticking out of its front.</summary>
    private static MeshLod TwoBoxes()
    {
        var head = PrimitiveMeshes.Box(new Vector3(0.3f, 0.32f, 0.3f));
        var nose = PrimitiveMeshes.Box(new Vector3(0.06f, 0.07f, 0.06f));
        // The nose's depth of 0.06 centred on 0.17 runs from 0.14 to 0.20, and the head's front is
        // at 0.15. It is sunk in by 0.01 and sticks out by 0.05.
        var positions = head.Positions.Concat(nose.Positions.Select(p => p + new Vector3(0f, -0.02f, 0.17f))).ToArray();
        // The nose's vertices follow the head's in the joined arrays, so its indices move up by
        // the head's vertex count.
        var indices = head.Indices.Concat(nose.Indices.Select(i => (ushort)(i + head.VertexCount))).ToArray();
        return new MeshLod(positions, head.Normals.Concat(nose.Normals).ToArray(), head.Uvs.Concat(nose.Uvs).ToArray(), indices);
    }

    /// <summary>Stretched, turned, stretched again (a child under a stretched parent: sheared) and moved.</summary>
    private static Matrix4x4 RandomModel(Random random) =>
        StretchAndTurn(random) * StretchAndTurn(random) * Matrix4x4.CreateTranslation(RandomVector(random, 20f));

    private static Matrix4x4 StretchAndTurn(Random random)
    {
        // The small offset keeps a draw of all zeros from being normalized into NaN.
        var axis = Vector3.Normalize(RandomVector(random, 1f) + new Vector3(0f, 0.01f, 0f));
        var turn = Quaternion.CreateFromAxisAngle(axis, (float)(random.NextDouble() * 2 * Math.PI));
        var scale = new Vector3(Stretch(random), Stretch(random), Stretch(random));
        return Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(turn);
    }

    /// <summary>
    /// Ranges from 0.4 to 2, never zero or negative. A random model therefore neither mirrors nor
    /// flattens, which would make Facing return every side and the trial prove nothing.
    /// </summary>
    private static float Stretch(Random random) => 0.4f + (float)random.NextDouble() * 1.6f;

    private static Vector3 RandomVector(Random random, float size) =>
        new Vector3((float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1) * size;

    /// <summary>
    /// Looks for the three indices in the same order and at a triangle boundary, so a rotated or
    /// rewound triangle does not count as kept.
    /// </summary>
    private static bool Holds(ushort[] kept, ReadOnlySpan<ushort> triangle)
    {
        for (int k = 0; k < kept.Length; k += 3)
        {
            if (kept[k] == triangle[0] && kept[k + 1] == triangle[1] && kept[k + 2] == triangle[2])
            {
                return true;
            }
        }

        return false;
    }
}
