using MarketBrawl.Desktop;

namespace MarketBrawl.Desktop.Tests;

public sealed class CommandLineOptionsTests
{
    [Fact]
    public void EverySwitchIsRead()
    {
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

        Assert.Equal((-1, null, false, 0, null, false), (options.Frames, options.ScreenshotPath, options.Editor, options.Seed, options.Scene, options.BenchRender));
    }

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
