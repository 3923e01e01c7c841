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

        Assert.True(Barrel.SelectLod(screen * 0.3f) > Barrel.SelectLod(screen * 1.2f));
    }
}
