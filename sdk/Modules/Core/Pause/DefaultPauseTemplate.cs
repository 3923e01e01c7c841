namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Pauses by stopping time, silencing and pausing the audio listener and switching off every UI input
/// router; resumes with the values the time and audio modules last asked for and each router's own flag.
/// </summary>
public sealed class DefaultPauseTemplate : BasePauseTemplate
{
    private readonly Dictionary<object, bool> eventSystemsBuffer = new(ReferenceEqualityComparer.Instance);
    private readonly List<object> routers = new();

    protected override void Pause()
    {
        var targets = Targets;
        targets.TimeScale = 0f;
        targets.ListenerVolume = 0f;
        targets.ListenerPaused = true;

        routers.Clear();
        targets.CollectInputRouters(routers);
        foreach (object router in routers)
        {
            eventSystemsBuffer[router] = targets.IsInputRouterEnabled(router);
            targets.SetInputRouterEnabled(router, false);
        }

        routers.Clear();
    }

    protected override void Resume()
    {
        var targets = Targets;
        targets.TimeScale = TimeScaleBuffer;
        targets.ListenerVolume = AudioVolumeBuffer;
        targets.ListenerPaused = AudioPauseBuffer;

        // Routers created during the pause keep their state; destroyed ones are no longer found.
        routers.Clear();
        targets.CollectInputRouters(routers);
        foreach (object router in routers)
        {
            if (eventSystemsBuffer.TryGetValue(router, out bool enabled))
            {
                targets.SetInputRouterEnabled(router, enabled);
            }
        }

        routers.Clear();
        eventSystemsBuffer.Clear();
    }
}
