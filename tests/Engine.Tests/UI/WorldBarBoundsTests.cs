using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.UI;

public sealed class WorldBarBoundsTests
{
    // A 90-degree vertical field of view: at depth d the screen is 2d high.
    private const float TanHalfFov = 1f;

    private static WorldBar Bar()
    {
        var host = new HeadlessHost(rethrow: true);
        var bar = host.Runtime.CreateObject("bar").AddComponent<WorldBar>();
        bar.Size = new Vector2(1f, 0.1f);
        bar.MaxScreenShare = 0.1f;
        bar.KeepBelowTop = 0.15f;
        return bar;
    }

    [Theory]
    // Far off the bar keeps its size; near the camera it stops growing at a tenth of the screen's height.
    [InlineData(10f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(2f, 0.4f)]
    [InlineData(0.5f, 0.1f)]
    public void TheBarStopsGrowingNearTheCamera(float depth, float width)
    {
        var (_, size) = Bar().BoundOnScreen(new Vector3(0f, 0f, depth), Vector3.Zero, Quaternion.Identity, TanHalfFov);
        Assert.Equal(width, size.X, 4);
        Assert.Equal(width / 10f, size.Y, 4);
    }

    [Fact]
    public void ABarThatWouldReachIntoTheTopBandIsDrawnJustBelowIt()
    {
        var bar = Bar();

        // At depth 2 the screen's top is 2 above the centre line; the band's edge is at 0.7 of that.
        var (high, size) = bar.BoundOnScreen(new Vector3(0.3f, 1.9f, 2f), Vector3.Zero, Quaternion.Identity, TanHalfFov);
        Assert.Equal(0.3f, high.X, 4);
        Assert.Equal(1.4f - (size.Y * 0.5f), high.Y, 4);

        var (low, _) = bar.BoundOnScreen(new Vector3(0f, 0.5f, 2f), Vector3.Zero, Quaternion.Identity, TanHalfFov);
        Assert.Equal(0.5f, low.Y, 4);

        // Behind the camera nothing is moved (the frustum test drops it anyway).
        var (behind, _) = bar.BoundOnScreen(new Vector3(0f, 5f, -2f), Vector3.Zero, Quaternion.Identity, TanHalfFov);
        Assert.Equal(5f, behind.Y);
    }
}
