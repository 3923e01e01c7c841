/*
 * Checks how GlEntryPoints.ParseVersion takes the major and minor version from a driver's text.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class BaseInstanceDrawTests
{
    /// <summary>
    /// Words before the version and anything after the minor number are skipped, and "10.1" shows
    /// that a number may have several digits.
    /// </summary>
    [Theory]
    [InlineData("4.5 (Core Profile) Mesa 22.3.6", 4, 5)]
    [InlineData("3.3.0 NVIDIA 535.54", 3, 3)]
    [InlineData("OpenGL ES 3.2 Mesa 23.0", 3, 2)]
    [InlineData("10.1", 10, 1)]
    public void TheVersionIsReadFromTheDriversText(string text, int major, int minor) =>
        Assert.Equal((major, minor), GlEntryPoints.ParseVersion(text));

    /// <summary>
    /// Digits are needed on both sides of the dot, so "4." and "4.x" give null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("Mesa")]
    [InlineData("4")]
    [InlineData("4.")]
    [InlineData("4.x")]
    public void TextWithoutAVersionGivesNone(string? text) => Assert.Null(GlEntryPoints.ParseVersion(text));
}
