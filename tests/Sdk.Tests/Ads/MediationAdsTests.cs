/*
 * Runs the mediation ads module against the simulated ad network, from loading through showing to
 * the next load. The module is built on first use, so a test can script load outcomes beforehand;
 * the host is then stepped until the network's callbacks arrive. The journal shows the order of
 * log lines, platform events, master events and caller actions. Several tests cover requests that
 * cannot be shown, which must still end with the caller's close action.
 */
using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.MediationModules;
using MarketBrawl.AdNetwork;
using Sdk.Tests.Support;

namespace Sdk.Tests.Ads;

public class MediationAdsTests
{
    private readonly AdsRig rig = new();
    private readonly AdNetwork network;
    /// <summary>
    /// Stays null until the Ads property is first read, because building the module starts its
    /// loads.
    /// </summary>
    private MediationAds? ads;

    public MediationAdsTests()
    {
        network = AdNetwork.For(rig.Runtime);
        // Lets a test close an advertisement as soon as it is up, and the short rewarded duration
        // below keeps the wait for the reward to a few steps.
        network.CloseDelay = 0f;
        network.RewardedDuration = 0.25f;
        _ = new ScriptedOverlay(rig.Aggregator);
    }

    private MediationAds Ads => ads ??= new MediationAds(rig.Aggregator, rig.Dispatcher, rig.Rewards, rig.Settings, rig.Runtime);

    private List<string> Journal => rig.Journal.Entries;

    [Fact]
    public void Start_up_loads_one_of_each_kind_and_shows_nothing()
    {
        Assert.False(Ads.IsInterstitialVisible || Ads.IsRewardedVisible || Ads.IsBannerVisible || Ads.IsAdblockDetected);
        Assert.Equal(new[] { "MediationAds Message: PrerollHandler called.", "MediationAds Message: Preroll is not visible." }, rig.Journal.Lines);

        // Two lines come from construction and three from the loads, so a count of 5 means that
        // the banner, the interstitial and the rewarded have reported. The 400 is the most steps
        // to wait before failing.
        Assert.True(rig.Host.StepUntil(() => rig.Journal.Lines.Count == 5, 400));

        Assert.Equal(
            new[] { "MediationAds Message: Banner ad loaded.", "MediationAds Message: Interstitial ad loaded.", "MediationAds Message: Rewarded ad loaded." },
            rig.Journal.Lines.GetRange(2, 3));
        Assert.True(network.Inventory.IsReady(AdKind.Interstitial) && network.Inventory.IsReady(AdKind.Rewarded));
    }

    [Theory]
    [InlineData(AdOutcome.NoFill, "no advertisement to show")]
    [InlineData(AdOutcome.NetworkError, "the network could not be reached")]
    public void A_failed_load_logs_the_networks_text_for_its_error(AdOutcome outcome, string text)
    {
        // The outcomes must be queued before the module exists, since its first loads use them up.
        network.Script.Enqueue(AdKind.Interstitial, outcome);
        network.Script.Enqueue(AdKind.Rewarded, outcome);
        _ = Ads;

        // Waiting for the rewarded line alone is enough, as the interstitial reports before it.
        Assert.True(rig.Host.StepUntil(() => rig.Journal.Lines.Exists(l => l.StartsWith("MediationAds Message: Rewarded failed", StringComparison.Ordinal)), 400));

        Assert.Contains("MediationAds Message: Interstitial failed to load an ad with error: " + text + ".", rig.Journal.Lines);
        Assert.Contains("MediationAds Message: Rewarded failed to load an ad with error: " + text + ".", rig.Journal.Lines);
    }

