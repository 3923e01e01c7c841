/*
 * Passes a pause through to the live runtime. The properties read and write the clock and the
 * audio listener directly and cache nothing, while input routers are handed out as plain objects
 * that the two router methods cast back.
 */
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>The runtime's time scale, its audio listener and the UI input routers of its loaded scenes.</summary>
internal sealed class EnginePauseTargets : IPauseTargets
{
    private readonly Runtime runtime;
    private readonly List<InputRouter> found = new();

    public EnginePauseTargets(Runtime runtime) => this.runtime = runtime;

    public float TimeScale
    {
        get => runtime.Clock.TimeScale;
        set => runtime.Clock.TimeScale = value;
    }

    public float ListenerVolume
    {
        get => runtime.Audio.Listener.Volume;
        set => runtime.Audio.Listener.Volume = value;
    }

    public bool ListenerPaused
    {
        get => runtime.Audio.Listener.Paused;
        set => runtime.Audio.Listener.Paused = value;
    }

    public void CollectInputRouters(List<object> routers)
    {
        found.Clear();
        runtime.Objects.FindAllOfType(found, includeInactive: true);
        foreach (var router in found)
        {
            routers.Add(router);
        }

        // Emptied again so that this reused scratch list doesn't keep routers of unloaded scenes
        // alive between calls. The caller's list is only appended to.
        found.Clear();
    }

    public bool IsInputRouterEnabled(object router) => ((InputRouter)router).Enabled;

    public void SetInputRouterEnabled(object router, bool enabled) => ((InputRouter)router).Enabled = enabled;
}
