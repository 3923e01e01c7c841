/*
 * Runs ResponsiveValues over several screen sizes and compares its measures with precomputed
 * numbers. One ratio drives the results: the smaller of width / 1080 and height / 1920, so the
 * base block fits on both axes.
 */
using harrowfen.VantorelGames.OverlayService;

namespace Sdk.Tests.Overlay;

public class ResponsiveValuesTests
{
    private const float Tolerance = 1e-5f;

    [Theory]
    // width, height | scale, padding, font, header | base width, base height, base left, spacing
    [InlineData(1080, 1920, 1f, 25, 55, 75, 800f, 200f, 140f, 50f)]
    [InlineData(1920, 1080, 0.5625f, 14, 31, 43, 450f, 112.5f, 735f, 28.125f)]
    [InlineData(1280, 720, 0.375f, 9, 21, 29, 300f, 75f, 490f, 18.75f)]
    [InlineData(720, 1600, 0.6666667f, 16, 37, 50, 533.3333f, 133.33334f, 93.33334f, 33.333336f)]
    [InlineData(1, 1, 0.00052083336f, 0, 1, 1, 0.41666669f, 0.104166672f, 0.29166666f, 0.026041668f)]
    public void Every_measure_follows_the_screen_size(
        int width, int height, float scale, int padding, int font, int header, float baseWidth, float baseHeight, float baseLeft, float spacing)
    {
        // For 1920 x 1080 the ratio is min(1.778, 0.5625) = 0.5625, which gives a base width of
        // 800 * 0.5625 = 450 and a left edge of (1920 - 450) / 2 = 735.
        var v = new ResponsiveValues(width, height);

        Assert.Equal((1080f, 1920f), (ResponsiveValues.referenceWidth, ResponsiveValues.referenceHeight));
        Assert.Equal((width, height), ((int)v.screenWidth, (int)v.screenHeight));
        Assert.Equal(width * 0.5f, v.screenCenterX);
        Assert.Equal(height * 0.5f, v.screenCenterY);
        Assert.Equal(scale, v.scaleRatio, Tolerance);
        // The padding is cut down, unlike the font sizes: 25 * 0.5625 = 14.06 gives 14, and at 1 x
        // 1 it reaches 0 while the fonts stay at 1.
        Assert.Equal(padding, v.defaultPadding);
        Assert.Equal((padding, padding, 0, padding), (v.defaultPaddingRect.left, v.defaultPaddingRect.right, v.defaultPaddingRect.top, v.defaultPaddingRect.bottom));
        // Rounded up from the single-precision product: 720 / 1080 times 75 is exactly 50, not a hair over.
        Assert.Equal((font, header), (v.defaultFontSize, v.headerFontSize));
        Assert.Equal(baseWidth, v.baseWidth, 1e-3f);
        Assert.Equal(baseWidth * 0.5f, v.halfBaseWidth, 1e-3f);
        Assert.Equal(baseHeight, v.baseHeight, 1e-3f);
        Assert.Equal(baseLeft, v.baseLeft, 1e-3f);
        Assert.Equal(spacing, v.baseSpacing, 1e-3f);
    }
}
