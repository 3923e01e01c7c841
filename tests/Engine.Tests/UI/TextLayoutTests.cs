/*
 * Checks where text is broken into lines and where the resulting block is placed in its rectangle.
 * The tests go through Lay, which uses a measurer with fixed character widths, so positions can be
 * worked out by hand. A line is compared by cutting its Start and Length out of the source text,
 * which also shows that the space or line break at a break belongs to neither line.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    // The headless measurer makes every character 5 pixels wide at size 10, lines 12 pixels apart.
    private static List<TextLine> Lay(string text, ScreenRect rect, TextAlignment alignment, bool wrap)
    {
        var lines = new List<TextLine>();
        TextLayout.Layout(text, null, 10f, rect, alignment, wrap, ApproximateTextMeasurer.Instance, lines);
        return lines;
    }

    /// <summary>
    /// "You have: 25" has 12 characters, or 60 pixels, and wraps at its last space.
    /// "Unbreakableword" needs 75 pixels but has no place to break, so it stays whole and sticks
    /// out of the box.
    /// </summary>
    [Theory]
    [InlineData("You have: 25", false, new[] { "You have: 25" })]
    [InlineData("You have: 25", true, new[] { "You have:", "25" })]
    [InlineData("Unbreakableword here", true, new[] { "Unbreakableword", "here" })]
    [InlineData("one\ntwo three", true, new[] { "one", "two three" })]
    public void LinesBreakAtLineBreaksAndWhenWrappingAtSpaces(string text, bool wrap, string[] expected)
    {
        var lines = Lay(text, new ScreenRect(0, 0, 50, 100), TextAlignment.UpperLeft, wrap);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
    }

    // Ten characters fit a line of the 50-pixel box.
    [Theory]
    [InlineData("広告の準備ができていません", new[] { "広告の準備ができてい", "ません" })]
    [InlineData("[...]秒後に一時停止します", new[] { "[...]秒後に一時", "停止します" })]
    [InlineData("購入を待っています...", new[] { "購入を待っていま", "す..." })]
    [InlineData("「インタースティシャル」", new[] { "「インタースティシャ", "ル」" })]
    [InlineData("전면 광고 보상형 광고", new[] { "전면 광고 보상형", "광고" })]
    public void TextWrittenWithoutSpacesBreaksBetweenCharactersButNotBeforeClosingMarks(string text, string[] expected)
    {
        // In the third case ten characters would end after the first full stop and start the next
        // line with another. The break therefore moves back before "す", leaving eight characters
        // on the first line.
        var lines = Lay(text, new ScreenRect(0, 0, 50, 100), TextAlignment.UpperLeft, wrap: true);

        Assert.Equal(expected, lines.Select(l => text.Substring(l.Start, l.Length)).ToArray());
        Assert.All(lines, l => Assert.True(l.Width <= 50f));
    }

    /// <summary>
    /// "Close" is 25 wide and 12 high. Centred, x is 10 + (75 - 25) / 2 = 35 and y is 20 + (100 -
    /// 12) / 2 = 64; at the lower right they are 85 - 25 = 60 and 120 - 12 = 108.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.UpperLeft, 10f, 20f)]
    [InlineData(TextAlignment.MiddleCenter, 35f, 64f)]
    [InlineData(TextAlignment.LowerRight, 60f, 108f)]
    public void TheAlignmentPlacesTheBlockInsideTheRectangle(TextAlignment alignment, float x, float y)
    {
        var line = Assert.Single(Lay("Close", new ScreenRect(10, 20, 75, 100), alignment, wrap: true));

        Assert.Equal((x, y, 25f), (line.X, line.Y, line.Width));
    }
}
