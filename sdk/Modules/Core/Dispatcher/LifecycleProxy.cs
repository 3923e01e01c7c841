using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// The hidden component that turns the engine's callbacks into events for the SDK's plain-object
/// modules and runs their routines. Each event starts with a private no-op handler, so raising never
/// meets an empty list; add and remove are the compiler's lock-free compare-and-swap, safe from any thread.
/// </summary>
internal sealed class LifecycleProxy : Component
{
    internal event Action Started = NoOp;

    internal event Action<bool> FocusChanged = NoOp;

    internal event Action<bool> PauseChanged = NoOp;

    internal event Action FrameTick = NoOp;

    internal event Action GuiPass = NoOp;

    internal event Action LateTick = NoOp;

    protected override void OnStart() => Started.Invoke();

    protected override void OnFocus(bool hasFocus) => FocusChanged.Invoke(hasFocus);

    protected override void OnSystemPause(bool paused) => PauseChanged.Invoke(paused);

    protected override void OnFrame() => FrameTick.Invoke();

    protected override void OnGui() => GuiPass.Invoke();

    protected override void OnLateFrame() => LateTick.Invoke();

    private static void NoOp()
    {
    }

    private static void NoOp(bool value)
    {
    }
}
