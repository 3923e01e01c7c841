namespace MarketBrawl.Engine;

/// <summary>What the null backend knows of one voice.</summary>
public readonly record struct VoiceSnapshot(AudioClip? Clip, bool Playing, bool Loop, float Volume, float Pitch, float Position, int PlayCount, float Pan = 0f);
