namespace MarketBrawl.AdNetwork;

/// <summary>
/// The network as a mediation service sees it: load, readiness and show by kind, a banner view, and
/// events for what happens to the advertisements this manager loaded or showed. Events are raised on
/// the main thread, at the platform poll after the network decided.
/// </summary>
public sealed class AdManager : IAdListener
{
    private readonly AdNetwork network;

    internal AdManager(AdNetwork network) => this.network = network;

    public event Action? InterstitialLoaded;

    public event Action<AdErrorCode>? InterstitialFailedToLoad;

    public event Action? InterstitialShown;

    public event Action<string>? InterstitialFailedToShow;

    public event Action? InterstitialClicked;

    public event Action? InterstitialClosed;

    /// <summary>The viewer earned the reward; comes before <see cref="RewardedClosed"/>.</summary>
    public event Action? RewardedCompleted;

    public event Action? RewardedLoaded;

    public event Action<AdErrorCode>? RewardedFailedToLoad;

    public event Action? RewardedShown;

    public event Action<string>? RewardedFailedToShow;

    public event Action? RewardedClicked;

    public event Action? RewardedClosed;

    public AdNetwork Network => network;

    bool IAdListener.IsListening => true;

    /// <summary>The network's text for a load error.</summary>
    public static string DescribeError(AdErrorCode code) => code switch
    {
        AdErrorCode.None => "no error",
        AdErrorCode.NoFill => "no advertisement to show",
        AdErrorCode.NetworkError => "the network could not be reached",
        AdErrorCode.InternalError => "internal error",
        _ => "unknown error",
    };

    /// <summary>Asks for one advertisement of the kind; the loaded or failed event follows.</summary>
    public void Load(AdKind kind)
    {
        if (kind != AdKind.Banner)
        {
            network.Load(kind, this);
        }
    }

    public bool IsReady(AdKind kind) => network.Inventory.IsReady(kind);

    /// <summary>Shows a ready advertisement of the kind; nothing happens when none is ready or one is on screen.</summary>
    public void Show(AdKind kind) => network.Show(kind, this);

    /// <summary>A banner view that loads itself and shows while active and loaded.</summary>
    public BannerView GetBannerView(BannerSize size)
    {
        var banner = new BannerView(network, size);
        network.AddBanner(banner);
        return banner;
    }

    void IAdListener.OnAdEvent(AdKind kind, AdEvent report, AdErrorCode error, string? message)
    {
        bool rewarded = kind == AdKind.Rewarded;
        switch (report)
        {
            case AdEvent.Loaded:
                (rewarded ? RewardedLoaded : InterstitialLoaded)?.Invoke();
                break;
            case AdEvent.FailedToLoad:
                (rewarded ? RewardedFailedToLoad : InterstitialFailedToLoad)?.Invoke(error);
                break;
            case AdEvent.Shown:
                (rewarded ? RewardedShown : InterstitialShown)?.Invoke();
                break;
            case AdEvent.FailedToShow:
                (rewarded ? RewardedFailedToShow : InterstitialFailedToShow)?.Invoke(message ?? DescribeError(error));
                break;
            case AdEvent.Clicked:
                (rewarded ? RewardedClicked : InterstitialClicked)?.Invoke();
                break;
            case AdEvent.Completed:
                RewardedCompleted?.Invoke();
                break;
            case AdEvent.Closed:
                (rewarded ? RewardedClosed : InterstitialClosed)?.Invoke();
                break;
        }
    }
}
