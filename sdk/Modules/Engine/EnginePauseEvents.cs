using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// Turns the application's focus and system pause into pause requests of two independent sources.
/// Dispose on the main thread to take its handlers off the dispatcher.
/// </summary>
internal sealed class EnginePauseEvents : IPauseEvents, IDisposable
{
    private readonly IEventAggregator eventAggregator;
    private readonly IEventDispatcher eventDispatcher;
    private readonly Action<bool> focusHandler;
    private readonly Action<bool> pauseHandler;
    private bool disposed;

    public EnginePauseEvents(IEventAggregator eventAggregator, IEventDispatcher eventDispatcher)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(eventDispatcher);
        this.eventAggregator = eventAggregator;
        this.eventDispatcher = eventDispatcher;
        focusHandler = OnFocusChanged;
        pauseHandler = OnPauseChanged;
        eventDispatcher.AddFocusChanged(focusHandler);
        eventDispatcher.AddPauseChanged(pauseHandler);
    }

    // Losing focus is a pause request, so the value is the inverse of the focus flag.
    public void OnFocusChanged(bool focus) =>
        eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationFocus, !focus));

    public void OnPauseChanged(bool pause) =>
        eventAggregator.Publish(PauseSharedEvent.CreatePauseValue(EventSource.ApplicationPause, pause));

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        try
        {
            eventDispatcher.RemoveFocusChanged(focusHandler);
        }
        finally
        {
            eventDispatcher.RemovePauseChanged(pauseHandler);
        }
    }
}
