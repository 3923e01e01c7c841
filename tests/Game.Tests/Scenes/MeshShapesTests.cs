/*
 * Checks which detail level a mesh picks from its size on screen. The first class covers meshes
 * with round parts, whose levels lose triangles as the mesh shrinks; the second covers small
 * meshes and pieces, which are left out at about a pixel. SelectLod takes the bounding sphere's
 * share of the screen height, already multiplied by the detail bias, and returns a level: 0 is the
 * fullest and -1 means not drawn. ScreenAt turns a wanted size in window lines into that share.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

public sealed class MeshShapesTests
{
    private static readonly Mesh Barrel = MeshShapes.Cylinder("Barrel", 0.45f, 0.4f, 0f, 1.1f, 10);

    [Fact]
    public void RoundPiecesThinOutLevelByLevel()
    {
        var potion = MeshShapes.Merge(
            "Potion",
            MeshShapes.BallPart(0.22f, new Vector3(0f, 0.22f, 0f), Vector3.One, 10, 6),
            MeshShapes.CylinderPart(0.07f, 0.07f, 0.36f, 0.54f, Vector3.Zero, 8));

        foreach (var mesh in new[] { Barrel, potion })
        {
            Assert.Equal(3, mesh.LodCount);
            Assert.True(mesh.GetLod(0).TriangleCount > mesh.GetLod(1).TriangleCount);
            Assert.True(mesh.GetLod(1).TriangleCount > mesh.GetLod(2).TriangleCount);
        }
    }

    [Fact]
    public void BoxesAloneKeepOneLevelAndBoxesBesideRoundPartsFollowThem()
    {
        var box = MeshShapes.Box("Crate", Vector3.One, Vector3.Zero);
        var mixed = MeshShapes.Merge("Hat", MeshShapes.BoxPart(Vector3.One, Vector3.Zero), MeshShapes.CylinderPart(0.3f, 0.3f, 0f, 0.1f, Vector3.Zero, 10));

        Assert.Equal((1, 3), (box.LodCount, mixed.LodCount));
        // The box's 12 triangles alone cannot pass this, so the cylinder must still add some at
        // the coarsest level.
        Assert.True(mixed.GetLod(2).TriangleCount > 12);
    }

    [Theory]
    [InlineData(10f)]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(60f)]
    public void TheTunersBiasRangeSwitchesTheLevelAtGameplayDistances(float distance)
    {
        // The market camera's 55° view, measured as the desktop renderer does: bounds radius over the half-height at that distance.
        float screen = Barrel.BoundsRadius / (distance * MathF.Tan(27.5f * MathF.PI / 180f));

        // Both calls share one distance, so only the bias differs, and 0.3 must give a coarser
        // level than 1.2. At distance 10 the half-height is 10 × tan 27.5°, about 5.2 units, so
        // the share before the bias is the bounds radius over 5.2. A threshold change that puts
        // both shares in one level fails here.
        Assert.True(Barrel.SelectLod(screen * 0.3f) > Barrel.SelectLod(screen * 1.2f));
    }
}

public sealed class SmallPieceLevelTests
{
    private const float Line = 1f / 720f;

    private static readonly Mesh Hand = MeshShapes.Box("Hand", new Vector3(0.12f, 0.13f, 0.13f), new Vector3(0f, -0.63f, 0f));

    private static readonly Mesh Arm = MeshShapes.Box("Arm", new Vector3(0.14f, 0.6f, 0.15f), new Vector3(0f, -0.28f, 0f));

    private static readonly Mesh HeadWithNose = MeshShapes.Merge(
        "Head",
        MeshShapes.BoxPart(new Vector3(0.3f, 0.32f, 0.3f), new Vector3(0f, 0.2f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.06f, 0.07f, 0.06f), new Vector3(0f, 0.18f, 0.17f)));

    /// <summary>
    /// The screen-height fraction of a mesh's bounding sphere (as the renderer measures it) when the
    /// longest side of <paramref name="measured"/> (or of the mesh itself) spans this many lines of a 720-line window.
    /// </summary>
    private static float ScreenAt(Mesh mesh, float lines, Mesh? measured = null) =>
        lines * Line * (2f * mesh.BoundsRadius / MeshShapes.Longest(measured ?? mesh));

    [Theory]
    [InlineData(0.75f, 1.1f, true)]
    [InlineData(0.75f, 0.9f, false)]
    [InlineData(1.2f, 0.7f, true)]
    [InlineData(1.2f, 0.55f, false)]
    [InlineData(0.3f, 2.6f, true)]
    [InlineData(0.3f, 2.4f, false)]
    public void ASmallMeshIsLeftOutOnlyWhereItIsAboutAPixelAtTheDefaultDetail(float bias, float lines, bool drawn)
    {
        // The bias multiplies the size, so the cutoff is a product of bias and lines. The rows
        // hold it between 0.72 (0.3 × 2.4, left out) and 0.78 (0.3 × 2.6, drawn).
        Assert.Equal(drawn, Hand.SelectLod(ScreenAt(Hand, lines) * bias) >= 0);
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(0.75f)]
    [InlineData(1.2f)]
    public void ALargeMeshIsDrawnAtAnySize(float bias)
    {
        // The share is practically zero here, so level 0 means the arm has no lower size limit,
        // unlike the hand.
        Assert.Equal(0, Arm.SelectLod(1e-7f * bias));
        Assert.Equal(0, Arm.SelectLod(ScreenAt(Arm, 0.1f) * bias));
    }

    [Theory]
    [InlineData(0.75f, 1.1f, 0)]
    [InlineData(0.75f, 0.9f, 1)]
    [InlineData(1.2f, 0.7f, 0)]
    [InlineData(1.2f, 0.55f, 1)]
    [InlineData(0.3f, 2.6f, 0)]
    [InlineData(0.3f, 2.4f, 1)]
    public void ASmallPieceBesideALargeOneIsLeftOutWhereThePieceIsAboutAPixel(float bias, float noseLines, int level)
    {
        // Only this box's longest side, 0.07, is used, so its centre need not match the nose in
        // the merged head.
        var nose = MeshShapes.BoxPart(new Vector3(0.06f, 0.07f, 0.06f), Vector3.Zero);

        Assert.Equal(level, HeadWithNose.SelectLod(ScreenAt(HeadWithNose, noseLines, nose) * bias));
    }

    [Fact]
    public void TheLevelWithoutSmallPiecesKeepsTheLargeOneAndNeverDropsOut()
    {
        Assert.Equal(2, HeadWithNose.LodCount);
        // Two boxes make 24 triangles, and leaving out the nose keeps the head's 12.
        Assert.Equal((24, 12), (HeadWithNose.GetLod(0).TriangleCount, HeadWithNose.GetLod(1).TriangleCount));
        Assert.Equal(1, HeadWithNose.SelectLod(1e-7f));
    }

    [Fact]
    public void RoundMeshesGetTheLevelWithoutSmallPiecesAfterTheirOwnLevels()
    {
        var hat = MeshShapes.Merge(
            "Hat",
            MeshShapes.CylinderPart(0.36f, 0.36f, 0f, 0.05f, Vector3.Zero, 10),
            MeshShapes.BoxPart(new Vector3(0.05f, 0.16f, 0.04f), new Vector3(0.2f, 0.1f, 0f)));
        var thresholds = hat.LodScreenHeights.ToArray();

        Assert.Equal(4, hat.LodCount);
        // The extra level is the coarsest round level less the box's 12 triangles, so the small
        // piece goes last.
        Assert.Equal(hat.GetLod(2).TriangleCount - 12, hat.GetLod(3).TriangleCount);
        for (int i = 1; i < thresholds.Length; i++)
        {
            Assert.True(thresholds[i] < thresholds[i - 1], $"threshold {i} is not below the one before");
        }

        // No size lies below a threshold of zero, so the hat keeps its last level however small it
        // gets.
        Assert.Equal(0f, thresholds[^1]);
    }

    [Fact]
    public void AFiguresBodyIsDrawnAtAnySizeWhileItsSmallPartsDropOut()
    {
        foreach (var body in new[] { CharacterMeshes.Torso, CharacterMeshes.Head, CharacterMeshes.Arm, CharacterMeshes.Leg, CharacterMeshes.Skirt, CharacterMeshes.Tabard, CharacterMeshes.GreatHelm })
        {
            Assert.True(body.SelectLod(1e-7f) >= 0, $"{body.Name} drops out");
        }

        foreach (var small in new[] { CharacterMeshes.Hand, CharacterMeshes.Boot, CharacterMeshes.Visor, CharacterMeshes.Pauldron })
        {
            Assert.Equal(-1, small.SelectLod(1e-7f));
            Assert.Equal(0, small.SelectLod(ScreenAt(small, 1.1f) * MeshShapes.DefaultDetailBias));
        }
    }
}
