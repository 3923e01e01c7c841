using BenchmarkDotNet.Attributes;
using MarketBrawl.Desktop;

namespace MarketBrawl.Bench;

/// <summary>
/// Shaping on the desktop: a line never seen before (shaped and cached), and the lookups a steady
/// frame makes for the HUD's labels and an overlay's texts (served from the cache).
/// </summary>
[MemoryDiagnoser]
public class TextShapingBenchmarks
{
    private const int NewLines = 1024;

    private readonly string[] newLines = new string[NewLines];
    private ScriptFonts fonts;
    private TextShaper shaper = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        fonts = new ScriptFonts(
            FontLocator.Find("sans-serif:lang=ru", 'Я', out _),
            FontLocator.Find("sans-serif:lang=hi", 0x915, out _),
            FontLocator.Find("sans-serif:lang=zh-cn", 0x4E2D, out _),
            FontLocator.Find("sans-serif:lang=ko", 0xAC00, out _));
        shaper = NewShaper();
        for (int i = 0; i < NewLines; i++)
        {
            // Forty characters, every one a different text; letters, since digits are shaped one by one.
            string code = string.Concat((char)('a' + i / 676 % 26), (char)('a' + i / 26 % 26), (char)('a' + i % 26));
            newLines[i] = $"Survive the market brawl, round {code} ok!";
        }

        SteadyFrame();
    }

    private TextShaper NewShaper() => new(fonts, _ => 0.5f, Console.WriteLine);

    [GlobalCleanup]
    public void Cleanup() => shaper.Dispose();

    [Benchmark]
    public float ShapeNewFortyCharacterLine()
    {
        if (next == NewLines)
        {
            // Start the cache again so every line is new to it; this is rare enough not to count.
            shaper.Dispose();
            shaper = NewShaper();
            next = 0;
        }

        return shaper.Shape(newLines[next++]).Width;
    }

    [Benchmark]
    public float SteadyFrame()
    {
        float width = 0f;
        width += shaper.Measure("Coins: 1234");
        width += shaper.Measure("Survived 12:34");
        width += shaper.Measure("100/100");
        width += shaper.Measure("[...] में विराम");
        width += shaper.Measure("3秒後に一時停止");
        width += shaper.Measure("Пауза через 3");
        width += shaper.Measure("Interstitial ad");
        return width;
    }
}
