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

    // Spread 3 keeps the dense block, 400 sends the points to the table. Around must list the points
    // of the nine cells exactly as nine lookups would, row by row and cell by cell, including round
    // cells at the block's edges and just outside it.
    [Theory]
    [InlineData(3f)]
    [InlineData(400f)]
    public void Around_lists_the_nine_cells_as_nine_lookups_would(float spread)
    {
        var random = new Random(7);
        var points = new Vector3[300];
        for (int i = 0; i < points.Length; i++)
        {
            points[i] = new Vector3(((float)random.NextDouble() - 0.3f) * spread * 10f, 0f, ((float)random.NextDouble() - 0.6f) * spread * 10f);
        }

        var grid = new CellGrid();
        grid.Build(points, points.Length, cellSize: 1.5f);
        Span<int> ranges = stackalloc int[18];
        var seen = new List<int>();
        var expected = new List<int>();
        for (int i = 0; i < points.Length + 40; i++)
        {
            // The points' own cells, then cells beside and beyond the occupied ones.
            int x = i < points.Length ? grid.CellX[i] : (int)(spread * 10f * (i % 7 - 3)) + i % 3 - 1;
            int z = i < points.Length ? grid.CellZ[i] : (int)(spread * 10f * (i % 5 - 2)) - i % 3 + 1;
            seen.Clear();
            expected.Clear();
            int n = grid.Around(x, z, ranges);
            for (int r = 0; r < n; r += 2)
            {
                Assert.True(ranges[r] < ranges[r + 1]);
                seen.AddRange(grid.Order[ranges[r]..ranges[r + 1]]);
            }

            for (int dz = -1; dz <= 1; dz++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    if (grid.TryGetRange(x + dx, z + dz, out int first, out int end))
                    {
                        expected.AddRange(grid.Order[first..end]);
                    }
                }
            }

            Assert.Equal(expected, seen);
            Assert.Equal(expected.Count, expected.Distinct().Count());
        }
    }
}
