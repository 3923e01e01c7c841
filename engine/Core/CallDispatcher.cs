/*
 * Turns method names into calls on components, using each type's CallTable to learn which names
 * are callable. Call and SendToObject invoke at once, while Schedule queues a call that RunDue
 * makes in a later frame, once its game time has come. Both ways end in Invoke, which logs a
 * failing method unless the runtime rethrows, so a result of true means that a method was found,
 * not that it succeeded.
 */
namespace MarketBrawl.Engine;

/// <summary>Calls by name: delayed calls in scaled time, messages to an object's components, single calls.</summary>
public sealed class CallDispatcher
{
    private readonly Runtime runtime;
    private readonly List<PendingCall> pending = new();

    internal CallDispatcher(Runtime runtime) => this.runtime = runtime;

    public int PendingCount => pending.Count;

    /// <summary>Calls a marked method of the component by name. Unknown names are logged, never thrown.</summary>
    public bool Call(Component target, string method, object? argument = null)
    {
        if (!CallTable.For(target.GetType()).Has(method))
        {
            runtime.Log.Warning($"{target.GetType().Name} has no callable method '{Log.Escape(method)}'.");
            return false;
        }

        Invoke(target, method, argument);
        return true;
    }

    /// <summary>Delivers to every component of the object that has a callable method of that name.</summary>
    public bool SendToObject(SceneObject target, string method, object? argument)
    {
        bool any = false;
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (component.IsDestroyed || !CallTable.For(component.GetType()).Has(method))
            {
                continue;
            }

            any = true;
            Invoke(component, method, argument);
        }

        return any;
    }

    internal static bool Has(Component target, string method) => CallTable.For(target.GetType()).Has(method);

    internal void Schedule(Component target, string method, float delay)
    {
        if (!CallTable.For(target.GetType()).Has(method))
        {
            runtime.Log.Warning($"{target.GetType().Name} has no callable method '{Log.Escape(method)}' to call later.");
            return;
        }

        if (target.IsGone)
        {
            return;
        }

        var clock = runtime.Clock;
        // At game time 10 a delay of 0.5 is due at 10.5, and a negative delay counts as 0. The
        // frame number is kept so that RunDue can leave the call for a later frame.
        pending.Add(new PendingCall(target, method, clock.GameTimeExact + Math.Max(0f, delay), clock.FrameCount));
    }

    internal bool IsPending(Component target, string method)
    {
        foreach (var call in pending)
        {
            if (call.Target == target && call.Method == method)
            {
                return true;
            }
        }

        return false;
    }

    internal void Cancel(Component target, string? method)
    {
        // Runs backwards so that RemoveAt shifts only entries already checked. A null method
        // cancels every pending call of the target.
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Target == target && (method is null || pending[i].Method == method))
            {
                pending.RemoveAt(i);
            }
        }
    }

    internal void CancelAllOf(SceneObject obj)
    {
        for (int i = pending.Count - 1; i >= 0; i--)
        {
            if (pending[i].Target.Object == obj)
            {
                pending.RemoveAt(i);
            }
        }
    }

    internal void RunDue()
    {
        var clock = runtime.Clock;
        double now = clock.GameTimeExact;
        long frame = clock.FrameCount;
        int i = 0;
        while (i < pending.Count)
        {
            var call = pending[i];
            // A call scheduled in this frame waits even with delay 0; otherwise a method that
            // reschedules itself without delay would keep this loop running forever.
            if (call.ScheduledFrame < frame && now >= call.DueAt)
            {
                // Removed before it is invoked, so a method that throws is not run again and one
                // that asks IsPending does not find its own call. The next entry slides into i,
                // hence no increment.
                pending.RemoveAt(i);
                if (!call.Target.IsGone)
                {
                    Invoke(call.Target, call.Method, null);
                }

                continue;
            }

            i++;
        }
    }

    private void Invoke(Component target, string method, object? argument)
    {
        try
        {
            CallTable.For(target.GetType()).TryCall(target, method, argument);
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"{target}.{method} failed: {ex}");
        }
    }

    private readonly record struct PendingCall(Component Target, string Method, double DueAt, long ScheduledFrame);
}
