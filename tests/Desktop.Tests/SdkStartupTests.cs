/*
 * Starts the desktop game through DesktopStart and checks, largely by its console lines, the SDK's
 * start-up, pausing, advertisement and purchase calls, and stored preferences. A test builds its
 * own start, drives it with steps and key taps, then reads the runtime's state and the log. The
 * SDK is reached through static members, so the class sits in an xUnit collection, whose tests do
 * not run beside each other. Where a test needs two starts, the first is disposed before the
 * second is made.
 */
using harrowfen.VantorelGames;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Desktop.Tests.Support;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests;

/// <summary>The SDK as a player's run starts it: before the first scene, with the shipped settings.</summary>
[Collection(SdkFacadeCollection.Name)]
public sealed class SdkStartupTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder name.
    /// Only the preference file test creates the folder, which is why Dispose looks for it first.
    /// </summary>
    private readonly string folder = Path.Combine(Path.GetTempPath(), "mb-sdk-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(folder))
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// First and Last mark the two ends of the slice compared with sdk-startup-lines.txt, so a
    /// change to either text has to be made in that file too.
    /// </summary>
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
        // IndexOf gives -1 for a missing line. Checking both here keeps a bad range from GetRange
        // and puts the whole log into the failure message.
        Assert.True(first >= 0 && last > first, "the start-up sequence was not logged:\n" + string.Join('\n', lines));

        // The smoke test checks the window's log against the same file.
        var expected = File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "sdk-startup-lines.txt"));
        // The + 1 keeps the Last line itself: indices 3 to 10 are eight lines.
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
        // Looked up by name as well, since an object could be there without a line in the log.
        Assert.Null(start.Runtime.Objects.FindByName("JSCallbacks"));
    }

    [Fact]
    public void An_unknown_scene_is_reported_with_its_name_escaped()
    {
        using var start = new DesktopStart(null, "--no-sdk", "--scene", "Nowhere\nerror: forged");

        // The line break in the name has to come out as a backslash and an n. Left raw, it would
        // put "error: forged" on a console line of its own.
        Assert.Equal("there is no scene named 'Nowhere\\nerror: forged'.", start.StartError);
    }

    [Fact]
    public void Losing_focus_in_the_menu_pauses_time_audio_and_ui_input_and_regaining_it_restores_them()
    {
        using var start = new DesktopStart();
        start.Step(4);
        var routers = new List<InputRouter>();
        start.Runtime.Objects.FindAllOfType(routers, includeInactive: true);
        Assert.NotEmpty(routers);
        // The routers' states are recorded, not taken to be on: any that were off in the menu must
        // still be off once focus is back.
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

    [Fact]
    public void The_countdown_call_runs_through_the_pause_and_our_networks_advertisement_back_to_the_game()
    {
        using var start = new DesktopStart(null, "--sdk-call", "countdown");
        var network = MarketBrawl.AdNetwork.AdNetwork.For(start.Runtime);

        Assert.True(start.StepUntilLogged("DefaultPauseTemplate: Pause True by Interstitial, there are 1 sources."));
        Assert.True(network.IsShowing);
        Assert.Equal(0f, start.Runtime.Clock.TimeScale);
        // The advertisement cannot be closed from its first moment, so Enter is tapped only once
        // CanClose holds.
        Assert.True(start.StepUntil(() => network.CanClose));
        start.Tap(Key.Enter);
        Assert.True(start.StepUntilLogged("--sdk-call countdown: closed; the game goes on."));

        string[] road =
        {
            "--sdk-call countdown: calling the SDK.",
            "MediationAds: Playing countdown interstitial.",
            "--sdk-call countdown: warning over.",
            "DefaultPauseTemplate: Pause True by Countdown, there are 1 sources.",
            "DefaultPauseTemplate: Pause False by Countdown, there are 0 sources.",
            "--sdk-call countdown: pause over.",
            "MediationAds: Interstitial ad full screen content opened.",
            "DefaultPauseTemplate: Pause True by Interstitial, there are 1 sources.",
            "MediationAds: Interstitial ad full screen content closed.",
            "DefaultPauseTemplate: Pause False by Interstitial, there are 0 sources.",
            "--sdk-call countdown: closed; the game goes on.",
        };
        // Only lines that appear in road are kept from the log, so other output between them does
        // no harm, while a missing, repeated or misplaced line fails the comparison.
        Assert.Equal(road, start.ConsoleLines.Where(road.Contains));
        Assert.False(network.IsShowing);
        Assert.Equal(1f, start.Runtime.Clock.TimeScale);
        Assert.DoesNotContain(start.ConsoleLines, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    [Fact]
    public void A_second_countdown_past_the_cooldown_runs_the_whole_road_again()
    {
        var monotonic = TimeSpan.FromHours(1);
        using var start = new DesktopStart();
        // The lambda reads the local variable at each call, so adding to monotonic below moves the
        // runtime's clock on without any waiting.
        start.Runtime.App.MonotonicClock = () => monotonic;
        var network = MarketBrawl.AdNetwork.AdNetwork.For(start.Runtime);
        Assert.True(start.StepUntil(() => network.Inventory.IsReady(MarketBrawl.AdNetwork.AdKind.Interstitial)));

        for (int round = 1; round <= 2; round++)
        {
            int closed = 0;
            VantorelSDK.Ads.InvokeCountdown(2, 1, () => closed++, static () => { }, static () => { });
            Assert.True(start.StepUntil(() => network.CanClose), "round " + round);
            Assert.Equal(0f, start.Runtime.Clock.TimeScale);
            start.Tap(Key.Enter);

            // The counter is declared anew in each round, so 1 means that this round's callback
            // ran exactly once.
            Assert.Equal((1, 1f), (closed, start.Runtime.Clock.TimeScale));
            monotonic += TimeSpan.FromSeconds(61);
            Assert.True(start.StepUntil(() => network.Inventory.IsReady(MarketBrawl.AdNetwork.AdKind.Interstitial)));
        }

        Assert.DoesNotContain(start.ConsoleLines, l => l.Contains("already visible", StringComparison.Ordinal));
        // One release of the countdown's pause for each of the two rounds.
        Assert.Equal(2, start.ConsoleLines.Count(l => l == "DefaultPauseTemplate: Pause False by Countdown, there are 0 sources."));
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(2.5f, true)]
    public void An_interstitial_asked_for_during_a_countdown_stops_it_and_shows_at_once(float after, bool inPause)
    {
        using var start = new DesktopStart();
        var network = MarketBrawl.AdNetwork.AdNetwork.For(start.Runtime);
        Assert.True(start.StepUntil(() => network.Inventory.IsReady(MarketBrawl.AdNetwork.AdKind.Interstitial)));
        int closed = 0;
        VantorelSDK.Ads.InvokeCountdown(2, 2, static () => { }, static () => { }, static () => { });
        // With the arguments 2 and 2, one second in falls within the warning, while the game still
        // runs, and 2.5 seconds in falls within the pause after it. The cast drops any part of a
        // step.
        start.Step((int)(after / DesktopStart.Delta));
        Assert.Equal(inPause ? 0f : 1f, start.Runtime.Clock.TimeScale);

        VantorelSDK.Ads.InvokeInterstitial(() => closed++);
        Assert.True(start.StepUntil(() => network.CanClose));
        start.Tap(Key.Enter);
        // Long past the interrupted countdown's own end: it asks for no second advertisement.
        start.Step(6 * 64);

        Assert.Equal((1, 1f, false), (closed, start.Runtime.Clock.TimeScale, network.IsShowing));
        // A single interstitial pause shows that the interrupted countdown did not open an
        // advertisement of its own.
        Assert.Equal(1, start.ConsoleLines.Count(l => l == "DefaultPauseTemplate: Pause True by Interstitial, there are 1 sources."));
        // Only a countdown that had begun its pause has one to release: one line at 2.5 seconds,
        // none at 1 second.
        Assert.Equal(inPause ? 1 : 0, start.ConsoleLines.Count(l => l.StartsWith("DefaultPauseTemplate: Pause False by Countdown", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("interstitial", "--sdk-call interstitial: closed; the game goes on.")]
    [InlineData("rewarded", "--sdk-call rewarded: closed; the game goes on.")]
    public void The_other_advertisement_calls_reach_our_network_and_come_back(string call, string closed)
    {
        using var start = new DesktopStart(null, "--sdk-call", call);
        var network = MarketBrawl.AdNetwork.AdNetwork.For(start.Runtime);

        // Getting this far shows that the call reached the network; the closing line awaited below
        // shows that the answer came back.
        Assert.True(start.StepUntil(() => network.CanClose));
        start.Tap(Key.Enter);

        Assert.True(start.StepUntilLogged(closed));
        Assert.Equal(1f, start.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_purchase_call_reaches_the_payments_service()
    {
        using var start = new DesktopStart(null, "--sdk-call", "purchase");
        start.Step(3);

        Assert.Contains("--sdk-call purchase: calling the SDK.", start.ConsoleLines);
        // Only the prefix is checked, so the test holds whatever the service says about the
        // purchase.
        Assert.Contains(start.ConsoleLines, l => l.StartsWith("DecoyPayments: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Minimising_is_a_second_pause_source_and_both_must_end_before_the_game_resumes()
    {
        using var start = new DesktopStart();
        start.Step(4);

        // Both sources are raised before one step and then ended one at a time, so the count goes
        // 2, 1, 0 and the time scale has to stay 0 while one is left.
        start.Runtime.SetFocus(false);
        start.Runtime.SetSystemPause(true);
        start.Step();
        start.Runtime.SetFocus(true);
        start.Step();

        Assert.Contains("DefaultPauseTemplate: Pause True by ApplicationPause, there are 2 sources.", start.ConsoleLines);
        Assert.Contains("DefaultPauseTemplate: Pause False by ApplicationFocus, there are 1 sources.", start.ConsoleLines);
        Assert.Equal(0f, start.Runtime.Clock.TimeScale);

        start.Runtime.SetSystemPause(false);
        start.Step();

        Assert.Contains("DefaultPauseTemplate: Pause False by ApplicationPause, there are 0 sources.", start.ConsoleLines);
        Assert.Equal(1f, start.Runtime.Clock.TimeScale);
    }

    [Fact]
    public void The_sdks_preferences_live_in_the_games_preference_file()
    {
        Directory.CreateDirectory(folder);
        string path = Path.Combine(folder, "preferences.json");
        using (var first = new DesktopStart(new FilePreferenceStorage(path)))
        {
            first.Step(2);
            VantorelSDK.Language.Current = LanguageType.German;
            first.Runtime.Preferences.SetInt("CurrentCoins", 12);
            // By the end of this block both the SDK's language and the coin count have to be in
            // the file, as the rest of the test reads nothing else of this start.
            first.Runtime.Shutdown();
        }

        // A separate storage object reads the path, so the values come from the file and not from
        // the first start's memory.
        var stored = new FilePreferenceStorage(path).Load(new Log());
        Assert.True(stored.ContainsKey("json-data"));
        Assert.Equal(12, stored["CurrentCoins"].Int);

        using var second = new DesktopStart(new FilePreferenceStorage(path));
        // German can only come from the first start's choice.
        Assert.Contains("VantorelSDK: Language is German.", second.ConsoleLines);
    }

    [Theory]
    [InlineData("""{"Unknown-language-current":"!!not-base64"}""")]
    [InlineData("""{"Unknown-language-current":"eyJ4Ijo="}""")]
    [InlineData("{not json")]
    public void A_corrupt_stored_language_is_named_and_the_device_language_is_used(string container)
    {
        var storage = new MemoryPreferenceStorage();
        // The container is stored under json-data. In the first two cases it is well-formed JSON
        // with a damaged language entry; in the last the container itself cannot be parsed.
        storage.Save(new Dictionary<string, PreferenceValue> { ["json-data"] = PreferenceValue.Of(container) });

        using var start = new DesktopStart(storage);
        start.Step(8);

        Assert.True(VantorelSDK.IsInitialized);
        Assert.Contains("VantorelSDK: Language is English.", start.ConsoleLines);
        // Either key will do, since the damage may lie in the entry or in the container around it.
        Assert.Contains(start.ConsoleLines, l => l.Contains("json-data", StringComparison.Ordinal) || l.Contains("Unknown-language-current", StringComparison.Ordinal));
        // The language is read more than once at start-up; the damage is reported once.
        Assert.True(start.ConsoleLines.Count(l => l.StartsWith("error:", StringComparison.Ordinal)) <= 1, string.Join("\n", start.ConsoleLines));
        // The closing line of the sequence shows that start-up ran to its end in spite of the
        // damage.
        Assert.Contains(Last, start.ConsoleLines);
    }
}
