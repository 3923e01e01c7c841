using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork;

/// <summary>
/// A scene's rewarded advertisement. It loads when it starts and again after each close, so a show
/// request usually finds one ready. <see cref="RewardEarned"/> runs when the viewer watched to the
/// end, before <see cref="Closed"/>; both are bound at design time.
/// </summary>
public sealed class RewardedAd : Component, IAdListener
{
    public bool LoadOnStart { get; set; } = true;

    public bool ReloadAfterClose { get; set; } = true;

    public List<AdBinding> RewardEarned { get; private set; } = new();

    public List<AdBinding> Closed { get; private set; } = new();

    public List<AdBinding> Failed { get; private set; } = new();

    public bool IsReady => !IsGone && AdNetwork.For(Runtime).Inventory.IsReady(AdKind.Rewarded);

    bool IAdListener.IsListening => !IsGone;

    [Callable]
    public void Load() => AdNetwork.For(Runtime).Load(AdKind.Rewarded, this);

    /// <summary>
    /// Shows the loaded advertisement; ignored when none is loaded or one is already on screen. With
    /// nothing loaded or loading (an earlier load failed) it asks for one, so a later press can succeed.
    /// </summary>
    [Callable]
    public void Show()
    {
        var network = AdNetwork.For(Runtime);
        if (!network.Show(AdKind.Rewarded, this) && network.Inventory.StateOf(AdKind.Rewarded) == AdSlotState.Empty)
        {
            Load();
        }
    }

    protected override void OnStart()
    {
        if (LoadOnStart)
        {
            Load();
        }
    }

    protected override void OnCopied(Component source)
    {
        RewardEarned = new List<AdBinding>(RewardEarned);
        Closed = new List<AdBinding>(Closed);
        Failed = new List<AdBinding>(Failed);
    }

    void IAdListener.OnAdEvent(AdKind kind, AdEvent report, AdErrorCode error, string? message)
    {
        switch (report)
        {
            case AdEvent.Completed:
                AdBindings.Invoke(Runtime, RewardEarned);
                break;
            case AdEvent.Closed:
                AdBindings.Invoke(Runtime, Closed);
                if (ReloadAfterClose && !IsGone)
                {
                    Load();
                }

                break;
            case AdEvent.FailedToLoad:
            case AdEvent.FailedToShow:
                AdBindings.Invoke(Runtime, Failed);
                break;
        }
    }
}
