/*
 * Drives the advertisement network frame by frame on a headless host and checks loading, showing,
 * closing and failing. Each test creates its own fixture, so slots, scripted outcomes and recorded
 * calls start fresh. Results are read from two sides: the network's own state, and the events that
 * reach the scene's recorder or a manager's listeners. Events may arrive a frame after their
 * cause, so tests step once more before checking them.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork.Tests;

public sealed class AdNetworkTests
{
    [Fact]
    public void LoadsTakeTheirDelayInRealTimeEvenWhileGameTimeStands()
    {
        var ads = AdFixture.Create();
        ads.Network.Inventory.LoadDelay(AdKind.Rewarded, 0.5f);
        // With game time stopped, the load can finish only if its delay is counted in real time.
        ads.Runtime.Clock.TimeScale = 0f;
        ads.Rewarded.Load();
        Assert.Equal(AdSlotState.Loading, ads.Network.Inventory.StateOf(AdKind.Rewarded));

        // Steps 30 of the 32 frames in 0.5 s, so the slot must still be loading; the next two
        // frames complete the delay.
        ads.Step(0.5f - 2f * AdFixture.Frame);
        Assert.False(ads.Rewarded.IsReady);
        ads.Step(2f * AdFixture.Frame);
        Assert.True(ads.Rewarded.IsReady);
    }

    [Fact]
    public void ARewardedAdvertisementGrantsItsRewardAtTheEndThenClosesByKey()
    {
        var ads = AdFixture.Create();
        ads.Ready(AdKind.Rewarded);
        ads.Rewarded.Show();
        Assert.True(ads.Network.IsShowing);
        Assert.Equal(AdKind.Rewarded, ads.Network.ShowingKind);

        // No close offered before the end: the key does nothing yet.
        ads.Step(ads.Network.RewardedDuration - 0.25f);
        ads.Host.TapKey(Key.Enter, AdFixture.Frame);
        Assert.True(ads.Network.IsShowing);
        Assert.Empty(ads.Recorder.Calls);

        // The earlier step stopped 0.25 s short of the end, so this one carries the advertisement
        // past it. The reward is recorded while the advertisement is still on screen, before any
        // close.
        ads.Step(0.5f);
        Assert.Equal(new[] { "reward" }, ads.Recorder.Calls);
        Assert.True(ads.Network.CanClose);
        ads.Host.TapKey(Key.Enter, AdFixture.Frame);
        ads.Step(2f * AdFixture.Frame);
        Assert.False(ads.Network.IsShowing);
        Assert.Equal(new[] { "reward", "rewarded closed" }, ads.Recorder.Calls);
    }

    [Fact]
    public void ShowRequestsAreIgnoredWhileOneIsOnScreen()
    {
        var ads = AdFixture.Create();
        ads.Ready(AdKind.Interstitial);
        // Both kinds are loaded, so the refusal below comes from the advertisement on screen and
        // not from an empty slot.
        ads.Ready(AdKind.Rewarded);
        ads.Interstitial.Show();
        ads.Rewarded.Show();
        ads.Interstitial.Show();

        Assert.Equal(1, ads.Network.ShownCount);
        Assert.Equal(AdKind.Interstitial, ads.Network.ShowingKind);
        // A refused request does not use up the loaded advertisement.
        Assert.True(ads.Network.Inventory.IsReady(AdKind.Rewarded));
    }

    [Fact]
    public void AnInterstitialClosesAfterItsDelayAndNeedsANewLoad()
    {
        var ads = AdFixture.Create();
        ads.Ready(AdKind.Interstitial);
        ads.Interstitial.Show();
        // Close returns false and changes nothing until CloseDelay has passed.
        Assert.False(ads.Network.Close());
        ads.Step(ads.Network.CloseDelay);
        Assert.True(ads.Network.Close());
        ads.Step(AdFixture.Frame);

        Assert.Equal(new[] { "interstitial closed" }, ads.Recorder.Calls);
        // Showing used up the load and no new one has started, so the next Show has nothing to put
        // on screen.
        Assert.Equal(AdSlotState.Empty, ads.Network.Inventory.StateOf(AdKind.Interstitial));
        ads.Interstitial.Show();
        Assert.False(ads.Network.IsShowing);
    }

    /// <summary>
    /// The three failing outcomes show nothing and report one failure. Abandon shows the
    /// advertisement but closes it without a reward, and Fill gives the reward first and the close
    /// after it. The calls are joined by commas and split again for the comparison.
    /// </summary>
    [Theory]
    [InlineData(AdOutcome.NoFill, false, "rewarded failed")]
    [InlineData(AdOutcome.NetworkError, false, "rewarded failed")]
    [InlineData(AdOutcome.ShowError, false, "rewarded failed")]
    [InlineData(AdOutcome.Abandon, true, "rewarded closed")]
    [InlineData(AdOutcome.Fill, true, "reward,rewarded closed")]
    public void ScriptedOutcomesDecideWhatTheNextAdvertisementDoes(AdOutcome outcome, bool shown, string calls)
    {
        var ads = AdFixture.Create();
        // Lets the advertisement close by itself, since this test neither taps a key nor calls
        // Close.
        ads.Network.AutoClose = true;
        // Queued before Load, so that this advertisement is the one to take the outcome.
        ads.Network.Script.Enqueue(AdKind.Rewarded, outcome);
        // No load follows the close, so the run covers just the scripted advertisement.
        ads.Rewarded.ReloadAfterClose = false;
        ads.Rewarded.Load();
        ads.Step(ads.Network.Inventory.LoadDelayOf(AdKind.Rewarded) + 0.1f);
        ads.Rewarded.Show();
        Assert.Equal(shown, ads.Network.IsShowing);

        ads.Step(ads.Network.RewardedDuration + 0.5f);
        Assert.False(ads.Network.IsShowing);
        Assert.Equal(calls.Split(','), ads.Recorder.Calls);
        // The outcome was taken from the queue and would not affect a later load.
        Assert.Equal(0, ads.Network.Script.Pending(AdKind.Rewarded));
    }

    [Fact]
    public void TheViewSurvivesASceneLoadAndDropsReportsForComponentsThatAreGone()
    {
        var ads = AdFixture.Create();
        ads.Ready(AdKind.Interstitial);
        ads.Interstitial.Show();
        ads.Runtime.Scenes.Load("Elsewhere");
        // The scene change asked for by Load is carried out during this step, which removes the
        // old scene's components.
        ads.Step(AdFixture.Frame);

        var view = ads.Runtime.Objects.FindByName(AdNetwork.ViewObjectName);
        Assert.NotNull(view);
        Assert.True(ads.Network.IsShowing);
        // The component that asked for the advertisement went with its scene, while the view
        // object and the showing advertisement stayed.
        Assert.True(ads.Interstitial.IsGone);

        ads.Step(ads.Network.CloseDelay);
        Assert.True(ads.Network.Close());
        ads.Step(AdFixture.Frame);
        // The recorder's scene is gone too, but its list can still be read. The close must neither
        // reach it nor log an error.
        Assert.Empty(ads.Recorder.Calls);
        Assert.Equal(0, ads.Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void ManagerCallbacksArriveThroughTheMainThreadQueueAtTheNextFrame()
    {
        var ads = AdFixture.Create();
        // Without a load delay, only the main thread queue can hold the callbacks back.
        ads.Network.Inventory.LoadDelay(AdKind.Interstitial, 0f);
        // Null means the listener has not been called, which keeps that apart from a call
        // reporting failure.
        bool? initialised = null;
        var manager = ads.Network.CreateManagerBuilder().WithInitializationListener(s => initialised = s.Succeeded).Build();
        var events = new List<string>();
        manager.InterstitialLoaded += () => events.Add("loaded");
        manager.InterstitialShown += () => events.Add("shown");
        manager.InterstitialClosed += () => events.Add("closed");

        manager.Load(AdKind.Interstitial);
        Assert.Null(initialised);
        Assert.Empty(events);

        // This frame delivers the initialisation result and makes the slot ready; "loaded" is
        // checked one frame later, once it has come through the queue.
        ads.Step(AdFixture.Frame);
        Assert.True(initialised);
        Assert.True(manager.IsReady(AdKind.Interstitial));
        ads.Step(AdFixture.Frame);
        Assert.Equal(new[] { "loaded" }, events);

        manager.Show(AdKind.Interstitial);
        // Show raises nothing within the call itself: the list still holds only "loaded".
        Assert.Single(events);
        ads.Step(AdFixture.Frame);
        Assert.Equal(new[] { "loaded", "shown" }, events);

        ads.Step(ads.Network.CloseDelay);
        ads.Network.Close();
        ads.Step(AdFixture.Frame);
        Assert.Equal(new[] { "loaded", "shown", "closed" }, events);
        // The scene's components share this network, yet they get no reports for an advertisement
        // the manager showed.
        Assert.Empty(ads.Recorder.Calls);
    }

    [Fact]
    public void AFailedLoadReportsTheNetworksTextForItsError()
    {
        var ads = AdFixture.Create();
        var manager = ads.Network.CreateManagerBuilder().Build();
        string? failure = null;
        // The event carries only a code; DescribeError turns it into the text compared below.
        manager.RewardedFailedToLoad += code => failure = AdManager.DescribeError(code);
        ads.Network.Script.Enqueue(AdKind.Rewarded, AdOutcome.NoFill);
        manager.Load(AdKind.Rewarded);
        ads.Step(ads.Network.Inventory.LoadDelayOf(AdKind.Rewarded) + 0.1f);

        Assert.Equal("no advertisement to show", failure);
        Assert.False(manager.IsReady(AdKind.Rewarded));
    }

    [Fact]
    public void ABannerShowsOnlyWhileActiveAndLoaded()
    {
        var ads = AdFixture.Create();
        var banner = ads.Network.CreateManagerBuilder().Build().GetBannerView(BannerSize.Standard);
        banner.SetActive(true);
        // The banner is active but its load has not finished. No Load call is needed here, as the
        // banner's load starts without one.
        Assert.False(banner.IsVisible);

        ads.Step(ads.Network.Inventory.LoadDelayOf(AdKind.Banner) + 0.1f);
        Assert.True(banner.IsVisible);
        banner.SetActive(false);
        Assert.False(banner.IsVisible);
        // Hiding the banner keeps its load, so readiness and visibility are separate states.
        Assert.True(banner.IsReady);
    }

    [Fact]
    public void TheCloseButtonInTheCornerClosesItWithTheMouse()
    {
        var ads = AdFixture.Create();
        ads.Ready(AdKind.Interstitial);
        ads.Interstitial.Show();
        // Goes one frame past CloseDelay, because closing is refused before it.
        ads.Step(ads.Network.CloseDelay + AdFixture.Frame);

        // At 1280 × 720 the button sits 16 pixels in from the top right corner.
        ads.Host.InputDevice.MousePosition = new System.Numerics.Vector2(1280f - 120f, 38f);
        // Lets a frame see the new mouse position before the button goes down.
        ads.Host.Step(AdFixture.Frame);
        ads.Host.InputDevice.SetMouseButton(MouseButton.Left, true);
        ads.Host.Step(AdFixture.Frame);
        // Pressing alone does not close the advertisement; releasing the button over it does.
        Assert.True(ads.Network.IsShowing);
        ads.Host.InputDevice.SetMouseButton(MouseButton.Left, false);
        ads.Host.Step(AdFixture.Frame);
        Assert.False(ads.Network.IsShowing);
        Assert.True(ads.Runtime.Cursor.Visible);
    }

    [Fact]
    public void AfterAFailedLoadAShowRequestAsksForAnotherSoTheNextPressWorks()
    {
        var ads = AdFixture.Create();
        ads.Network.Script.Enqueue(AdKind.Rewarded, AdOutcome.NoFill);
        ads.Rewarded.Load();
        ads.Step(ads.Network.Inventory.LoadDelayOf(AdKind.Rewarded) + 0.1f);
        Assert.Equal(new[] { "rewarded failed" }, ads.Recorder.Calls);

        // The failed load left nothing to show, so this request only starts a new load.
        ads.Rewarded.Show();
        Assert.False(ads.Network.IsShowing);
        Assert.Equal(AdSlotState.Loading, ads.Network.Inventory.StateOf(AdKind.Rewarded));
        // The script held a single outcome, already spent on the first load, so this load
        // succeeds.
        ads.Step(ads.Network.Inventory.LoadDelayOf(AdKind.Rewarded) + 0.1f);
        ads.Rewarded.Show();
        Assert.True(ads.Network.IsShowing);
    }
}
