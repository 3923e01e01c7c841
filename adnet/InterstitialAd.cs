using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork;

/// <summary>A scene's interstitial advertisement: load, then show once loaded. Its events are bound at design time.</summary>
public sealed class InterstitialAd : Component, IAdListener
{
    /// <summary>Ask for an advertisement when the component starts.</summary>
    public bool LoadOnStart { get; set; }

    public List<AdBinding> Loaded { get; private set; } = new();

    public List<AdBinding> Shown { get; private set; } = new();

    public List<AdBinding> Closed { get; private set; } = new();

    public List<AdBinding> Failed { get; private set; } = new();

    public bool IsReady => !IsGone && AdNetwork.For(Runtime).Inventory.IsReady(AdKind.Interstitial);

    bool IAdListener.IsListening => !IsGone;

    [Callable]
    public void Load() => AdNetwork.For(Runtime).Load(AdKind.Interstitial, this);

    /// <summary>Shows the loaded advertisement; ignored when none is loaded or one is already on screen.</summary>
    [Callable]
    public void Show() => AdNetwork.For(Runtime).Show(AdKind.Interstitial, this);

    protected override void OnStart()
    {
        if (LoadOnStart)
        {
            Load();
        }
    }

    protected override void OnCopied(Component source)
    {
        Loaded = new List<AdBinding>(Loaded);
        Shown = new List<AdBinding>(Shown);
        Closed = new List<AdBinding>(Closed);
        Failed = new List<AdBinding>(Failed);
    }

    void IAdListener.OnAdEvent(AdKind kind, AdEvent report, AdErrorCode error, string? message)
    {
        var bindings = report switch
        {
            AdEvent.Loaded => Loaded,
            AdEvent.Shown => Shown,
            AdEvent.Closed => Closed,
            AdEvent.FailedToLoad or AdEvent.FailedToShow => Failed,
            _ => null,
        };
        if (bindings is not null)
        {
            AdBindings.Invoke(Runtime, bindings);
        }
    }
}
