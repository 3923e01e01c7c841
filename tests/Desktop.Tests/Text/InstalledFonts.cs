using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests.Text;

/// <summary>The shaper over the fonts fontconfig finds, as the desktop opens them; CI installs them before the tests.</summary>
internal static class InstalledFonts
{
    private static readonly Lazy<ScriptFonts> Fonts = new(() => new ScriptFonts(
        FontLocator.Find("sans-serif:lang=ru", 'Я', out _),
        FontLocator.Find("sans-serif:lang=hi", 0x915, out _),
        FontLocator.Find("sans-serif:lang=zh-cn", 0x4E2D, out _),
        FontLocator.Find("sans-serif:lang=ko", 0xAC00, out _)));

    public static TextShaper Shaper()
    {
        var fonts = Fonts.Value;
        Assert.True(fonts.Latin is not null && fonts.Devanagari is not null, "fonts-noto-core must be installed (.ci/deps installs it)");
        return new TextShaper(fonts, cp => 0.5f, message => Assert.Fail(message));
    }
}
