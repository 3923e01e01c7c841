using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>An overlay variant with no modules of its own; tests register and stack theirs through <see cref="Container"/>.</summary>
internal sealed class BareOverlay : OverlayWrapper
{
    public BareOverlay(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, RuntimeAssets runtimeAssets, Runtime runtime)
        : base(eventAggregator, eventDispatcher, runtimeAssets, new RuntimeSettings(), runtime)
    {
    }

    public OverlayContainer Container => overlayContainer;

    protected override void InitializeModules()
    {
    }

    protected override void SetDefaultDrawStack()
    {
    }
}
