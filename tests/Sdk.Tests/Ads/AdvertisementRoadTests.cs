/*
 * Follows a countdown interstitial through the overlay, the pause template and the ad network,
 * stepping one simulated engine forward. The module, the overlay and the network share the rig's
 * runtime and aggregator, so each step drives them together. The same round runs twice, to show
 * that a finished advertisement leaves no pause source, visibility flag or cooldown that would
 * spoil the next.
 */
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.MediationModules;
using MarketBrawl.AdNetwork;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

/// <summary>A countdown interstitial from the caller to our network and back, through the real overlay and pause template.</summary>
public class AdvertisementRoadTests
{
    private readonly OverlayRig rig = new();
    private readonly AdNetwork network;
    private readonly MediationAds ads;
    private readonly List<string> caller = new();

    public AdvertisementRoadTests()
    {
        // The cooldown's monotonic clock follows the stepped real time, so a test can wait it out.
        rig.Runtime.App.MonotonicClock = () => TimeSpan.FromSeconds(rig.Runtime.Clock.RealTimeExact);
        network = AdNetwork.For(rig.Runtime);
        // The advertisement must be up for this long before the test closes it; the 0.6 s step
        // below gets past it.
        network.CloseDelay = 0.5f;
        var rewards = new DefaultRewardsTemplate();
        rewards.Initialize(rig.Aggregator);
        ads = new MediationAds(rig.Aggregator, rig.Dispatcher, rewards, new RuntimeSettings(), rig.Runtime);
        // Gives the first advertisements time to load before a test asks for one.
        rig.StepSeconds(2f);
    }

    [Fact]
    public void Two_countdowns_in_a_row_each_pause_the_game_show_an_advertisement_and_resume_after_its_close()
    {
        for (int round = 1; round <= 2; round++)
        {
            caller.Clear();
            ads.InvokeCountdown(2, 1, () => caller.Add("close"), () => caller.Add("before pause"), () => caller.Add("after pause"));
            Assert.True(ads.IsCountdownVisible);

            // 2.1 s passes the countdown's first value of 2, so the game is now paused but no
            // advertisement is up. Another 1.1 s makes 3.2 s, past 2 + 1, and the advertisement
            // shows.
            rig.StepSeconds(2.1f);
            Assert.Equal(new[] { "before pause" }, caller);
            Assert.Contains(EventSource.Countdown, rig.Pause.PauseSources);
            Assert.Equal(0f, rig.Runtime.Clock.TimeScale);

            rig.StepSeconds(1.1f);
            Assert.True(network.IsShowing);
            Assert.True(ads.IsInterstitialVisible);
            Assert.False(ads.IsCountdownVisible);
            // The countdown has released its pause and the interstitial holds its own, so exactly
            // one source remains and the game stays stopped across the handover.
            Assert.Equal(new[] { EventSource.Interstitial }, rig.Pause.PauseSources);

            rig.StepSeconds(0.6f);
            Assert.True(network.Close());
            // Steps the engine so that the close reaches the module and the caller before the
            // checks.
            rig.Step(2);

            Assert.Equal(new[] { "before pause", "after pause", "close" }, caller);
            Assert.Empty(rig.Pause.PauseSources);
            Assert.Equal(1f, rig.Runtime.Clock.TimeScale);
            Assert.False(ads.IsInterstitialVisible);
            Assert.Equal(round, network.ShownCount);

            // The next advertisement loads after the close; the cooldown runs out after 60 s.
            rig.StepSeconds(61f);
            Assert.True(network.Inventory.IsReady(AdKind.Interstitial));
            Assert.True(ads.IsInterstitialReady);
        }
    }
}
