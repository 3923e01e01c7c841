using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// The cursor visibility and lock the SDK wants. Writes are announced, never applied here: the
/// applier it starts hands each announcement to the engine. The reads answer the last values written
/// through this module, whatever else wrote the engine's cursor since. Dispose on the main thread.
/// </summary>
internal sealed class EngineDeviceCursor : IDeviceCursorState, IDisposable
{
    private readonly IEventAggregator eventAggregator;
    private readonly EngineCursorApplier applier;
    private bool cursorVisible = true;
    private CursorLockMode cursorLockMode;

    /// <param name="runtime">The engine whose cursor gives the starting values; it is read once, here.</param>
    public EngineDeviceCursor(IEventAggregator eventAggregator, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        cursorVisible = runtime.Cursor.Visible;
        cursorLockMode = runtime.Cursor.LockMode;
        applier = new EngineCursorApplier(eventAggregator, runtime);
    }

    public bool CursorVisible
    {
        get => cursorVisible;
        set
        {
            cursorVisible = value;
            eventAggregator.Publish(new CursorMasterEvent(cursorVisible, cursorLockMode));
        }
    }

    public CursorLockMode CursorLock
    {
        get => cursorLockMode;
        set
        {
            cursorLockMode = value;
            eventAggregator.Publish(new CursorMasterEvent(cursorVisible, cursorLockMode));
        }
    }

    public void Dispose() => applier.Dispose();
}
