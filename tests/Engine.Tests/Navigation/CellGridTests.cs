using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

public sealed class CellGridTests
{
    // The first tables hold 256 cells; a point in each of them fills every one. Points two cells
    // apart lie close enough for the dense block of cells, fifty apart they go to the table.
    [Theory]
    [InlineData(255, 2)]
    [InlineData(256, 2)]
    [InlineData(257, 2)]
    [InlineData(255, 50)]
    [InlineData(256, 50)]
    [InlineData(257, 50)]
    public void EveryPointIsFoundInItsOwnCellWhenEachHasOne(int count, int spacing)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = new Vector3(i * spacing + 0.5f, 0f, 0.5f);
        }

        var grid = new CellGrid();
        grid.Build(points, count, cellSize: 1f);

        for (int i = 0; i < count; i++)
        {
            Assert.True(grid.TryGetRange(i * spacing, 0, out int first, out int end));
            Assert.Equal(1, end - first);
            Assert.Equal(i, grid.Order[first]);
            Assert.False(grid.TryGetRange(i * spacing + 1, 0, out _, out _));
            Assert.False(grid.TryGetRange(i * spacing, -1, out _, out _));
        }
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(400f)]
    public void A_cell_lists_its_points_from_the_highest_index_down(float far)
    {
        // Points 0, 2 and 3 share the cell at (-1, 2); point 1 lies near or far, which picks the layout.
        var points = new[]
        {
            new Vector3(-0.5f, 0f, 2.25f),
            new Vector3(far, 0f, far),
            new Vector3(-0.1f, 0f, 2.9f),
            new Vector3(-0.9f, 3f, 2.1f),
        };

        var grid = new CellGrid();
        grid.Build(points, points.Length, cellSize: 1f);

        Assert.True(grid.TryGetRange(-1, 2, out int first, out int end));
        Assert.Equal(new[] { 3, 2, 0 }, grid.Order[first..end]);
        Assert.True(grid.TryGetRange((int)far, (int)far, out first, out end));
        Assert.Equal(new[] { 1 }, grid.Order[first..end]);
    }
}
