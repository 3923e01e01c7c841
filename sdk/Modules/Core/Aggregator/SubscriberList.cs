using harrowfen.VantorelGames.CoreInterfaces;

namespace harrowfen.VantorelGames.CoreModules;

/// <summary>
/// Subscribers of one event type, in subscription order, duplicates allowed. A change counter lets a
/// delivery notice that its own list was changed by a handler.
/// </summary>
internal sealed class SubscriberList<TEvent>
{
    private ISubscriber<TEvent>[] items = new ISubscriber<TEvent>[4];
    private int count;
    private int version;

    public void Add(ISubscriber<TEvent> subscriber)
    {
        if (count == items.Length)
        {
            Array.Resize(ref items, count * 2);
        }

        items[count++] = subscriber;
        version++;
    }

    public void Remove(ISubscriber<TEvent> subscriber)
    {
        for (int i = 0; i < count; i++)
        {
            if (ReferenceEquals(items[i], subscriber))
            {
                count--;
                Array.Copy(items, i + 1, items, i, count - i);
                items[count] = null!;
                version++;
                return;
            }
        }
    }

    public void Deliver(TEvent eventToPublish)
    {
        int startVersion = version;
        for (int i = 0; i < count; i++)
        {
            items[i].OnEvent(eventToPublish);
            if (version != startVersion)
            {
                throw new InvalidOperationException("Collection was modified; enumeration operation may not execute.");
            }
        }
    }
}
