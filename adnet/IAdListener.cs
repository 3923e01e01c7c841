namespace MarketBrawl.AdNetwork;

/// <summary>Receives the network's reports, always on the main thread.</summary>
internal interface IAdListener
{
    /// <summary>False once the listener is gone (a component of an unloaded scene): its reports are dropped.</summary>
    bool IsListening { get; }

    void OnAdEvent(AdKind kind, AdEvent report, AdErrorCode error, string? message);
}
