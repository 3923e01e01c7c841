/*
 * Checks the desktop program's command line. Parse returns either options with a null error, or
 * null with a message, and the tests check both sides. Forced quality settings are also followed
 * further: QualityOverride parses the text, ApplyTo writes it into the settings, and Read fetches
 * it back by name.
 */
using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void EverySwitchIsRead()
    {
        // The seed may be negative: "-7" is read as the value of --seed and not as another switch.
        var options = CommandLineOptions.Parse(
            new[] { "--frames", "200", "--screenshot", "/tmp/a.png", "--editor", "--seed", "-7", "--scene", "Market" }, out var error);

        Assert.Null(error);
        Assert.NotNull(options);
        Assert.Equal((200, "/tmp/a.png", true, -7, "Market"), (options.Frames, options.ScreenshotPath, options.Editor, options.Seed, options.Scene));
    }

    [Fact]
    public void WithoutSwitchesTheGameRunsUntilClosed()
    {
        var options = CommandLineOptions.Parse(Array.Empty<string>(), out _)!;

        // A frame count of -1 means no limit, while the seed falls back to 0 and the paths and
        // scene to null.
        Assert.Equal((-1, null, false, 0, null, false), (options.Frames, options.ScreenshotPath, options.Editor, options.Seed, options.Scene, options.BenchRender));
    }

    [Fact]
    public void TheMeasuringSwitchesAreRead()
    {
        var options = CommandLineOptions.Parse(
            new[] { "--quality-level", "0.25", "--quality-set", "lodBias=0.3", "--quality-set", "SoftParticles=1", "--quality-trace", "/tmp/level.csv" }, out var error)!;

        Assert.Null(error);
        Assert.Equal((0.25f, "/tmp/level.csv"), (options.QualityLevel, options.QualityTracePath));
        // Repeated --quality-set switches add up in the order given. Names match whatever their
        // case and come back in one spelling, so "SoftParticles=1" reads "softParticles=1".
        Assert.Equal(new[] { "lodBias=0.3", "softParticles=1" }, options.QualitySets.Select(s => s.ToString()));
    }

    [Fact]
    public void WithoutMeasuringSwitchesTheTunerIsLeftAlone()
    {
        var options = CommandLineOptions.Parse(Array.Empty<string>(), out _)!;

        // Null, not 0, says that no quality level was forced.
        Assert.Equal((null, 0, null), (options.QualityLevel, options.QualitySets.Count, options.QualityTracePath));
    }

    /// <summary>
    /// The last column is the value in fresh settings. It differs from the expected one in every
    /// row, so an override that did nothing would fail.
    /// </summary>
    [Theory]
    [InlineData("lodBias=0.3", 0.3f, 1f)]
    [InlineData("softParticles=1", 1f, 0f)]
    [InlineData("realtimeReflectionProbes=0", 0f, 1f)]
    [InlineData("pixelLightCount=2", 2f, 4f)]
    [InlineData("shadows=0", 0f, 2f)]
    [InlineData("antiAliasing=4", 4f, 0f)]
    public void AForcedSettingReachesTheQuality(string text, float expected, float before)
    {
        var quality = new MarketBrawl.Engine.QualitySettings();
        Assert.True(QualityOverride.TryParse(text, out var forced, out _));
        Assert.Equal(before, Read(quality, forced.Name));

        forced.ApplyTo(quality);

        Assert.Equal(expected, Read(quality, forced.Name));
    }

    /// <summary>
    /// The rows cover missing values, a level above 1, a missing or unknown name, and values that
    /// are not finite numbers. NaN and Infinity can be parsed as floats, so parsing alone does not
    /// refuse them, and NaN also slips through a test like "below 0 or above 1" because its
    /// comparisons are false.
    /// </summary>
    [Theory]
    [InlineData("--quality-level")]
    [InlineData("--quality-level", "1.5")]
    [InlineData("--quality-level", "NaN")]
    [InlineData("--quality-set")]
    [InlineData("--quality-set", "lodBias")]
    [InlineData("--quality-set", "=1")]
    [InlineData("--quality-set", "fogDensity=1")]
    [InlineData("--quality-set", "lodBias=much")]
    [InlineData("--quality-set", "lodBias=Infinity")]
    [InlineData("--quality-trace")]
    public void AMistakeInAMeasuringSwitchIsReported(params string[] args)
    {
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }

    /// <summary>
    /// Brings settings of different types to one float: switches become 1 or 0 and the shadow mode
    /// its enum number. Names must be spelled exactly as here, and a new row in the test above
    /// needs its own case or this throws.
    /// </summary>
    private static float Read(MarketBrawl.Engine.QualitySettings quality, string name) => name switch
    {
        "lodBias" => quality.LodBias,
        "softParticles" => quality.SoftParticles ? 1f : 0f,
        "realtimeReflectionProbes" => quality.RealtimeReflectionProbes ? 1f : 0f,
        "pixelLightCount" => quality.PixelLightCount,
        "shadows" => (float)quality.Shadows,
        "antiAliasing" => quality.AntiAliasingSamples,
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>
    /// A missing value, a word or fraction for a whole number, a negative frame count and zero
    /// characters must each give an error instead of a default.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "many")]
    [InlineData("--frames", "-5")]
    [InlineData("--seed", "1.5")]
    [InlineData("--scene")]
    [InlineData("--characters", "0")]
    [InlineData("--fullscreen")]
    public void AMistakeIsReportedNotGuessed(params string[] args)
    {
        Assert.Null(CommandLineOptions.Parse(args, out var error));
        Assert.False(string.IsNullOrEmpty(error));
    }
}
