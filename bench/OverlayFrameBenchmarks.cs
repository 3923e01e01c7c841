using BenchmarkDotNet.Attributes;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// One headless frame with the SDK's overlay counting down (on a device: the countdown box; in the
/// editor: the countdown's pause with the shadow under it), against the same frame without the overlay.
/// The countdown is long enough never to end while measured.
/// </summary>
[MemoryDiagnoser]
public class OverlayFrameBenchmarks
{
    private const float Frame = 1f / 64f;

    private HeadlessHost host = null!;

    [Params(false, true)]
    public bool Editor { get; set; }

    [Params(false, true)]
    public bool Overlay { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost();
        host.SetScreenSize(1280, 720);
        host.Runtime.App.IsEditor = Editor;
        if (Overlay)
        {
            SdkResources.AddTo(host.Runtime.Resources);
            var assets = host.Runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!.RuntimeAssets!;
            var aggregator = new EventAggregator();
            var dispatcher = new EventDispatcher(host.Runtime);
            var pause = new DefaultPauseTemplate();
            pause.Initialize(aggregator, new EnginePauseTargets(host.Runtime));
            _ = new OverlayMinimal(aggregator, dispatcher, assets, new RuntimeSettings(), host.Runtime);
            aggregator.Publish(new LanguageMasterEvent(LanguageType.English));
            host.Step(Frame);
            // In the editor straight into the pause phase, so the shadow is drawn as well.
            aggregator.Publish(AdsMasterEvent.InvokeCountdown(Editor ? 0 : 1_000_000_000, 1_000_000_000));
        }

        host.StepFrames(64, Frame);
    }

    [Benchmark]
    public void Step() => host.Step(Frame);
}
