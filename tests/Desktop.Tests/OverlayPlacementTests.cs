/*
 * Checks where OverlayPlacement puts a box on a 1280 by 720 screen when other rectangles may
 * already take up room.
 */
using MarketBrawl.Desktop;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

public sealed class OverlayPlacementTests
{
    [Fact]
    public void TheBoxTakesTheFirstFreeSpotBottomCentreFirst()
    {
        var free = OverlayPlacement.Place(400f, 80f, 1280f, 720f, Array.Empty<ScreenRect>());
        // Centred across, (1280 - 400) / 2 = 440; at the bottom, 720 - 80 - 632 leaves a margin of
        // 8.
        Assert.Equal(new ScreenRect(440f, 632f, 400f, 80f), free);

        // Something at the bottom centre (an on-screen control) sends it to the bottom left.
        var taken = new[] { new ScreenRect(600f, 600f, 80f, 80f) };
        Assert.Equal(new ScreenRect(8f, 632f, 400f, 80f), OverlayPlacement.Place(400f, 80f, 1280f, 720f, taken));
    }

    [Fact]
    public void WhenEverySpotIsTakenTheBoxStaysBottomCentre()
    {
        // The strips fill y 0 to 100 and 620 to 720, so the fallback overlaps the lower one.
        var everywhere = new[] { new ScreenRect(0f, 0f, 1280f, 100f), new ScreenRect(0f, 620f, 1280f, 100f) };
        Assert.Equal(new ScreenRect(440f, 632f, 400f, 80f), OverlayPlacement.Place(400f, 80f, 1280f, 720f, everywhere));
    }
}
