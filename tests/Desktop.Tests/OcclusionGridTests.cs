using System.Numerics;
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class OcclusionGridTests
{
    private const int Cell = OcclusionGrid.CellSize;

    [Theory]
    // A square exactly on cells 1..2 × 1..2 reaches no margin past their edges: only a wider one covers them.
    [InlineData(8f, 8f, 24f, 24f, 0)]
    [InlineData(7.4f, 7.4f, 24.6f, 24.6f, 4)]
    [InlineData(7.4f, 7.4f, 24.4f, 24.6f, 2)]
    // Most of a cell is not all of it.
    [InlineData(0.2f, 0.2f, 15.9f, 7.9f, 0)]
    // Over the screen's edges the cells end with the screen.
    [InlineData(-5f, -5f, 45f, 29f, 20)]
    [InlineData(-5f, -5f, 45f, 28.2f, 15)]
    public void AFaceCoversOnlyTheCellsItHoldsWhole(float x0, float y0, float x1, float y1, int covered)
    {
        var grid = NewGrid(40, 28);

        grid.AddFace(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), 5f);

        Assert.Equal(covered, CoveredCells(grid, 5f));
    }

    [Fact]
    public void ATurnedFaceCoversTheCellsInsideItEitherWayRound()
    {
        // A diamond with corners on the axes of a 64-pixel square: cells whose squares lie inside it.
        var centre = new Vector2(32f, 32f);
        Vector2[] corners = { centre + new Vector2(30f, 0f), centre + new Vector2(0f, 30f), centre - new Vector2(30f, 0f), centre - new Vector2(0f, 30f) };
        var clockwise = NewGrid(64, 64);
        clockwise.AddFace(corners[0], corners[1], corners[2], corners[3], 2f);
        var anticlockwise = NewGrid(64, 64);
        anticlockwise.AddFace(corners[3], corners[2], corners[1], corners[0], 2f);

        for (int row = 0; row < clockwise.Rows; row++)
        {
            for (int column = 0; column < clockwise.Columns; column++)
            {
                // The farthest point of the cell (widened by the margin) from the centre, in the diamond's |x| + |y| measure.
                float dx = MathF.Max(MathF.Abs(column * Cell - 0.5f - 32f), MathF.Abs((column + 1) * Cell + 0.5f - 32f));
                float dy = MathF.Max(MathF.Abs(row * Cell - 0.5f - 32f), MathF.Abs((row + 1) * Cell + 0.5f - 32f));
                bool inside = dx + dy < 30f;
                Assert.Equal(inside, float.IsFinite(clockwise.CellDepth(column, row)));
                Assert.Equal(clockwise.CellDepth(column, row), anticlockwise.CellDepth(column, row));
            }
        }

        Assert.True(CoveredCells(clockwise, 2f) > 0);
    }

    [Fact]
    public void ACellKeepsTheNearestFarDepthOfTheFacesCoveringIt()
    {
        var grid = NewGrid(32, 32);
        AddRectangle(grid, -1f, -1f, 33f, 33f, 9f);
        AddRectangle(grid, -1f, -1f, 17f, 33f, 4f);
        AddRectangle(grid, -1f, -1f, 33f, 33f, 6f);

        Assert.Equal(4f, grid.CellDepth(0, 0));
        Assert.Equal(4f, grid.CellDepth(1, 3));
        Assert.Equal(6f, grid.CellDepth(2, 0));
        Assert.Equal(6f, grid.CellDepth(3, 3));
    }

    [Theory]
    // Inside covered cells and behind them: hidden.
    [InlineData(2f, 2f, 13f, 13f, 5.01f, true)]
    // At the covering depth, or nearer: not.
    [InlineData(2f, 2f, 13f, 13f, 5f, false)]
    [InlineData(2f, 2f, 13f, 13f, 4f, false)]
    // Within a pixel of an uncovered cell (the rectangle may touch it): not.
    [InlineData(2f, 2f, 15.5f, 13f, 9f, false)]
    [InlineData(2f, 2f, 14.5f, 13f, 9f, true)]
    // Off the grid, or an empty rectangle: not.
    [InlineData(-30f, -30f, -20f, -20f, 9f, false)]
    [InlineData(5f, 5f, 4f, 6f, 9f, false)]
    public void AThingIsHiddenOnlyBehindEveryCellItMayTouch(float x0, float y0, float x1, float y1, float near, bool hidden)
    {
        var grid = NewGrid(32, 32);

        // Cells 0..1 × 0..1 covered at depth 5; the rest open.
        AddRectangle(grid, -1f, -1f, 16.6f, 16.6f, 5f);

        Assert.Equal(hidden, grid.Hides(x0, y0, x1, y1, near));
    }

    [Fact]
    public void ABandOfRowsTakesOnlyItsOwnRows()
    {
        var whole = NewGrid(64, 64);
        AddRectangle(whole, -1f, -1f, 65f, 65f, 3f);
        var banded = NewGrid(64, 64);
        banded.AddFace(new Vector2(-1f, -1f), new Vector2(65f, -1f), new Vector2(65f, 65f), new Vector2(-1f, 65f), 3f, 2, 4);

        for (int row = 0; row < whole.Rows; row++)
        {
            Assert.Equal(row is >= 2 and <= 4 ? whole.CellDepth(0, row) : float.PositiveInfinity, banded.CellDepth(0, row));
        }
    }

    public static TheoryData<BlendClass, bool, bool, bool, float, bool> Items => new()
    {
        { BlendClass.Opaque, true, false, false, 10f, true },
        { BlendClass.Cutout, true, false, false, 10f, false },
        { BlendClass.Fade, true, false, false, 10f, false },
        { BlendClass.SeeThrough, false, false, false, 10f, false },
        { BlendClass.Transparent, false, false, false, 10f, false },
        { BlendClass.Opaque, false, false, false, 10f, false },
        { BlendClass.Opaque, true, true, false, 10f, false },
        { BlendClass.Opaque, true, false, true, 10f, false },
        { BlendClass.Opaque, true, false, false, 0.5f, false },
    };

    [Theory]
    [MemberData(nameof(Items))]
    public void OnlyOpaqueOneSidedDepthWritingItemsInViewOcclude(BlendClass blend, bool writesDepth, bool twoSided, bool outOfView, float distance, bool occludes)
    {
        var item = new DrawItem { Blend = blend, WritesDepth = writesDepth, TwoSided = twoSided, OutOfView = outOfView, Radius = 1f };

        Assert.Equal(occludes, SceneRenderer.MayOcclude(in item, distance));
    }

    private static OcclusionGrid NewGrid(int width, int height)
    {
        var grid = new OcclusionGrid();
        grid.Reset(width, height);
        return grid;
    }

    private static void AddRectangle(OcclusionGrid grid, float x0, float y0, float x1, float y1, float depth) =>
        grid.AddFace(new Vector2(x0, y0), new Vector2(x1, y0), new Vector2(x1, y1), new Vector2(x0, y1), depth);

    private static int CoveredCells(OcclusionGrid grid, float depth)
    {
        int covered = 0;
        for (int row = 0; row < grid.Rows; row++)
        {
            for (int column = 0; column < grid.Columns; column++)
            {
                covered += grid.CellDepth(column, row) == depth ? 1 : 0;
            }
        }

        return covered;
    }
}
