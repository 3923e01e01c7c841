namespace MarketBrawl.Engine;

/// <summary>A one-shot the null backend was asked to play.</summary>
public readonly record struct OneShotRecord(AudioClip Clip, float Volume, float Pan);
