using harrowfen.VantorelGames;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>
/// The <c>--sdk-call</c> switch: once the SDK has started, calls one of its services the way a game
/// would, so the road from the call to the advertisement or purchase and back can be watched. It
/// waits (in real time) for the advertisement the call needs to have arrived, at most
/// <see cref="ReadyWaitSeconds"/>; nothing else in the game calls the SDK's services.
/// </summary>
public sealed class SdkCallSwitch : Component
{
    public const float ReadyWaitSeconds = 30f;
    private const int CountdownWarningSeconds = 3;
    private const int CountdownPauseSeconds = 2;

    private string call = "countdown";
    private float waited;
    private bool called;

    /// <summary>The switch on an object kept across scene loads, as the first scene is about to load.</summary>
    public static SdkCallSwitch Add(Runtime runtime, string call)
    {
        var holder = runtime.CreateObject(nameof(SdkCallSwitch));
        holder.KeepAcrossLoads();
        var component = holder.AddComponent<SdkCallSwitch>();
        component.call = call;
        return component;
    }

    protected internal override void OnFrame()
    {
        if (called)
        {
            return;
        }

        IAds ads;
        try
        {
            ads = VantorelSDK.Ads;
        }
        catch (InvalidOperationException)
        {
            called = true;
            Log.Error("--sdk-call " + call + ": the SDK did not start, so nothing was called.");
            return;
        }

        // The SDK's own readiness is its cooldown; whether an advertisement has arrived is the network's to say.
        var inventory = AdNetwork.AdNetwork.For(Runtime).Inventory;
        bool ready = call switch
        {
            "rewarded" => ads.IsRewardedReady && inventory.IsReady(AdNetwork.AdKind.Rewarded),
            "purchase" => true,
            _ => ads.IsInterstitialReady && inventory.IsReady(AdNetwork.AdKind.Interstitial),
        };
        if (!ready)
        {
            waited += Time.UnscaledDelta;
            if (waited < ReadyWaitSeconds)
            {
                return;
            }

            Log.Warning("--sdk-call " + call + ": no advertisement became ready in " + ReadyWaitSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " s; calling anyway.");
        }

        called = true;
        Say("calling the SDK.");
        switch (call)
        {
            case "countdown":
                ads.InvokeCountdown(CountdownWarningSeconds, CountdownPauseSeconds, () => Say("closed; the game goes on."), () => Say("warning over."), () => Say("pause over."));
                break;
            case "interstitial":
                ads.InvokeInterstitial(() => Say("closed; the game goes on."));
                break;
            case "rewarded":
                ads.InvokeRewarded(() => Say("rewarded."), () => Say("not ready."), () => Say("closed; the game goes on."), null);
                break;
            default:
                VantorelSDK.Payments.Purchase("sdk-call", () => Say("purchased."), () => Say("purchase failed."));
                break;
        }
    }

    private void Say(string text) => Log.Info("--sdk-call " + call + ": " + text);
}
