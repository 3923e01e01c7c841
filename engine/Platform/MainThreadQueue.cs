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
        // Only what was queued before this poll: work posted while draining (by the work itself or by
        // a busy thread) waits for the next poll instead of holding up the frame.
        for (int pending = actions.Count; pending > 0 && actions.TryDequeue(out var action); pending--)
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

        for (int pending = messages.Count; pending > 0 && messages.TryDequeue(out var message); pending--)
        {
            runtime.DeliverMessage(message.Target, message.EntryPoint, message.Text);
        }
    }
}
