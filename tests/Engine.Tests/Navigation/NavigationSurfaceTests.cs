/*
 * Checks which points a baked navigation surface offers and which cells it leaves out. The
 * constructor puts one block into the default 20 x 20 level and bakes it, and xUnit builds the
 * class anew for each case, so tests may change the level freely. A change to the surface or its
 * colliders is followed by another bake before the test looks at the outcome.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Navigation;

public sealed class NavigationSurfaceTests
{
    private readonly NavigationFixture level = new();

    public NavigationSurfaceTests()
    {
        // A 4 x 4 block in the middle, 2 high.
        level.Wall(new Vector3(0f, 1f, 0f), new Vector3(4f, 2f, 4f));
        level.Bake();
    }

    /// <summary>
    /// The block spans -2 to 2 on X and Z, and the agent radius adds 0.5. From (0, 0, 1) the
    /// nearest open point is therefore z = 2.5, at distance 1.5: within a reach of 3 but not of 1.
    /// A mask of -1 has every bit set, while 2 holds only bit 1, which the default area does not
    /// use.
    /// </summary>
    [Theory]
    [InlineData("on open ground", 5f, 0f, 5f, 1f, -1, true, 5f, 5f, 0f)]
    [InlineData("above open ground", 5f, 0.8f, 5f, 1f, -1, true, 5f, 5f, 0.8f)]
    [InlineData("inside the block, pushed out past the agent radius", 0f, 0f, 1f, 3f, -1, true, 0f, 2.5f, 1.5f)]
    [InlineData("inside the block, too far", 0f, 0f, 1f, 1f, -1, false, 0f, 0f, 0f)]
    [InlineData("outside the level", 30f, 0f, 0f, 1f, -1, false, 0f, 0f, 0f)]
    [InlineData("area mask without the walkable area", 5f, 0f, 5f, 1f, 2, false, 0f, 0f, 0f)]
    [InlineData("walkable area mask", 5f, 0f, 5f, 1f, NavigationAreas.Walkable, true, 5f, 5f, 0f)]
    public void Sample_finds_the_nearest_walkable_point(string name, float x, float y, float z, float max, int mask, bool found, float ex, float ez, float distance)
    {
        bool hit = level.Runtime.Navigation.SamplePosition(new Vector3(x, y, z), max, mask, out var result);

        Assert.True(found == hit, name);
        Assert.Equal(found, result.Hit);
        if (found)
        {
            Assert.Equal(ex, result.Position.X, 2);
            Assert.Equal(0f, result.Position.Y, 2);
            Assert.Equal(ez, result.Position.Z, 2);
            Assert.Equal(distance, result.Distance, 2);
        }
        else
        {
            // A miss is marked by an infinite position, so a caller that ignores the return value
            // can't mistake it for the origin.
            Assert.True(float.IsPositiveInfinity(result.Position.X), name);
        }
    }

    [Fact]
    public void Bake_leaves_out_the_block_and_the_rim_the_agent_radius_needs()
    {
        // 40 x 40 cells, less the one-cell rim at the edge and the block grown by one cell each
        // side; the block's top, shrunk by one cell, is an island of its own.
        int expected = 38 * 38 - 10 * 10 + 6 * 6;

        Assert.True(level.Surface.IsBaked);
        Assert.Equal(expected, level.Surface.WalkableCellCount);
    }

    [Fact]
    public void A_surface_area_sets_the_area_bit()
    {
        // Area is an index and the mask a set of bits, so area 3 is found with 1 << 3 = 8.
        level.Surface.Area = 3;
        level.Surface.Bake();

        Assert.False(level.Runtime.Navigation.SamplePosition(new Vector3(5f, 0f, 5f), 1f, NavigationAreas.Walkable, out _));
        Assert.True(level.Runtime.Navigation.SamplePosition(new Vector3(5f, 0f, 5f), 1f, 1 << 3, out var hit));
        Assert.Equal(1 << 3, hit.AreaMask);
    }

    [Fact]
    public void Moving_colliders_and_triggers_are_not_baked()
    {
        var enemy = level.Runtime.CreateObject("enemy", new Vector3(6f, 0f, 6f));
        enemy.AddComponent<CapsuleCollider>();
        enemy.AddComponent<NavigationAgent>();
        var coin = level.Runtime.CreateObject("coin", new Vector3(-6f, 0.5f, -6f));
        var zone = coin.AddComponent<SphereCollider>();
        zone.IsTrigger = true;
        zone.Radius = 1f;
        // The count still comes from the constructor's bake, made before the enemy and the coin
        // existed, so it is the baseline for the bake below.
        int before = level.Surface.WalkableCellCount;

        level.Surface.Bake();

        Assert.Equal(before, level.Surface.WalkableCellCount);
    }
}