    [Fact]
    public void A_shown_interstitial_is_visible_only_between_its_shown_and_closed_callbacks_and_the_next_one_loads()
    {
        LoadAll();
        var visibleAt = new List<string>();
        // Samples the flag at the moment of each master event rather than after the step, which is
        // the only way to see how the two are ordered.
        rig.Aggregator.Subscribe(new Recorder<AdsMasterEvent> { OnReceive = e => visibleAt.Add(e.eventType + " " + Ads.IsInterstitialVisible) });
        rig.Journal.Clear();

        Ads.InvokeInterstitial(() =>
        {
            rig.Journal.Add("caller close");
            // Asks again from inside the close action. The flag is still true there, so this
            // request ends in the "already visible" warning.
            Ads.InvokeInterstitial(null);
        });
        Assert.True(rig.Host.StepUntil(() => Ads.IsInterstitialVisible, 10));
        Assert.True(network.IsShowing);
        Assert.True(network.Close());
        Assert.True(rig.Host.StepUntil(() => !Ads.IsInterstitialVisible, 10));

        Assert.Equal(
            new[]
            {
                "MediationAds Message: InvokeInterstitial (base) called.",
                "MediationAds Message: Playing interstitial.",
                "MediationAds Message: Interstitial ad full screen content opened.",
                "MediationAds Message: Platform interstitial begin.",
                "MediationAds Message: Interstitial ad full screen content closed.",
                "MediationAds Message: Platform interstitial close.",
                "MediationAds Message: InvokeInterstitial (base) called.",
                "MediationAds Warning: Interstitial is already visible.",
            },
            rig.Journal.Lines);
        // The flag changes after the event goes out: Begin still reads False and Close still reads
        // True. Code that reacts to these events must not expect the new value yet.
        Assert.Equal(new[] { "Invoke False", "Begin False", "Close True" }, visibleAt);
        Assert.Equal(AdSlotState.Loading, network.Inventory.StateOf(AdKind.Interstitial));
        Assert.True(rig.Host.StepUntil(() => network.Inventory.IsReady(AdKind.Interstitial), 400));
        // The slot can be ready before the module has written its line, so one more step delivers
        // the callback.
        rig.Host.Step();
        Assert.Equal("MediationAds Message: Interstitial ad loaded.", rig.Journal.Lines[^1]);
    }

    /// <summary>
    /// The reward is paid while the advertisement is still up, and the close follows only when the
    /// network is told to close. Success must come before close, and the close time is stored under
    /// the reward's key.
    /// </summary>
    [Fact]
    public void A_rewarded_advertisement_begins_succeeds_and_closes_in_that_order()
    {
        LoadAll();
        rig.Rewards.Actions["coins"] = rig.Journal.Note("reward");
        rig.Journal.Clear();

        Ads.InvokeRewarded("coins", null, rig.Journal.Note("caller close"));
        Assert.True(rig.Host.StepUntil(() => Journal.Contains("reward"), 100));
        // The visible flag is already down once the reward is given, although the network still
        // has an advertisement to close on the next line.
        Assert.False(Ads.IsRewardedVisible);
        Assert.True(network.Close());
        Assert.True(rig.Host.StepUntil(() => Journal.Contains("caller close"), 10));

        Assert.Equal(
            new[] { "platform Rewarded Begin", "platform Rewarded Success", "platform Rewarded Close" },
            Journal.FindAll(e => e.StartsWith("platform", StringComparison.Ordinal)));
        Assert.Equal(
            new[] { "MediationAds Message: Rewarded ad full screen content opened.", "MediationAds Message: The user earned the reward.", "MediationAds Message: Rewarded ad full screen content closed." },
            rig.Journal.Lines.FindAll(l => l.Contains(" ad ", StringComparison.Ordinal) || l.Contains("earned", StringComparison.Ordinal)));
        Assert.Equal(rig.LocalNow, Ads.GetLastRewardedClose("coins"));
        Assert.True(rig.Host.StepUntil(() => network.Inventory.IsReady(AdKind.Rewarded), 400));
    }

    /// <summary>
    /// With an empty slot, the whole sequence runs inside the call without a host step. It takes
    /// the platform error path, so the caller's action still runs and no cooldown starts.
    /// </summary>
    [Fact]
    public void An_interstitial_request_with_nothing_ready_ends_as_after_an_error_and_asks_for_a_load()
    {
        network.Script.Enqueue(AdKind.Interstitial, AdOutcome.NoFill);
        LoadAll();
        network.Inventory.LoadDelay(AdKind.Interstitial, 0.5f);
        rig.Journal.Clear();

        Ads.InvokeInterstitial(rig.Journal.Note("caller close"));

        Assert.Equal(
            new[]
            {
                "log MediationAds Message: InvokeInterstitial (base) called.",
                "log MediationAds Message: Playing interstitial.",
                "master Interstitial Invoke",
                "log MediationAds Message: Interstitial ad is not ready to show.",
                "platform Interstitial Error",
                "log MediationAds Message: Platform interstitial error.",
                "master Interstitial Error",
                "caller close",
            },
            Journal);
        // This readiness comes from the wrapper's own rules and does not mean the network holds an
        // advertisement: the slot is still loading on the next line.
        Assert.True(Ads.IsInterstitialReady);
        Assert.Equal(AdSlotState.Loading, network.Inventory.StateOf(AdKind.Interstitial));
    }

