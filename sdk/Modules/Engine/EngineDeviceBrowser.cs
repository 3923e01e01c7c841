using harrowfen.VantorelGames.CommonModules;
using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>Logs a web address and hands it to the engine's opener, which opens http and https only.</summary>
internal sealed class EngineDeviceBrowser : IDeviceBrowser
{
    private readonly IEventAggregator eventAggregator;
    private readonly Runtime runtime;

    /// <param name="runtime">The engine whose application facts open the address.</param>
    public EngineDeviceBrowser(IEventAggregator eventAggregator, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        this.runtime = runtime;
    }

    public void OpenURL(string? targetURL)
    {
        eventAggregator.Publish(LoggerSharedEvent.CreateMessage(this, "Open URL " + LogText.Escape(targetURL) + "."));

        // The opener refuses anything but an absolute http or https address and never goes through a shell.
        runtime.App.OpenUrl(targetURL);
    }
}
