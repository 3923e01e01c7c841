using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// The host of the overlay: it owns the container of modules, localizes them whenever the language is
/// announced, recomputes their layout from the screen size once per late frame and draws the stack on
/// every GUI pass. A variant decides which modules exist, their drawing order and how SDK events show
/// them. It has no scene object: its subscriptions and the dispatcher's handlers keep it alive.
/// </summary>
internal abstract class OverlayWrapper : ISubscriber<LanguageMasterEvent>
{
    protected readonly IEventAggregator eventAggregator;
    protected readonly IEventDispatcher eventDispatcher;
    protected readonly RuntimeAssets runtimeAssets;
    protected readonly RuntimeSettings runtimeSettings;
    protected readonly OverlayContainer overlayContainer;

    /// <summary>The engine the overlay measures the screen of and draws through.</summary>
    protected readonly Runtime runtime;

    protected OverlayWrapper(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher, RuntimeAssets runtimeAssets, RuntimeSettings runtimeSettings, Runtime runtime)
    {
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        this.runtimeAssets = runtimeAssets;
        this.runtimeSettings = runtimeSettings;
        this.runtime = runtime;
        overlayContainer = new OverlayContainer();
        InitializeModules();
        SetDefaultDrawStack();
        eventAggregator.Subscribe<LanguageMasterEvent>(this);
        eventDispatcher.AddLateTick(OnLateTick);
        eventDispatcher.AddGuiPass(OnGuiPass);
    }

    public virtual void OnEvent(LanguageMasterEvent eventToHandle) => overlayContainer.LocalizeModules(eventToHandle.languageType);

    /// <summary>Registers the variant's modules; runs inside the base constructor, before the variant's own fields are set.</summary>
    protected abstract void InitializeModules();

    /// <summary>Pushes the variant's modules onto the draw stack; runs right after <see cref="InitializeModules"/>.</summary>
    protected abstract void SetDefaultDrawStack();

    private void OnLateTick() => overlayContainer.RecalculateModules(new ResponsiveValues(runtime.ScreenWidth, runtime.ScreenHeight));

    // The engine runs one GUI pass per queued input event and a repaint pass, so this may come several times a frame.
    private void OnGuiPass() => overlayContainer.DrawStack();
}
