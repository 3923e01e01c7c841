using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

public sealed class CellGridTests
{
    // The first tables hold 256 cells; a point in each of them fills every one.
    [Theory]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(257)]
    public void EveryPointIsFoundInItsOwnCellWhenEachHasOne(int count)
    {
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = new Vector3(i * 2f + 0.5f, 0f, 0.5f);
        }

        var grid = new CellGrid();
        grid.Build(points, count, cellSize: 1f);

        for (int i = 0; i < count; i++)
        {
            Assert.True(grid.TryGetRange(i * 2, 0, out int first, out int end));
            Assert.Equal(1, end - first);
            Assert.Equal(i, grid.Order[first]);
        }
    }
}