    [Fact]
    public void A_rewarded_request_with_nothing_ready_closes_without_the_reward()
    {
        network.Script.Enqueue(AdKind.Rewarded, AdOutcome.NetworkError);
        LoadAll();
        rig.Journal.Clear();

        Ads.InvokeRewarded(rig.Journal.Note("reward"), null, rig.Journal.Note("caller close"), "coins");

        // Skips the three entries written before the network is asked. Unlike the interstitial, no
        // platform event appears between the log lines and the master error.
        Assert.Equal(
            new[]
            {
                "log MediationAds Message: Rewarded ad is not ready to show.",
                "log MediationAds Message: Rewarded was not shown.",
                "master Rewarded Error",
                "caller close",
            },
            Journal.GetRange(3, 4));
        Assert.DoesNotContain("reward", Journal);
        Assert.Null(Ads.GetLastRewardedClose());
        Assert.Equal(AdSlotState.Loading, network.Inventory.StateOf(AdKind.Rewarded));
    }

    /// <summary>
    /// The second manager shares the network, and one advertisement at a time can be up. The
    /// interstitial was loaded but could not be shown, so it must stay ready for a later request.
    /// </summary>
    [Fact]
    public void A_request_while_another_user_of_the_network_has_an_advertisement_up_ends_at_once()
    {
        LoadAll();
        var game = network.CreateManagerBuilder().Build();
        game.Show(AdKind.Rewarded);
        Assert.True(network.IsShowing);
        rig.Journal.Clear();

        Ads.InvokeInterstitial(rig.Journal.Note("caller close"));

        Assert.Contains("log MediationAds Message: Interstitial ad is not ready to show.", Journal);
        Assert.Equal("caller close", Journal[^1]);
        Assert.False(Ads.IsInterstitialVisible);
        Assert.True(network.Inventory.IsReady(AdKind.Interstitial));
    }

    [Fact]
    public void A_show_that_fails_reports_the_error_text_and_the_next_advertisement_loads()
    {
        // This outcome lets the load succeed and fails only the show, so the caller's action
        // arrives after some steps and not inside the call.
        network.Script.Enqueue(AdKind.Interstitial, AdOutcome.ShowError);
        LoadAll();
        rig.Journal.Clear();

        Ads.InvokeInterstitial(rig.Journal.Note("caller close"));
        Assert.True(rig.Host.StepUntil(() => Journal.Contains("caller close"), 10));

        Assert.Contains("log MediationAds Message: Interstitial ad failed to open full screen content: the advertisement could not be opened.", Journal);
        // No Begin or Close master event may appear, since the advertisement never opened.
        Assert.Equal(new[] { "master Interstitial Invoke", "master Interstitial Error" }, Journal.FindAll(e => e.StartsWith("master", StringComparison.Ordinal)));
        Assert.False(Ads.IsInterstitialVisible);
        Assert.True(rig.Host.StepUntil(() => network.Inventory.IsReady(AdKind.Interstitial), 400));
    }

    /// <summary>
    /// A request before the load has finished shows nothing. After loading, the test asks again and
    /// the banner appears.
    /// </summary>
    [Fact]
    public void The_banner_shows_only_once_loaded_and_hiding_always_clears_it()
    {
        _ = Ads;
        Ads.InvokeBanner();
        Assert.False(Ads.IsBannerVisible);

        LoadAll();
        Ads.InvokeBanner();
        Assert.True(Ads.IsBannerVisible);

        Ads.DisableBanner();
        Assert.False(Ads.IsBannerVisible);
    }

    [Theory]
    [InlineData("plain text", "plain text")]
    [InlineData("line\nforged: entry", "line\\nforged: entry")]
    [InlineData("bell\u0007", "bell\\u0007")]
    [InlineData(null, "")]
    public void Outside_texts_reach_a_log_line_with_control_characters_escaped(string? text, string logged) =>
        Assert.Equal(logged, LogText.Escape(text));

    /// <summary>
    /// Waits until neither slot is loading instead of until both are ready, because a scripted
    /// failure also ends a load. It looks for the banner's line in the journal, so call it before
    /// clearing the journal.
    /// </summary>
    private void LoadAll()
    {
        _ = Ads;
        Assert.True(rig.Host.StepUntil(() => network.Inventory.StateOf(AdKind.Interstitial) != AdSlotState.Loading && network.Inventory.StateOf(AdKind.Rewarded) != AdSlotState.Loading && rig.Journal.Lines.Contains("MediationAds Message: Banner ad loaded."), 400));
        rig.Host.Step();
    }
}
