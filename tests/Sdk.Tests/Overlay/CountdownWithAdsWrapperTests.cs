/*
 * Runs a countdown from the ads wrapper's call through the overlay to the interstitial and back to
 * the caller's actions. Wrapper, overlay and BusJournal share the rig's aggregator, and the
 * caller's actions write notes into the same journal, so their order against the bus events can be
 * asserted. On a device the test publishes the platform's answer itself; in the editor the popup's
 * button gives it.
 */
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using Sdk.Tests.Support;

namespace Sdk.Tests.Overlay;

/// <summary>The countdown road with the real ads wrapper on one side and the minimal overlay on the other.</summary>
public class CountdownWithAdsWrapperTests
{
    /// <summary>
    /// A clock moved by hand, apart from the runtime's frame time: stepping the rig does not
    /// advance it, so the interstitial cooldown passes when the test says so.
    /// </summary>
    private TimeSpan monotonic = TimeSpan.FromHours(1);

    [Fact]
    public void Two_countdowns_in_a_row_are_both_shown_and_both_reach_the_advertisement()
    {
        var rig = new OverlayRig();
        rig.Runtime.App.MonotonicClock = () => monotonic;
        var bus = new BusJournal(rig.Aggregator);
        var ads = CreateAds(rig, bus);
        rig.Language(LanguageType.English);
        rig.Step();

        for (int round = 1; round <= 2; round++)
        {
            bus.Clear();
            ads.InvokeCountdown(2, 1, bus.Note("close"), bus.Note("before pause"), bus.Note("after pause"));
            Assert.True(ads.IsCountdownVisible);
            rig.Step();
            Assert.Equal(new[] { "Pause starts in 2" }, rig.DrawnTexts());

            // Covers the 2 warning and 1 pause seconds, after which the wrapper must have cleared
            // its visible flag, or the next round would be turned away.
            rig.StepSeconds(3f);
            Assert.False(ads.IsCountdownVisible);
            Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
            // Begin and Close stand in for the platform's answer to the request; the caller's
            // "close" note comes last because it waits for them.
            rig.Publish(AdsPlatformEvent.interstitialBegin);
            rig.Publish(AdsPlatformEvent.interstitialClose);

            Assert.DoesNotContain(bus.Entries, e => e.Contains("Ad is already visible.", StringComparison.Ordinal));
            Assert.Equal(
                new[] { "before pause", "pause Countdown True", "pause Countdown False", "after pause", "hook InvokeInterstitialExtern", "close" },
                bus.Entries.FindAll(e => !e.StartsWith("log ", StringComparison.Ordinal) && !e.StartsWith("master ", StringComparison.Ordinal) && !e.StartsWith("platform ", StringComparison.Ordinal)));
            // Past the interstitial cooldown before the next round.
            monotonic += TimeSpan.FromSeconds(61);
        }
    }

    [Fact]
    public void In_the_editor_each_countdown_ends_in_the_interstitial_popup_whose_close_button_reaches_the_caller()
    {
        var rig = new OverlayRig(editor: true);
        var bus = new BusJournal(rig.Aggregator);
        var ads = CreateAds(rig, bus);
        rig.Language(LanguageType.English);
        rig.Step();

        for (int round = 1; round <= 2; round++)
        {
            bus.Clear();
            ads.InvokeCountdown(1, 1, bus.Note("close"), null, null);
            // The 1 + 1 seconds end in the popup without any published platform event, since the
            // editor overlay answers the request itself.
            rig.StepSeconds(2f);
            var popup = rig.Module<PopupInterstitial>();
            Assert.True(popup.Visible);
            // The advertisement's pause holds the game and the editor's shadow covers it.
            Assert.Equal(0f, rig.Runtime.Clock.TimeScale);
            Assert.True(rig.Module<ShadowBackground>().Visible);
            // Under the popup lies the shadow; the popup's message comes first, its button after it.
            var close = rig.DrawnBoxes().FindAll(box => box.Width == 300f)[1];

            rig.Click(close.Center);

            Assert.False(popup.Visible);
            Assert.False(rig.Module<ShadowBackground>().Visible);
            Assert.Equal("close", bus.Entries[^1]);
            Assert.Contains("master Interstitial Close", bus.Entries);
        }
    }

    /// <summary>
    /// The rewards template is initialized on the rig's aggregator before the wrapper receives it,
    /// so both work on the same bus as the overlay.
    /// </summary>
    private static ScriptedAds CreateAds(OverlayRig rig, BusJournal bus)
    {
        var rewards = new DefaultRewardsTemplate();
        rewards.Initialize(rig.Aggregator);
        return new ScriptedAds(rig.Aggregator, rig.Dispatcher, rewards, new RuntimeSettings(), rig.Runtime, bus);
    }
}
