using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>The device's local date and time, read on every call; no holiday is ever reported.</summary>
internal sealed class EngineDateTime : IDateTimeState
{
    private readonly Runtime runtime;

    /// <param name="runtime">The engine whose application facts give the local time.</param>
    public EngineDateTime(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        this.runtime = runtime;
    }

    public DateTime CurrentDate => runtime.App.Now;

    public HolidayType CurrentHoliday => HolidayType.None;
}
