using MarketBrawl.Desktop.Tests.Support;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

/// <summary>The SDK as a player's run starts it: before the first scene, with the shipped settings.</summary>
[Collection(SdkFacadeCollection.Name)]
public sealed class SdkStartupTests
{
    private const string First = "VantorelSDK: Logger by Engine.";
    private const string Last = "VantorelSDK: Broadcasting constructor success.";

    [Fact]
    public void The_console_shows_the_whole_start_up_sequence_line_for_line()
    {
        using var start = new DesktopStart();
        start.Step(2);

        var lines = start.ConsoleLines.ToList();
        int first = lines.IndexOf(First);
        int last = lines.IndexOf(Last);
        Assert.True(first >= 0 && last > first, "the start-up sequence was not logged:\n" + string.Join('\n', lines));

        // The smoke test checks the window's log against the same file.
        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "sdk-startup-lines.txt"));
        Assert.Equal(expected, lines.GetRange(first, last - first + 1));
        Assert.DoesNotContain(lines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_sdk_the_game_starts_alone()
    {
        using var start = new DesktopStart(null, "--no-sdk");
        start.Step(2);

        Assert.Null(start.StartError);
        Assert.DoesNotContain(start.ConsoleLines, l => l.Contains("VantorelSDK", StringComparison.Ordinal));
        Assert.Null(start.Runtime.Objects.FindByName("JSCallbacks"));
    }

    [Fact]
    public void Losing_focus_in_the_menu_pauses_time_audio_and_ui_input_and_regaining_it_restores_them()
    {
        using var start = new DesktopStart();
        start.Step(4);
        var routers = new List<InputRouter>();
        start.Runtime.Objects.FindAllOfType(routers, includeInactive: true);
        Assert.NotEmpty(routers);
        var before = routers.Select(r => r.Enabled).ToList();
        float volume = start.Runtime.Audio.Listener.Volume;

        start.Runtime.SetFocus(false);
        start.Step();

        Assert.Contains("DefaultPauseTemplate: Pause True by ApplicationFocus, there are 1 sources.", start.ConsoleLines);
        Assert.Equal(0f, start.Runtime.Clock.TimeScale);
        Assert.Equal((0f, true), (start.Runtime.Audio.Listener.Volume, start.Runtime.Audio.Listener.Paused));
        Assert.All(routers, r => Assert.False(r.Enabled));

        start.Runtime.SetFocus(true);
        start.Step();

        Assert.Contains("DefaultPauseTemplate: Pause False by ApplicationFocus, there are 0 sources.", start.ConsoleLines);
        Assert.Equal(1f, start.Runtime.Clock.TimeScale);
        Assert.Equal((volume, false), (start.Runtime.Audio.Listener.Volume, start.Runtime.Audio.Listener.Paused));
        Assert.Equal(before, routers.Select(r => r.Enabled));
    }
}
