/*
 * Checks how a Texture fills its smaller levels in Apply and how it treats coordinates outside its
 * size.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Rendering;

public sealed class TextureTests
{
    [Fact]
    public void SmallerLevelsAverageTheirFourPixels()
    {
        var texture = new Texture("t", 4, 2);
        texture.SetPixel(0, 0, Color.White);
        texture.SetPixel(1, 1, Color.White);
        int version = texture.Version;

        texture.Apply();

        Assert.Equal(3, texture.MipCount);
        Assert.Equal((2, 1, 1, 1), (texture.MipWidth(1), texture.MipHeight(1), texture.MipWidth(2), texture.MipHeight(2)));
        // Two white and two unset pixels average to 255 * 2 / 4 = 127.5, rounded to 128. Index 4
        // starts the next pixel, whose four sources were unset.
        Assert.Equal(128, texture.GetMip(1)[0]);
        Assert.Equal(0, texture.GetMip(1)[4]);
        Assert.True(texture.Version > version);
    }

    [Fact]
    public void PixelsOutsideAreIgnoredOnWriteAndClampedOnRead()
    {
        var texture = new Texture("t", 2, 2);
        texture.SetPixel(5, 5, Color.Red);
        texture.SetPixel(1, 1, Color.Green);

        Assert.Equal(Color.Green, texture.GetPixel(9, 9));
    }
}
