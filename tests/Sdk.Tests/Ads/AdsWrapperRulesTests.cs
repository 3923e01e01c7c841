/*
 * Checks the rules that the ads wrapper adds around a platform: the interstitial cooldown, the
 * editor's special answers, refused requests and disposal. A scripted wrapper on a shared
 * aggregator takes the requests, while tests set its visibility flags and publish platform events
 * by hand. The rig's journal collects log lines, hooks, events and caller actions in one sequence,
 * so assertions can compare order as well as presence. Time moves only when a test moves the rig's
 * clocks.
 */
using harrowfen.VantorelGames.CoreModules;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

public class AdsWrapperRulesTests
{
    private readonly AdsRig rig = new();
    private readonly ScriptedAds ads;

    public AdsWrapperRulesTests()
    {
        ads = rig.CreateScripted();
        // The instance is discarded because it acts through the aggregator alone. The journal is
        // cleared after it, so that index 0 is the first entry a test causes itself.
        _ = new ScriptedOverlay(rig.Aggregator);
        rig.Journal.Clear();
    }

    private List<string> Journal => rig.Journal.Entries;

    /// <summary>
    /// The limit itself is still closed: 60.0 s after the close is refused and 60.001 s is
    /// accepted. The cases count from the close, not from the request or the begin event.
    /// </summary>
    [Theory]
    [InlineData(0.0, false)]
    [InlineData(59.999, false)]
    [InlineData(60.0, false)]
    [InlineData(60.001, true)]
    [InlineData(3600.0, true)]
    public void The_cooldown_opens_strictly_after_sixty_seconds_from_the_last_close(double later, bool accepted)
    {
        ShowAndCloseInterstitial();
        rig.Advance(later);
        rig.Journal.Clear();

        ads.InvokeInterstitial(rig.Journal.Note("caller close"));

        Assert.Equal(accepted, Journal.Contains("master Interstitial Invoke"));
        // Index 0 holds the line that logs the call, so the verdict on the request is at index 1.
        Assert.Equal(accepted ? "log ScriptedAds Message: Playing interstitial." : "log ScriptedAds Warning: Interstitial is not ready.", Journal[1]);
        // A refused request runs the caller's close action at once, so the caller is not left
        // waiting. An accepted one holds it back until the platform reports a result, which this
        // test does not publish.
        Assert.Equal(!accepted, Journal.Contains("caller close"));
    }

    /// <summary>
    /// Moves the two clocks separately. The local jump must not count: after 30 monotonic seconds
    /// the cooldown is still closed, and after 30 + 31 = 61 it is open, even when local time went
    /// back two hours or forward a day.
    /// </summary>
    [Theory]
    [InlineData(-7200.0)]
    [InlineData(-3600.0)]
    [InlineData(86400.0)]
    public void A_local_clock_that_jumps_neither_blocks_nor_opens_the_cooldown(double localJump)
    {
        ShowAndCloseInterstitial();
        var closedAt = ads.GetLastInterstitialClose();

        rig.LocalNow = rig.LocalNow.AddSeconds(localJump);
        rig.Monotonic += TimeSpan.FromSeconds(30);
        Assert.False(ads.IsInterstitialReady);
        rig.Monotonic += TimeSpan.FromSeconds(31);
        Assert.True(ads.IsInterstitialReady);

        // What the interfaces hand out stays the device's local date-time of the close.
        Assert.Equal(AdsRig.Start, closedAt);
        Assert.Equal(DateTimeKind.Local, closedAt!.Value.Kind);
    }

    /// <summary>
    /// An error leaves both the close time and the running cooldown alone. With no close recorded
    /// yet, the next interstitial is ready immediately.
    /// </summary>
    [Fact]
    public void An_interstitial_error_neither_starts_nor_restarts_the_cooldown()
    {
        ads.InvokeInterstitial(null);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialError);
        Assert.True(ads.IsInterstitialReady);
        Assert.Null(ads.GetLastInterstitialClose());

