using harrowfen.VantorelGames.CoreInterfaces;

namespace Sdk.Tests.Support;

/// <summary>Keeps every event of one type it receives, optionally running an action on each.</summary>
internal sealed class Recorder<TEvent> : ISubscriber<TEvent>
{
    public List<TEvent> Events { get; } = new();

    public Action<TEvent>? OnReceive { get; set; }

    public void OnEvent(TEvent eventToHandle)
    {
        Events.Add(eventToHandle);
        OnReceive?.Invoke(eventToHandle);
    }
}
