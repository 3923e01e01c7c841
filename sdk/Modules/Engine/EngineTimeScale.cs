using System.Globalization;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>The time scale the SDK wants; each write is announced and applied by the pause template.</summary>
internal sealed class EngineTimeScale : ITimeScaleState
{
    private readonly IEventAggregator eventAggregator;
    private float scale = 1f;

    /// <param name="runtime">The engine whose clock gives the starting scale; it is read once, here.</param>
    public EngineTimeScale(IEventAggregator eventAggregator, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        scale = runtime.Clock.TimeScale;
    }

    public float Scale
    {
        get => scale;
        set
        {
            scale = value;
            eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "Time scale set to " + value.ToString(CultureInfo.InvariantCulture) + "."));
            eventAggregator.Publish(new TimeMasterEvent(scale));
        }
    }
}
