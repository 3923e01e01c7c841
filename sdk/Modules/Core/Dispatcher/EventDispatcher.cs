using System.Collections;
using harrowfen.VantorelGames.CoreInterfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Gives the SDK's modules the engine callbacks and routines only a component receives, through one
/// persistent <see cref="LifecycleProxy"/> object of its own.
/// </summary>
internal sealed class EventDispatcher : IEventDispatcher
{
    private readonly LifecycleProxy proxy;

    public EventDispatcher(Runtime runtime)
    {
        var sceneObject = runtime.CreateObject(nameof(LifecycleProxy));
        proxy = sceneObject.AddComponent<LifecycleProxy>();
        sceneObject.KeepAcrossLoads();
    }

    public Routine StartRoutine(IEnumerator routine) => proxy.StartRoutine(routine);

    public Routine StartWithDelay(Action action, float delaySeconds) => proxy.StartRoutine(StartWithDelayRoutine(action, delaySeconds));

    public void StopRoutine(Routine routine) => proxy.StopRoutine(routine);

    public void AddStarted(Action handler) => proxy.Started += handler;

    public void RemoveStarted(Action handler) => proxy.Started -= handler;

    public void AddGuiPass(Action handler) => proxy.GuiPass += handler;

    public void RemoveGuiPass(Action handler) => proxy.GuiPass -= handler;

    public void AddLateTick(Action handler) => proxy.LateTick += handler;

    public void RemoveLateTick(Action handler) => proxy.LateTick -= handler;

    public void AddFocusChanged(Action<bool> handler) => proxy.FocusChanged += handler;

    public void RemoveFocusChanged(Action<bool> handler) => proxy.FocusChanged -= handler;

    public void AddPauseChanged(Action<bool> handler) => proxy.PauseChanged += handler;

    public void RemovePauseChanged(Action<bool> handler) => proxy.PauseChanged -= handler;

    // Real time, so the delay also runs out while the game is paused at time scale 0.
    private static IEnumerator StartWithDelayRoutine(Action action, float delaySeconds)
    {
        yield return new WaitRealSeconds(delaySeconds);
        action();
    }
}
