namespace MarketBrawl.Desktop.Tests;

public sealed class InstanceRingTests
{
    [Fact]
    public void Steady_frames_take_the_regions_in_turn_and_wait_only_right_after_a_swap_on_a_fence_a_frame_old()
    {
        var driver = new ModelDriver();
        var ring = new InstanceRing(3, driver);
        var regions = new List<int>();
        for (int frame = 0; frame < 6; frame++)
        {
            // The frame loop: preparation writes the rows and draws the shadow map, the last frame is
            // shown, then the frame's own draws follow.
            int region = ring.Next();
            driver.AssertFree(region);
            regions.Add(region);
            driver.Draw(region);
            ring.Shown();
            driver.Draw(region);
        }

        Assert.Equal([0, 1, 2, 0, 1, 2], regions);
        Assert.Equal(0, ring.LateWaits);

        // Each shown frame after the first sets one fence (the first has no earlier rows to cover); the
        // one waited for is the one set a frame before.
        Assert.Equal(5, driver.Placed);
        Assert.Equal([1, 2, 3, 4], driver.WaitedFences);
    }

    [Theory]
    [InlineData(2, 1)]
    [InlineData(3, 7)]
    [InlineData(4, 11)]
    public void No_region_is_written_while_the_driver_may_still_read_it_whatever_comes_between_frames(int regionCount, int seed)
    {
        var random = new Random(seed);
        var driver = new ModelDriver();
        var ring = new InstanceRing(regionCount, driver);
        for (int frame = 0; frame < 400; frame++)
        {
            // Frames that are not shown (a run's end, a second preparation), swaps without a frame
            // prepared (a menu), and more draws after the swap, in any mix.
            if (random.Next(4) != 0)
            {
                int region = ring.Next();
                driver.AssertFree(region);
                for (int draws = random.Next(3); draws > 0; draws--)
                {
                    driver.Draw(region);
                }
            }

            if (random.Next(3) != 0)
            {
                ring.Shown();
            }

            if (ring.Current >= 0)
            {
                for (int draws = random.Next(3); draws > 0; draws--)
                {
                    driver.Draw(ring.Current);
                }
            }

            if (random.Next(50) == 0)
            {
                // A new buffer: nothing drawn before touches its regions.
                ring.Reset();
                driver.Forget();
            }

            // Fences are waited for as they come due, so they never pile up.
            Assert.InRange(driver.Alive, 0, regionCount + 1);
        }
    }

    [Fact]
    public void Without_swaps_a_region_coming_round_again_is_waited_for_at_its_turn_and_idle_swaps_set_no_fences()
    {
        var driver = new ModelDriver();
        var ring = new InstanceRing(2, driver);
        driver.Draw(ring.Next());
        driver.Draw(ring.Next());
        Assert.Equal(0, ring.LateWaits);

        int again = ring.Next();
        driver.AssertFree(again);
        Assert.Equal(1, ring.LateWaits);

        // Shown frames with nothing new prepared (menus) add nothing to wait for.
        ring.Shown();
        int placed = driver.Placed;
        ring.Shown();
        ring.Shown();
        Assert.Equal(placed, driver.Placed);
    }

    [Fact]
    public void A_reset_forgets_the_fences_and_frees_every_region()
    {
        var driver = new ModelDriver();
        var ring = new InstanceRing(3, driver);
        for (int i = 0; i < 3; i++)
        {
            driver.Draw(ring.Next());
            ring.Shown();
        }

        ring.Reset();
        Assert.Equal(0, driver.Alive);
        Assert.Equal(-1, ring.Current);
        Assert.Equal(0, ring.Next());
        Assert.Equal(0, ring.LateWaits);
        Assert.Throws<ArgumentOutOfRangeException>(() => new InstanceRing(1, driver));
    }

    /// <summary>A driver that runs draws only as far as a waited fence: what it may still read is known exactly.</summary>
    private sealed class ModelDriver : IDrawFences
    {
        private readonly List<int> drawRegions = new();
        private readonly Dictionary<nint, int> fenceAt = new();
        private int doneBelow;

        public int Placed { get; private set; }

        public List<nint> WaitedFences { get; } = new();

        public int Alive => fenceAt.Count;

        public void Draw(int region) => drawRegions.Add(region);

        public void Forget() => doneBelow = drawRegions.Count;

        public void AssertFree(int region)
        {
            for (int i = doneBelow; i < drawRegions.Count; i++)
            {
                Assert.False(drawRegions[i] == region, $"region {region} handed out while draw {i} may still read it");
            }
        }

        public nint Place()
        {
            nint fence = ++Placed;
            fenceAt.Add(fence, drawRegions.Count);
            return fence;
        }

        public void Wait(nint fence)
        {
            Assert.True(fenceAt.ContainsKey(fence), "waited on a deleted fence");
            WaitedFences.Add(fence);
            doneBelow = Math.Max(doneBelow, fenceAt[fence]);
        }

        public void Delete(nint fence) => Assert.True(fenceAt.Remove(fence), "deleted a fence twice");
    }
}
