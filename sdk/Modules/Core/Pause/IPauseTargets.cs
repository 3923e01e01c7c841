namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// The engine state a pause template acts on: the runtime's time scale, the audio listener and the
/// UI input routers of the loaded scenes. Kept behind an interface so arbitration runs without audio
/// or UI backends.
/// </summary>
internal interface IPauseTargets
{
    float TimeScale { get; set; }

    float ListenerVolume { get; set; }

    bool ListenerPaused { get; set; }

    /// <summary>Adds every UI input router of the loaded scenes, inactive ones included, to the list.</summary>
    void CollectInputRouters(List<object> routers);

    bool IsInputRouterEnabled(object router);

    void SetInputRouterEnabled(object router, bool enabled);
}
