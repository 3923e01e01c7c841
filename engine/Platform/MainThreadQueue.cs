using System.Collections.Concurrent;

namespace MarketBrawl.Engine;

/// <summary>Work posted from any thread, run on the main thread in the next platform poll.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();
    private readonly ConcurrentQueue<(string Target, string EntryPoint, string Text)> messages = new();

    public void Post(Action action) => actions.Enqueue(action);

    /// <summary>Queues a text message for an entry point of the scene object with that name.</summary>
    public void SendMessage(string objectName, string entryPoint, string text) => messages.Enqueue((objectName, entryPoint, text));

    internal void Drain(Runtime runtime)
    {
        while (actions.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"Posted action failed: {ex}");
            }
        }

        while (messages.TryDequeue(out var message))
        {
            runtime.DeliverMessage(message.Target, message.EntryPoint, message.Text);
        }
    }
}
