using harrowfen.VantorelGames.CoreInterfaces;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.EngineModules;

/// <summary>
/// Applies the announced cursor state to the engine's cursor, which the window takes up at the next
/// frame; the cursor module starts one. Gameplay writes the cursor too; the last writer of a frame
/// wins. Dispose on the main thread to unsubscribe.
/// </summary>
internal sealed class EngineCursorApplier : ISubscriber<CursorMasterEvent>, IDisposable
{
    private readonly IEventAggregator eventAggregator;
    private readonly Runtime runtime;
    private bool disposed;

    public EngineCursorApplier(IEventAggregator eventAggregator, Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(eventAggregator);
        ArgumentNullException.ThrowIfNull(runtime);
        this.eventAggregator = eventAggregator;
        this.runtime = runtime;
        eventAggregator.Subscribe(this);
    }

    public void OnEvent(CursorMasterEvent eventToHandle)
    {
        runtime.Cursor.Visible = eventToHandle.cursorVisible;
        runtime.Cursor.LockMode = eventToHandle.cursorLockMode;
    }

    public void Dispose()
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        eventAggregator.Unsubscribe(this);
    }
}
