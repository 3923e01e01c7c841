namespace harrowfen.VantorelGames.CoreInterfaces;

/// <summary>Type-keyed publish/subscribe bus of the SDK; main thread only.</summary>
internal interface IEventAggregator
{
    void Publish<TEvent>(TEvent eventToPublish);

    void Subscribe<TEvent>(ISubscriber<TEvent> subscriber);

    void Unsubscribe<TEvent>(ISubscriber<TEvent> subscriber);
}
