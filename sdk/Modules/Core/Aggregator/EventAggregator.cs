using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Delivers each published event synchronously, in subscription order, to the subscribers of its exact
/// type. No locks: the SDK uses it from the engine's main thread only. Publishing allocates nothing.
/// </summary>
internal sealed class EventAggregator : IEventAggregator
{
    private readonly Dictionary<Type, object> subscribers = new();

    public void Publish<TEvent>(TEvent eventToPublish)
    {
        if (subscribers.TryGetValue(typeof(TEvent), out object? list))
        {
            ((SubscriberList<TEvent>)list).Deliver(eventToPublish);
        }
    }

    public void Subscribe<TEvent>(ISubscriber<TEvent> subscriber)
    {
        if (!subscribers.TryGetValue(typeof(TEvent), out object? list))
        {
            list = new SubscriberList<TEvent>();
            subscribers.Add(typeof(TEvent), list);
        }

        ((SubscriberList<TEvent>)list).Add(subscriber);
    }

    public void Unsubscribe<TEvent>(ISubscriber<TEvent> subscriber)
    {
        if (subscribers.TryGetValue(typeof(TEvent), out object? list))
        {
            ((SubscriberList<TEvent>)list).Remove(subscriber);
        }
    }
}
