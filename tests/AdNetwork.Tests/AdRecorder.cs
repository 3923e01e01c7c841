/*
 * Appends one fixed text per event to Calls, so tests can compare order and number as a plain
 * list. AdFixture binds the methods by name, and the tests compare the exact texts.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.AdNetwork.Tests;

/// <summary>Writes down, in order, which bound events reached it.</summary>
public sealed class AdRecorder : Component
{
    public List<string> Calls { get; } = new();

    [Callable]
    public void Rewarded() => Calls.Add("reward");

    [Callable]
    public void RewardedClosed() => Calls.Add("rewarded closed");

    [Callable]
    public void RewardedFailed() => Calls.Add("rewarded failed");

    [Callable]
    public void InterstitialClosed() => Calls.Add("interstitial closed");

    [Callable]
    public void InterstitialFailed() => Calls.Add("interstitial failed");
}
