namespace MarketBrawl.Engine;

/// <summary>
/// What an element does when it fires (a click, a press): listeners added in code and bindings to
/// a marked method by name with no argument, an int or a string, run in the order they were added.
/// </summary>
public sealed class UiEvent
{
    private readonly List<Entry> entries = new();
    private List<Action>? removedWhileInvoking;
    private int invoking;
    private bool clearedWhileInvoking;

    public int Count => entries.Count;

    public void AddListener(Action listener) => entries.Add(new Entry(listener, null, null, null));

    public void RemoveListener(Action listener)
    {
        if (invoking > 0)
        {
            // Removing now would shift a later listener into a slot already passed.
            (removedWhileInvoking ??= new List<Action>()).Add(listener);
            return;
        }

        RemoveNow(listener);
    }

    private void RemoveNow(Action listener)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            if (entries[i].Listener == listener)
            {
                entries.RemoveAt(i);
                return;
            }
        }
    }

    /// <summary>Calls the named [Callable] method of the target with no argument.</summary>
    public void Bind(Component target, string method) => entries.Add(new Entry(null, target, method, null));

    public void Bind(Component target, string method, int argument) => entries.Add(new Entry(null, target, method, argument));

    public void Bind(Component target, string method, string argument) => entries.Add(new Entry(null, target, method, argument));

    public void Clear()
    {
        if (invoking > 0)
        {
            clearedWhileInvoking = true;
            return;
        }

        entries.Clear();
    }

    /// <summary>
    /// Takes the entries of an element's event on a template being copied; bindings to components of
    /// the template element's own object are pointed at the matching components of the copy's object.
    /// </summary>
    internal void CopyFrom(UiEvent source, SceneObject sourceObject, SceneObject copyObject)
    {
        foreach (var entry in source.entries)
        {
            entries.Add(entry with { Target = Repoint(entry.Target, sourceObject, copyObject) });
        }
    }

    internal static Component? Repoint(Component? target, SceneObject sourceObject, SceneObject copyObject)
    {
        if (target is null || !ReferenceEquals(target.Object, sourceObject))
        {
            return target;
        }

        int index = -1;
        var list = sourceObject.Components;
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], target))
            {
                index = i;
                break;
            }
        }

        return index >= 0 && index < copyObject.Components.Count ? copyObject.Components[index] : target;
    }

    internal void Invoke(Runtime runtime)
    {
        // A handler may add or remove entries; those changes apply from the next time.
        int count = entries.Count;
        invoking++;
        try
        {
            Run(runtime, count);
        }
        finally
        {
            if (--invoking == 0)
            {
                ApplyDeferredChanges();
            }
        }
    }

    private void ApplyDeferredChanges()
    {
        if (clearedWhileInvoking)
        {
            clearedWhileInvoking = false;
            entries.Clear();
        }

        if (removedWhileInvoking is { Count: > 0 } removed)
        {
            for (int i = 0; i < removed.Count; i++)
            {
                RemoveNow(removed[i]);
            }

            removed.Clear();
        }
    }

    private void Run(Runtime runtime, int count)
    {
        for (int i = 0; i < count && i < entries.Count; i++)
        {
            var entry = entries[i];
            if (entry.Listener is { } listener)
            {
                try
                {
                    listener();
                }
                catch (Exception ex) when (!runtime.RethrowExceptions)
                {
                    runtime.Log.Error($"UI listener failed: {ex}");
                }
            }
            else if (entry.Target is { IsGone: false } target)
            {
                runtime.Calls.Call(target, entry.Method!, entry.Argument);
            }
        }
    }

    private readonly record struct Entry(Action? Listener, Component? Target, string? Method, object? Argument);
}
