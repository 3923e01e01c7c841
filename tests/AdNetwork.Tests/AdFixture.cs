/*
 * Builds the world the advertisement tests run in. Create registers two scenes, loads "Ads" and
 * steps one frame; the scene's builder fills in the recorder and both components. Tests then move
 * time with Step or the host and read results from Network and Recorder.Calls.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork.Tests;

/// <summary>A scene with both advertisement components bound to a recorder, loaded on a headless host.</summary>
internal sealed class AdFixture
{
    /// <summary>
    /// A power of two, so frame times add up exactly in binary: 0.5 s is 32 frames without
    /// rounding.
    /// </summary>
    public const float Frame = 1f / 64f;

    private AdFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public AdNetwork Network => AdNetwork.For(Runtime);

    /// <summary>
    /// Null until the scene's builder has run, which happens inside Create.
    /// </summary>
    public InterstitialAd Interstitial { get; private set; } = null!;

    public RewardedAd Rewarded { get; private set; } = null!;

    public AdRecorder Recorder { get; private set; } = null!;

    public static AdFixture Create(bool loadRewardedOnStart = false)
    {
        var fixture = new AdFixture(new HeadlessHost(3, rethrow: true));
        var runtime = fixture.Runtime;
        runtime.Scenes.Register("Ads", r =>
        {
            var obj = r.CreateObject("Ads");
            // Comes first because the bindings below take the recorder as their target.
            fixture.Recorder = obj.AddComponent<AdRecorder>();
            fixture.Interstitial = obj.AddComponent<InterstitialAd>();
            fixture.Interstitial.Closed.Add(new AdBinding(fixture.Recorder, nameof(AdRecorder.InterstitialClosed)));
            fixture.Interstitial.Failed.Add(new AdBinding(fixture.Recorder, nameof(AdRecorder.InterstitialFailed)));
            fixture.Rewarded = obj.AddComponent<RewardedAd>();
            fixture.Rewarded.LoadOnStart = loadRewardedOnStart;
            fixture.Rewarded.RewardEarned.Add(new AdBinding(fixture.Recorder, nameof(AdRecorder.Rewarded)));
            fixture.Rewarded.Closed.Add(new AdBinding(fixture.Recorder, nameof(AdRecorder.RewardedClosed)));
            fixture.Rewarded.Failed.Add(new AdBinding(fixture.Recorder, nameof(AdRecorder.RewardedFailed)));
        });
        runtime.Scenes.Register("Elsewhere", r => r.CreateObject("Nothing"));
        runtime.Scenes.LoadNow("Ads");
        fixture.Host.Step(Frame);
        return fixture;
    }

    public void Step(float seconds) => Host.StepFor(seconds, Frame);

    /// <summary>Loads and waits until the advertisement of that kind is ready.</summary>
    public void Ready(AdKind kind)
    {
        // Pass only Rewarded or Interstitial: the else branch loads the interstitial whatever the
        // kind, while the wait below is for the kind given.
        if (kind == AdKind.Rewarded)
        {
            Rewarded.Load();
        }
        else
        {
            Interstitial.Load();
        }

        // 640 steps of 1/64 s allow ten seconds for the load.
        Host.StepUntil(() => Network.Inventory.IsReady(kind), 64 * 10, Frame);
        Host.Step(Frame);
    }
}
