/*
 * Forwards time scale reads and writes to one module and date and holiday reads to another,
 * caching nothing, so each read asks the module again.
 */
using harrowfen.VantorelGames.Interfaces;

namespace harrowfen.VantorelGames.CommonModules;

/// <summary>The SDK's time service: the time-scale and the date modules behind one interface.</summary>
internal sealed class TimeFacade : ITime
{
    private readonly ITimeScaleState timeScaleState;
    private readonly IDateTimeState dateTimeState;

    public TimeFacade(ITimeScaleState timeScaleState, IDateTimeState dateTimeState)
    {
        // Both modules are checked before either is stored, so a missing one fails at construction
        // and not at first use.
        ArgumentNullException.ThrowIfNull(timeScaleState);
        ArgumentNullException.ThrowIfNull(dateTimeState);
        this.timeScaleState = timeScaleState;
        this.dateTimeState = dateTimeState;
    }

    public float Scale
    {
        get => timeScaleState.Scale;
        set => timeScaleState.Scale = value;
    }

    public DateTime CurrentDate => dateTimeState.CurrentDate;

    public HolidayType CurrentHoliday => dateTimeState.CurrentHoliday;
}
