
namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The listener volume and pause the audio module wants applied.</summary>
internal readonly struct AudioMasterEvent
{
    public readonly float volume;
    public readonly bool pause;

    public AudioMasterEvent(float volume, bool pause)
    {
        this.volume = volume;
        this.pause = pause;
    }
}
