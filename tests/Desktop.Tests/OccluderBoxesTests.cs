/*
 * Checks that OccluderBoxes.Find picks closed boxes with outward faces out of an indexed triangle
 * list and gives each as a lowest and a highest corner. The tests start from PrimitiveMeshes
 * shapes and shift, merge or damage copies of their arrays before the search. Of does the same for
 * a whole MeshLod, and gives null for the ball.
 */
using System.Numerics;
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class OccluderBoxesTests
{
    [Fact]
    public void BoxesAreFoundWithTheirCornersInTheirOrder()
    {
        var first = PrimitiveMeshes.Box(new Vector3(1f, 2f, 3f));
        var second = Shifted(PrimitiveMeshes.Box(new Vector3(0.5f, 0.25f, 1f)), new Vector3(0f, 2f, 0f));
        var (positions, indices) = Merge(first, second);

        var boxes = OccluderBoxes.Find(positions, indices);

        Assert.Equal(2, boxes.Count);
        Assert.Equal((new Vector3(-0.5f, -1f, -1.5f), new Vector3(0.5f, 1f, 1.5f)), (boxes.Min[0], boxes.Max[0]));
        // Half of the size (0.5, 0.25, 1) around the centre (0, 2, 0) puts y between 1.875 and
        // 2.125. These values are exact in a float, so plain equality holds.
        Assert.Equal((new Vector3(-0.25f, 1.875f, -0.5f), new Vector3(0.25f, 2.125f, 0.5f)), (boxes.Min[1], boxes.Max[1]));
    }

    public static TheoryData<string> Spoilt => new() { "inward", "same diagonal twice", "corner moved", "face missing" };

    [Theory]
    [MemberData(nameof(Spoilt))]
    public void TrianglesThatDoNotCloseABoxOutwardsAreNone(string fault)
    {
        var lod = PrimitiveMeshes.Box(Vector3.One);
        // Cloned, so that the damage below cannot reach the arrays of the mesh itself.
        var positions = (Vector3[])lod.Positions.Clone();
        var indices = (ushort[])lod.Indices.Clone();
        switch (fault)
        {
            case "inward":
                // Every triangle wound the other way round.
                for (int t = 0; t < indices.Length; t += 3)
                {
                    (indices[t + 1], indices[t + 2]) = (indices[t + 2], indices[t + 1]);
                }

                break;
            case "same diagonal twice":
                // The first face's second triangle repeats its first: half the face is left open.
                indices[3] = indices[0];
                indices[4] = indices[1];
                indices[5] = indices[2];
                break;
            case "corner moved":
                // Pulls one vertex of the unit box from 0.5 to 0.45 along each axis, off the
                // corner its face needs.
                positions[indices[0]] *= 0.9f;
                break;
            // At six indices a face, the sixth face starts at index 30.
            case "face missing":
                // The last face's triangles copied onto the first's place: twelve triangles, five faces.
                Array.Copy(indices, 30, indices, 0, 6);
                break;
        }

        Assert.Equal(0, OccluderBoxes.Find(positions, indices).Count);
    }

    [Fact]
    public void RoundShapesHoldNoBoxAndABoxAfterOneIsLeftAside()
    {
        var ball = PrimitiveMeshes.Sphere(0.5f, 8, 6);
        Assert.Equal(0, OccluderBoxes.Find(ball.Positions, ball.Indices).Count);

        var (positions, indices) = Merge(ball, PrimitiveMeshes.Box(Vector3.One));
        // A whole box is in this list, yet none is expected, because the ball's triangles stand
        // before it.
        Assert.Equal(0, OccluderBoxes.Find(positions, indices).Count);
        Assert.Null(OccluderBoxes.Of(ball));
        Assert.Equal(1, OccluderBoxes.Of(PrimitiveMeshes.Box(Vector3.One))!.Count);
    }

    private static MeshLod Shifted(MeshLod lod, Vector3 by)
    {
        var positions = lod.Positions.Select(p => p + by).ToArray();
        return new MeshLod(positions, lod.Normals, lod.Uvs, lod.Indices);
    }

    private static (Vector3[] Positions, ushort[] Indices) Merge(MeshLod first, MeshLod second)
    {
        var positions = first.Positions.Concat(second.Positions).ToArray();
        // The second mesh's indices are raised by the first's vertex count, so that they point at
        // its own vertices in the joined array. The sum has to fit a ushort, at most 65535.
        var indices = first.Indices.Concat(second.Indices.Select(i => (ushort)(i + first.VertexCount))).ToArray();
        return (positions, indices);
    }
}
