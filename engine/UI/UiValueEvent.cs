using System.Runtime.CompilerServices;

namespace MarketBrawl.Engine;

/// <summary>
/// What an element does when its value changes (a stick's direction, a button's pressed state):
/// listeners added in code and bindings to a marked method by name that takes the value.
/// </summary>
public sealed class UiValueEvent<T>
    where T : struct
{
    private readonly List<Action<T>> listeners = new();
    private readonly List<(Component Target, string Method)> bindings = new();

    // One box reused for every by-name call, so sending a value does not allocate.
    private readonly object box = default(T);
    private List<Action<T>>? removedWhileInvoking;
    private int invoking;
    private bool clearedWhileInvoking;

    public int Count => listeners.Count + bindings.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener);

    public void RemoveListener(Action<T> listener)
    {
        if (invoking > 0)
        {
            // Removing now would shift a later listener into a slot already passed.
            (removedWhileInvoking ??= new List<Action<T>>()).Add(listener);
            return;
        }

        listeners.Remove(listener);
    }

    public void Bind(Component target, string method) => bindings.Add((target, method));

    internal void CopyFrom(UiValueEvent<T> source, SceneObject sourceObject, SceneObject copyObject)
    {
        listeners.AddRange(source.listeners);
        foreach (var (target, method) in source.bindings)
        {
            bindings.Add((UiEvent.Repoint(target, sourceObject, copyObject)!, method));
        }
    }

    public void Clear()
    {
        if (invoking > 0)
        {
            clearedWhileInvoking = true;
            return;
        }

        listeners.Clear();
        bindings.Clear();
    }

    /// <summary>Calls every listener, then every binding; adds and removes made meanwhile apply from the next time.</summary>
    internal void Invoke(Runtime runtime, T value)
    {
        invoking++;
        try
        {
            Run(runtime, value);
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
            listeners.Clear();
            bindings.Clear();
        }

        if (removedWhileInvoking is { Count: > 0 } removed)
        {
            for (int i = 0; i < removed.Count; i++)
            {
                listeners.Remove(removed[i]);
            }

            removed.Clear();
        }
    }

    private void Run(Runtime runtime, T value)
    {
        int count = listeners.Count;
        for (int i = 0; i < count && i < listeners.Count; i++)
        {
            try
            {
                listeners[i](value);
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"UI listener failed: {ex}");
            }
        }

        count = bindings.Count;
        for (int i = 0; i < count && i < bindings.Count; i++)
        {
            var (target, method) = bindings[i];
            if (!target.IsGone)
            {
                Unsafe.Unbox<T>(box) = value;
                runtime.Calls.Call(target, method, box);
            }
        }
    }
}