        ShowAndCloseInterstitial();
        rig.Advance(40);
        ads.InvokeInterstitial(null);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialError);
        // 40 + 20.5 = 60.5 s since the close, just past the limit. Had the error restarted the
        // count, only 20.5 s would have passed and the next assertion would fail.
        rig.Advance(20.5);

        Assert.True(ads.IsInterstitialReady);
        Assert.Equal(AdsRig.Start, ads.GetLastInterstitialClose());
    }

    /// <summary>
    /// The flags are set to true and a close is published one second earlier, yet the editor
    /// reports nothing visible and no cooldown. DisableBanner therefore ends in the "not visible"
    /// warning despite BannerVisible being true.
    /// </summary>
    [Fact]
    public void Inside_the_editor_every_interstitial_is_ready_and_the_banner_is_not_implemented()
    {
        var editor = new AdsRig(editor: true);
        var editorAds = editor.CreateScripted();
        editorAds.InterstitialVisible = true;
        editorAds.BannerVisible = true;
        editor.Aggregator.Publish(AdsPlatformEvent.interstitialClose);
        editor.Advance(1);
        editor.Journal.Clear();

        Assert.True(editorAds.IsInterstitialReady);
        Assert.False(editorAds.IsInterstitialVisible);
        Assert.False(editorAds.IsBannerVisible);
        editorAds.InvokeBanner();
        editorAds.DisableBanner();

        Assert.Equal(
            new[]
            {
                "ScriptedAds Message: InvokeBanner called.",
                "ScriptedAds Message: Playing banner.",
                "ScriptedAds Message: Banner is not implemented in Editor.",
                "ScriptedAds Message: DisableBanner called.",
                "ScriptedAds Warning: Banner is not visible.",
            },
            editor.Journal.Lines);
    }

    /// <summary>
    /// Detected adblock adds a warning between the call line and the playing line but does not stop
    /// the request, which still reaches the master event.
    /// </summary>
    [Fact]
    public void Adblock_inside_the_editor_comes_from_the_settings_and_only_warns()
    {
        var editor = new AdsRig(editor: true);
        var editorAds = editor.CreateScripted();
        editor.Settings.EditorAdblockDetected = true;
        editor.Journal.Clear();

        Assert.True(editorAds.IsAdblockDetected);
        editorAds.InvokeInterstitial(null);

        Assert.Equal(new[] { "ScriptedAds Message: InvokeInterstitial (base) called.", "ScriptedAds Warning: Adblock detected.", "ScriptedAds Message: Playing interstitial." }, editor.Journal.Lines);
        Assert.Contains("master Interstitial Invoke", editor.Journal.Entries);
    }

    /// <summary>
    /// The test flips BannerVisible itself between calls, because the wrapper decides from that
    /// flag. The extern hooks run only when the state would change; a repeated show or hide ends in
    /// a warning, and RefreshBanner adds no hook entry here.
    /// </summary>
    [Fact]
    public void Device_banner_lines_follow_the_platform_visibility()
    {
        ads.InvokeBanner();
        ads.BannerVisible = true;
        ads.InvokeBanner();
        ads.DisableBanner();
        ads.BannerVisible = false;
        ads.DisableBanner();
        ads.RefreshBanner();

        Assert.Equal(
            new[]
            {
                "log ScriptedAds Message: InvokeBanner called.",
                "log ScriptedAds Message: Playing banner.",
                "hook InvokeBannerExtern",
                "log ScriptedAds Message: InvokeBanner called.",
                "log ScriptedAds Warning: Banner is already visible.",
                "log ScriptedAds Message: DisableBanner called.",
                "log ScriptedAds Message: Disabling banner.",
                "hook DisableBannerExtern",
                "log ScriptedAds Message: DisableBanner called.",
                "log ScriptedAds Warning: Banner is not visible.",
                "log ScriptedAds Message: RefreshBanner called.",
            },
            Journal);
    }

    [Fact]
    public void The_state_getters_ask_the_platform_outside_the_editor()
    {
        Assert.False(ads.IsAdblockDetected);
        Assert.False(ads.IsNoAdsActive);
        Assert.False(ads.IsPreloaderVisible);
        Assert.True(ads.IsBannerReady);
        Assert.True(ads.IsRewardedReady);
        Assert.True(ads.IsInterstitialReady);
        ads.AdblockDetected = ads.BannerVisible = ads.InterstitialVisible = ads.RewardedVisible = true;
        Assert.True(ads.IsAdblockDetected && ads.IsBannerVisible && ads.IsInterstitialVisible && ads.IsRewardedVisible);
    }

    /// <summary>
    /// The second request is dropped whole: its close action is neither run nor stored. Overwriting
    /// the stored action would lose the first caller's answer when the visible interstitial closes.
    /// </summary>
    [Fact]
    public void An_interstitial_request_while_one_is_visible_warns_and_keeps_the_stored_close_action()
    {
        ads.InvokeInterstitial(rig.Journal.Note("first close"));
        ads.InterstitialVisible = true;
        rig.Journal.Clear();

        ads.InvokeInterstitial(rig.Journal.Note("second close"));
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);

        Assert.Equal("log ScriptedAds Warning: Interstitial is already visible.", Journal[1]);
        Assert.Contains("first close", Journal);
        Assert.DoesNotContain("second close", Journal);
    }

    [Fact]
    public void Ignore_once_logs_its_flag_before_the_base_request()
    {
        ads.InvokeInterstitial(true, null);
        ads.InvokeInterstitial(false, null);

        Assert.Equal("ScriptedAds Message: InvokeInterstitial (ignore once True) called.", rig.Journal.Lines[0]);
        Assert.Equal("ScriptedAds Message: InvokeInterstitial (base) called.", rig.Journal.Lines[1]);
        Assert.Contains("ScriptedAds Message: InvokeInterstitial (ignore once False) called.", rig.Journal.Lines);
    }

    /// <summary>
    /// The second Dispose must be harmless. Afterwards the journal still hears the platform close
    /// through its own subscription, but no wrapper line, master event or caller action follows,
    /// although a close action was pending.
    /// </summary>
    [Fact]
    public void Dispose_unsubscribes_from_platform_results_and_overlay_answers()
    {
        ads.InvokeInterstitial(rig.Journal.Note("caller close"));
        ads.Dispose();
        ads.Dispose();
        rig.Journal.Clear();

        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);
        rig.Aggregator.Publish(OverlayMasterEvent.interstitialLoading);

        Assert.Equal(new[] { "platform Interstitial Close" }, Journal);
    }

    [Fact]
    public void The_wrapper_has_no_finalizer()
    {
        // Reflection finds the inherited protected Finalize too, so the result is not null. Its
        // declaring type stays object unless the wrapper or a base class in between declares a
        // finalizer.
        var finalizer = typeof(harrowfen.VantorelGames.CommonModules.AdsWrapper).GetMethod("Finalize", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic);
        Assert.Equal(typeof(object), finalizer!.DeclaringType);
    }

    /// <summary>
    /// Leaves the wrapper with a recorded close at the rig's current time, which starts the
    /// cooldown. Tests advance the clocks after this call.
    /// </summary>
    private void ShowAndCloseInterstitial()
    {
        ads.InvokeInterstitial(null);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialBegin);
        rig.Aggregator.Publish(AdsPlatformEvent.interstitialClose);
    }
}
