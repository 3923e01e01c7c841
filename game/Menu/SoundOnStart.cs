using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Keeps the menu music's volume in step with the "Music" switch.</summary>
public sealed class SoundOnStart : Component
{
    /// <summary>Loudness of the music while the switch is on; quiet enough to sit under the effects.</summary>
    internal const float OnVolume = 0.716f;

    public AudioSource? Music;

    protected override void OnFrame()
    {
        if (Music is null)
        {
            return;
        }

        int value = Runtime.Preferences.GetInt("Music");
        if (value == 0)
        {
            Music.Volume = OnVolume;
        }
        else if (value == 1)
        {
            Music.Volume = 0f;
        }
    }
}
