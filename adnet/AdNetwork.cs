using System.Runtime.CompilerServices;
using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork;

/// <summary>
/// A simulated advertisement network, one per runtime: an inventory of banner, interstitial and
/// rewarded advertisements and a full-screen view on a kept object. Scene components and managers
/// share it; every report reaches them through the runtime's main-thread queue, as a real network's
/// callbacks would, so a report arrives at the next frame's platform poll.
/// </summary>
public sealed class AdNetwork
{
    /// <summary>Name of the kept object that carries the view.</summary>
    public const string ViewObjectName = "AdNetwork";

    private const int InventorySeed = 24_601;

    private static readonly ConditionalWeakTable<Runtime, AdNetwork> Networks = new();

    private readonly List<BannerView> banners = new();
    private AdView? view;
    private AdSlot? showing;
    private IAdListener? shownFor;
    private float interstitialCloseDelay = 3f;
    private float rewardedDuration = 5f;

    private AdNetwork(Runtime runtime)
    {
        Runtime = runtime;
        Inventory = new AdInventory(InventorySeed);
    }

    public Runtime Runtime { get; }

    public AdInventory Inventory { get; }

    /// <summary>Scripted outcomes that take precedence over the fill rate.</summary>
    public AdScript Script { get; } = new();

    /// <summary>Close a full-screen advertisement by itself as soon as it is done, as if the viewer pressed close (for tests and runs without a viewer).</summary>
    public bool AutoClose { get; set; }

    /// <summary>Real seconds before a full-screen advertisement can be closed.</summary>
    public float CloseDelay
    {
        get => interstitialCloseDelay;
        set => interstitialCloseDelay = float.IsFinite(value) ? Math.Max(0f, value) : interstitialCloseDelay;
    }

    /// <summary>Real seconds a rewarded advertisement runs before it grants its reward.</summary>
    public float RewardedDuration
    {
        get => rewardedDuration;
        set => rewardedDuration = float.IsFinite(value) ? Math.Max(0f, value) : rewardedDuration;
    }

    public bool IsShowing => showing is not null;

    /// <summary>The kind on screen; meaningful while <see cref="IsShowing"/>.</summary>
    public AdKind ShowingKind => showing?.Kind ?? AdKind.Interstitial;

    /// <summary>Real seconds the advertisement on screen has been shown.</summary>
    public float ShowElapsed { get; private set; }

    /// <summary>Whether the advertisement on screen has granted its reward.</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>Whether the close button is offered now.</summary>
    public bool CanClose => showing is not null && ShowElapsed >= EffectiveCloseDelay;

    /// <summary>How many advertisements were opened full screen so far.</summary>
    public int ShownCount { get; private set; }

    internal IReadOnlyList<BannerView> Banners => banners;

    /// <summary>A rewarded advertisement that will pay out offers its close button only once it has.</summary>
    internal float EffectiveCloseDelay => showing is { Kind: AdKind.Rewarded, Outcome: AdOutcome.Fill } ? Math.Max(interstitialCloseDelay, rewardedDuration) : interstitialCloseDelay;

