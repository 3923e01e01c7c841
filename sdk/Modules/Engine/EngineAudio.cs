using System.Globalization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// The listener volume and pause the SDK wants. Each write is announced and left to the pause
/// template to apply, so a value set during a pause takes effect when it ends.
/// </summary>
internal sealed class EngineAudio : IAudio
{
    private readonly IEventAggregator eventAggregator;
    private float volume = 1f;
    private bool pause;

    /// <param name="runtime">The engine whose listener gives the starting values; it is read once, here.</param>
    public EngineAudio(IEventAggregator eventAggregator, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        volume = runtime.Audio.Listener.Volume;
        pause = runtime.Audio.Listener.Paused;
    }

    public float Volume
    {
        get => volume;
        set
        {
            volume = value;
            Log("Audio volume set to " + value.ToString(CultureInfo.InvariantCulture) + ".");
            eventAggregator.Publish(new AudioMasterEvent(volume, pause));
        }
    }

    public bool Pause
    {
        get => pause;
        set
        {
            pause = value;
            Log("Audio pause set to " + (value ? "True" : "False") + ".");
            eventAggregator.Publish(new AudioMasterEvent(volume, pause));
        }
    }

    private void Log(string text) => eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, text));
}
