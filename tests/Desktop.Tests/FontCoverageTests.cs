/*
 * Checks that a text list of hexadecimal ranges and single code points parses into the right
 * coverage, with malformed tokens left out.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class FontCoverageTests
{
    [Theory]
    [InlineData(0x20, true)]
    [InlineData(0x7E, true)]
    [InlineData(0x7F, false)]
    [InlineData(0x410, true)]
    [InlineData(0x4E2D, true)]
    [InlineData(0x915, false)]
    public void RangesAndSingleCodePointsAreCovered(int codepoint, bool covered)
    {
        // Both ends of a range belong to it, so 7E is covered and 7F is not; 0x915 falls in the
        // gap between 45f and 4e2d.
        var coverage = FontCoverage.Parse("20-7e a0-17f 400-45f 4e2d\n");

        Assert.Equal(covered, coverage.Contains(codepoint));
    }

    [Fact]
    public void GarbageTokensAreSkipped()
    {
        // Only 30-39 counts: zz is not hexadecimal, 50-40 runs backwards and the lone dash has no
        // ends.
        var coverage = FontCoverage.Parse("zz 30-39 50-40 -");

        Assert.Equal(1, coverage.RangeCount);
        Assert.True(coverage.Contains('5'));
    }
}
