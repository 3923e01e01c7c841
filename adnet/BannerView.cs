namespace MarketBrawl.AdNetwork;

/// <summary>A banner strip at the bottom of the screen: it loads once when made and shows while active and loaded.</summary>
public sealed class BannerView : IAdListener
{
    private readonly AdNetwork network;

    internal BannerView(AdNetwork network, BannerSize size)
    {
        this.network = network;
        Size = size;
    }

    public event Action? Loaded;

    public event Action<AdErrorCode>? Failed;

    public event Action? Clicked;

    public BannerSize Size { get; }

    public bool IsReady { get; private set; }

    public bool IsActive { get; private set; }

    /// <summary>On screen now: active and loaded.</summary>
    public bool IsVisible => IsActive && IsReady;

    bool IAdListener.IsListening => true;

    public void SetActive(bool active) => IsActive = active;

    /// <summary>A tap on the banner.</summary>
    public void Click()
    {
        if (IsVisible)
        {
            network.BannerClicked(this);
        }
    }

    void IAdListener.OnAdEvent(AdKind kind, AdEvent report, AdErrorCode error, string? message)
    {
        switch (report)
        {
            case AdEvent.Loaded:
                IsReady = true;
                Loaded?.Invoke();
                break;
            case AdEvent.FailedToLoad:
                IsReady = false;
                Failed?.Invoke(error);
                break;
            case AdEvent.Clicked:
                Clicked?.Invoke();
                break;
        }
    }
}