    public static AdNetwork For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return Networks.GetValue(runtime, static r => new AdNetwork(r));
    }

    /// <summary>The first step towards a manager, for code that talks to the network as a mediation service.</summary>
    public AdManagerBuilder CreateManagerBuilder() => new(this);

    /// <summary>Closes the advertisement on screen as its close button does; false while it cannot be closed yet.</summary>
    public bool Close()
    {
        if (showing is not { } slot || !CanClose)
        {
            return false;
        }

        var listener = shownFor;
        showing = null;
        shownFor = null;
        slot.State = AdSlotState.Empty;
        UpdateView();
        Post(listener, slot.Kind, AdEvent.Closed, AdErrorCode.None, null);
        if (slot.Waiting.Count > 0)
        {
            BeginLoad(slot);
        }

        return true;
    }

    /// <summary>A click on the advertisement on screen (its "learn more" area).</summary>
    public void Click()
    {
        if (showing is { } slot)
        {
            Post(shownFor, slot.Kind, AdEvent.Clicked, AdErrorCode.None, null);
        }
    }

    internal void Load(AdKind kind, IAdListener listener)
    {
        EnsureView();
        var slot = Inventory.Slot(kind);
        switch (slot.State)
        {
            case AdSlotState.Ready:
                Post(listener, kind, AdEvent.Loaded, AdErrorCode.None, null);
                break;
            case AdSlotState.Loading:
            case AdSlotState.Showing:
                // Told when the running load ends, or of a fresh load once the one on screen closes.
                if (!slot.Waiting.Contains(listener))
                {
                    slot.Waiting.Add(listener);
                }

                break;
            default:
                slot.Waiting.Add(listener);
                BeginLoad(slot);
                break;
        }
    }

    /// <summary>Opens a loaded full-screen advertisement; ignored (false) while one is on screen or none is ready.</summary>
    internal bool Show(AdKind kind, IAdListener listener)
    {
        if (kind == AdKind.Banner || showing is not null)
        {
            return false;
        }

        var slot = Inventory.Slot(kind);
        if (slot.State != AdSlotState.Ready)
        {
            return false;
        }

        EnsureView();
        if (slot.Outcome == AdOutcome.ShowError)
        {
            slot.State = AdSlotState.Empty;
            Post(listener, kind, AdEvent.FailedToShow, AdErrorCode.InternalError, "the advertisement could not be opened");
            return false;
        }

        slot.State = AdSlotState.Showing;
        showing = slot;
        shownFor = listener;
        ShowElapsed = 0f;
        RewardGranted = false;
        ShownCount++;
        UpdateView();
        Post(listener, kind, AdEvent.Shown, AdErrorCode.None, null);
        return true;
    }

    internal void AddBanner(BannerView banner)
    {
        banners.Add(banner);
        Load(AdKind.Banner, banner);
    }

    /// <summary>Advances loads and the advertisement on screen by real seconds.</summary>
    internal void Tick(float realDelta)
    {
        var inventory = Inventory;
        for (int k = 0; k <= (int)AdKind.Rewarded; k++)
        {
            var slot = inventory.Slot((AdKind)k);
            if (slot.State != AdSlotState.Loading)
            {
                continue;
            }

            slot.Remaining -= realDelta;
            if (slot.Remaining <= 0f)
            {
                FinishLoad(slot);
            }
        }

        if (showing is not { } shown)
        {
            return;
        }

        ShowElapsed += realDelta;
        if (shown.Kind == AdKind.Rewarded && shown.Outcome == AdOutcome.Fill && !RewardGranted && ShowElapsed >= rewardedDuration)
        {
            RewardGranted = true;
            Post(shownFor, shown.Kind, AdEvent.Completed, AdErrorCode.None, null);
        }

        if (AutoClose && CanClose)
        {
            Close();
        }
    }

    internal void BannerClicked(BannerView banner) => Post(banner, AdKind.Banner, AdEvent.Clicked, AdErrorCode.None, null);

    private void BeginLoad(AdSlot slot)
    {
        slot.State = AdSlotState.Loading;
        slot.Remaining = slot.LoadDelay;
        slot.Outcome = Inventory.ChooseOutcome(Script, slot.Kind);
    }

    private void FinishLoad(AdSlot slot)
    {
        bool failed = slot.Outcome is AdOutcome.NoFill or AdOutcome.NetworkError;
        slot.State = failed ? AdSlotState.Empty : AdSlotState.Ready;
        var error = slot.Outcome == AdOutcome.NetworkError ? AdErrorCode.NetworkError : failed ? AdErrorCode.NoFill : AdErrorCode.None;
        for (int i = 0; i < slot.Waiting.Count; i++)
        {
            Post(slot.Waiting[i], slot.Kind, failed ? AdEvent.FailedToLoad : AdEvent.Loaded, error, null);
        }

        slot.Waiting.Clear();
    }

    private void Post(IAdListener? listener, AdKind kind, AdEvent report, AdErrorCode error, string? message)
    {
        if (listener is null)
        {
            return;
        }

        Runtime.MainThread.Post(() =>
        {
            if (listener.IsListening)
            {
                listener.OnAdEvent(kind, report, error, message);
            }
        });
    }

    private void EnsureView()
    {
        if (view is { IsGone: false })
        {
            return;
        }

        var obj = Runtime.CreateObject(ViewObjectName);
        obj.KeepAcrossLoads();
        view = obj.AddComponent<AdView>();
        view.Attach(this);
    }

    private void UpdateView() => view?.Refresh();
}
