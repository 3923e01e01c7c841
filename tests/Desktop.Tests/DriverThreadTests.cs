/*
 * Checks the environment variables that DriverThread prepares for the graphics driver: a default
 * is written only where no value exists, and Prefer keeps a thread count already set. The tests
 * that touch the environment return early outside Linux, so there they pass without checking
 * anything.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class DriverThreadTests
{
    [Fact]
    public void TheDefaultIsSetInTheNativeEnvironmentAndAValueAlreadySetStays()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The process id makes the name unlikely to be set already, which the next line confirms.
        string variable = "MARKETBRAWL_DRIVER_THREAD_CHECK_" + Environment.ProcessId;
        Assert.Null(DriverThread.Read(variable));

        DriverThread.SetDefault(variable, "true");
        DriverThread.SetDefault(variable, "false");

        Assert.Equal("true", DriverThread.Read(variable));
    }

    /// <summary>
    /// The result is the processor count less two, but at least one: 15 gives 13 and 4 gives 2,
    /// while 2 would give 0 and is raised to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(15, 13)]
    public void The_rasteriser_leaves_two_processors_to_the_driver_and_the_game_and_keeps_at_least_one_thread(int processors, int threads)
    {
        Assert.Equal(threads, DriverThread.RasteriserThreads(processors));
    }

    [Fact]
    public void The_rasteriser_threads_a_player_set_stay()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // The variable belongs to the whole process and may already have a value; the test then
        // uses that one, and sets 3 only when there is none.
        string? set = DriverThread.Read(DriverThread.RasteriserThreadsVariable);
        if (set is null)
        {
            set = "3";
            DriverThread.SetDefault(DriverThread.RasteriserThreadsVariable, set);
        }

        DriverThread.Prefer();

        Assert.Equal(set, DriverThread.Read(DriverThread.RasteriserThreadsVariable));
    }
}
