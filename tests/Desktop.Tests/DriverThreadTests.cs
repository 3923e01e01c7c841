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

        string variable = "MARKETBRAWL_DRIVER_THREAD_CHECK_" + Environment.ProcessId;
        Assert.Null(DriverThread.Read(variable));

        DriverThread.SetDefault(variable, "true");
        DriverThread.SetDefault(variable, "false");

        Assert.Equal("true", DriverThread.Read(variable));
    }

    [Fact]
    public void ThePlayersOwnSettingIsKept()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A test process may have been started with it; either way Prefer leaves a set value alone.
        string? before = DriverThread.Read(DriverThread.Variable);
        DriverThread.Prefer();
        Assert.Equal(before ?? "true", DriverThread.Read(DriverThread.Variable));
    }
}
