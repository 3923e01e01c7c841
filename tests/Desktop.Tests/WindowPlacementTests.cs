/*
 * Checks the arithmetic and the storage behind the desktop window's size and position. FitDefault
 * picks a first size, Save and Load carry a geometry through a one-line text file, Parse turns
 * such a line into a geometry or null, and Clamp brings a stored geometry back onto the monitor.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class WindowPlacementTests
{
    [Theory]
    // A 720p screen has no room for a 720-pixel window and its title bar: the same shape, smaller.
    [InlineData(1280, 720, 1280, 720, 1137, 640)]
    [InlineData(1280, 720, 1366, 768, 1223, 688)]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(1280, 720, 0, 0, 1280, 720)]
    public void TheFirstSizeFitsTheMonitorWithATitleBar(int wantedWidth, int wantedHeight, int monitorWidth, int monitorHeight, int width, int height)
    {
        // The expected heights leave 80 pixels of the monitor free: 720 gives 640, and the width
        // follows as 1280 * 640 / 720, cut to 1137. A monitor of 0 by 0 leaves the wanted size as
        // it is.
        Assert.Equal((width, height), WindowPlacement.FitDefault(wantedWidth, wantedHeight, monitorWidth, monitorHeight));
    }

    [Fact]
    public void TheGeometryIsStoredAndReadBackAcrossStarts()
    {
        string folder = Path.Combine(Path.GetTempPath(), "mb-window-" + Guid.NewGuid().ToString("N"));
        string path = Path.Combine(folder, "state", "window.txt");
        try
        {
            // Neither the file nor its folders exist yet: loading gives null, and the save that
            // follows has to create the folders.
            Assert.Null(WindowPlacement.Load(path));
            Assert.True(WindowPlacement.Save(path, new WindowGeometry(40, -12, 1000, 600)));
            Assert.Equal("40 -12 1000 600\n", File.ReadAllText(path));
            Assert.Equal(new WindowGeometry(40, -12, 1000, 600), WindowPlacement.Load(path));
            Assert.False(File.Exists(path + ".tmp"));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("10 10 800")]
    [InlineData("10 10 800 450 7")]
    [InlineData("a b c d")]
    [InlineData("0 0 100 450")]
    [InlineData("0 0 800 99999")]
    [InlineData("0 0 8,00 450")]
    public void AnUnreadableOrAbsurdLineIsIgnored(string text)
    {
        // Exactly four whole numbers are needed, and a size out of range, such as a width of 100,
        // gives null as well.
        Assert.Null(WindowPlacement.Parse(text));
    }

    [Theory]
    [InlineData(100, 50, 800, 450, 100, 50, 800, 450)]
    [InlineData(1800, 900, 800, 450, 1120, 630, 800, 450)]
    [InlineData(-300, -40, 2400, 1400, 0, 0, 1920, 1080)]
    public void AStoredWindowIsKeptOnTheMonitor(int x, int y, int w, int h, int ex, int ey, int ew, int eh)
    {
        // A window that fits is moved and keeps its size: x 1800 becomes 1920 - 800 = 1120. One
        // larger than the monitor is also cut to the monitor's size.
        Assert.Equal(new WindowGeometry(ex, ey, ew, eh), WindowPlacement.Clamp(new WindowGeometry(x, y, w, h), 1920, 1080));
    }
}
