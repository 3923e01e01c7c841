/*
 * Feeds triangle counts to a FlushSchedule and checks after which draws its flush callback runs.
 * BeginFrame comes first, then one Drew for each draw.
 */
namespace MarketBrawl.Desktop.Tests;

public sealed class FlushScheduleTests
{
    /// <summary>
    /// In the first row 40 + 40 + 40 = 120 passes the budget at draw 2. The extra 20 is dropped:
    /// carried over, it would flush again at draw 4 (20 + 40 + 40 = 100). A budget of zero or less
    /// turns flushing off.
    /// </summary>
    [Theory]
    [InlineData(100, new[] { 40, 40, 40, 40, 40 }, new[] { 2 })]
    [InlineData(100, new[] { 100, 1, 99, 250 }, new[] { 0, 2, 3 })]
    [InlineData(100, new[] { 99, 0, 0 }, new int[0])]
    [InlineData(0, new[] { 1000, 1000 }, new int[0])]
    [InlineData(-1, new[] { 1000 }, new int[0])]
    public void A_part_goes_once_its_triangles_reach_the_budget_and_counting_starts_again(int budget, int[] draws, int[] flushedAfter)
    {
        var flushed = new List<int>();
        int drawn = -1;
        var schedule = new FlushSchedule(budget, () => flushed.Add(drawn));
        schedule.BeginFrame();
        foreach (int triangles in draws)
        {
            // Counted up before Drew, because the callback runs inside that call and records the
            // current draw's index.
            drawn++;
            schedule.Drew(triangles);
        }

        Assert.Equal(flushedAfter, flushed);
        Assert.Equal(flushedAfter.Length, schedule.Flushes);
    }

    [Fact]
    public void A_new_frame_starts_its_first_part_empty()
    {
        int flushes = 0;
        var schedule = new FlushSchedule(100, () => flushes++);
        schedule.BeginFrame();
        schedule.Drew(90);

        // The frame's end sent those 90 already; the next frame's first part counts from nothing.
        schedule.BeginFrame();
        schedule.Drew(90);
        Assert.Equal(0, flushes);
        schedule.Drew(10);
        Assert.Equal(1, flushes);
    }
}
