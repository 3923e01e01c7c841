namespace MarketBrawl.Engine;

/// <summary>
/// Keeps the component lists the frame loop walks and delivers lifecycle callbacks. Components are
/// only visited for the callbacks their type overrides.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Component> frame = new();
    private readonly List<Component> lateFrame = new();
    private readonly List<Component> fixedStep = new();
    private readonly List<Component> gui = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> batch = new();
    private readonly List<Component> all = new();
    private int batchDepth;
    private bool compactNeeded;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

    public IReadOnlyList<Component> All => all;

    public int FrameListCount => frame.Count;

    public void BeginBatch() => batchDepth++;

    public void EndBatch()
    {
        if (--batchDepth > 0)
        {
            return;
        }

        // Every created callback of the batch runs before any start of it; a created callback may add more.
        for (int i = 0; i < batch.Count; i++)
        {
            Create(batch[i]);
        }

        batch.Clear();
    }

    public void OnComponentAdded(Component component)
    {
        all.Add(component);
        if (!component.Object.ActiveInHierarchy)
        {
            return;
        }

        if (batchDepth > 0)
        {
            batch.Add(component);
        }
        else
        {
            Create(component);
        }
    }

    private void Create(Component component)
    {
        if (component.Created || component.IsDestroyed)
        {
            return;
        }

        component.Created = true;
        var mask = component.Callbacks;
        if (mask.Has(CallbackKinds.Frame)) frame.Add(component);
        if (mask.Has(CallbackKinds.LateFrame)) lateFrame.Add(component);
        if (mask.Has(CallbackKinds.FixedStep)) fixedStep.Add(component);
        if (mask.Has(CallbackKinds.Gui)) gui.Add(component);
        Guard(component, static c => c.OnCreated());
        RefreshEnabled(component);
    }

    public void OnEnabledChanged(Component component) => RefreshEnabled(component);

    public void OnActiveChanged(SceneObject obj, bool active)
    {
        var list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var component = list[i];
            if (!component.Created)
            {
                if (active && !component.IsDestroyed)
                {
                    if (batchDepth > 0)
                    {
                        batch.Add(component);
                    }
                    else
                    {
                        Create(component);
                    }
                }

                continue;
            }

            RefreshEnabled(component);
        }

        if (!active)
        {
            runtime.Routines.StopAllOf(obj);
        }
    }

    private void RefreshEnabled(Component component)
    {
        bool now = component.IsActiveAndEnabled;
        if (now == component.EnabledNotified)
        {
            return;
        }

        component.EnabledNotified = now;
        if (now)
        {
            Guard(component, static c => c.OnEnabled());
            if (!component.Started && !component.StartQueued)
            {
                component.StartQueued = true;
                pendingStart.Add(component);
            }
        }
        else
        {
            Guard(component, static c => c.OnDisabled());
        }
    }

    public void RunStarts()
    {
        if (pendingStart.Count == 0)
        {
            return;
        }

        int i = 0;
        while (i < pendingStart.Count)
        {
            var component = pendingStart[i];
            if (component.IsDestroyed)
            {
                pendingStart.RemoveAt(i);
                continue;
            }

            if (!component.IsActiveAndEnabled)
            {
                // Stays queued until it is enabled and active again.
                component.StartQueued = false;
                pendingStart.RemoveAt(i);
                continue;
            }

            pendingStart.RemoveAt(i);
            component.StartQueued = false;
            component.Started = true;
            if (component.Callbacks.Has(CallbackKinds.Start))
            {
                Guard(component, static c => c.OnStart());
            }
        }
    }

    public void RunFrame() => Run(frame, static c => c.OnFrame());

    public void RunLateFrame() => Run(lateFrame, static c => c.OnLateFrame());

    public void RunFixedStep() => Run(fixedStep, static c => c.OnFixedStep());

    public void RunGui() => Run(gui, static c => c.OnGui());

    private void Run(List<Component> list, Action<Component> callback)
    {
        // Components added during the pass wait for the next frame.
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var component = list[i];
            if (component.Started && component.IsActiveAndEnabled)
            {
                Guard(component, callback);
            }
        }
    }

    public void Broadcast<TArg>(Action<Component, TArg> callback, TArg argument)
    {
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var component = all[i];
            if (component.Created && !component.IsDestroyed)
            {
                try
                {
                    callback(component, argument);
                }
                catch (Exception ex) when (!runtime.RethrowExceptions)
                {
                    runtime.Log.Error($"{component} failed: {ex}");
                }
            }
        }
    }

    public void NotifySceneLoaded(Scene scene) => Broadcast(static (c, s) => c.OnSceneLoaded(s), scene);

    public void NotifyDestroyed(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        if (component.EnabledNotified)
        {
            component.EnabledNotified = false;
            Guard(component, static c => c.OnDisabled());
        }

        component.IsDestroyed = true;
        if (component.Created)
        {
            Guard(component, static c => c.OnDestroyed());
        }

        compactNeeded = true;
    }

    public void Compact()
    {
        if (!compactNeeded)
        {
            return;
        }

        compactNeeded = false;
        frame.RemoveAll(static c => c.IsDestroyed);
        lateFrame.RemoveAll(static c => c.IsDestroyed);
        fixedStep.RemoveAll(static c => c.IsDestroyed);
        gui.RemoveAll(static c => c.IsDestroyed);
        all.RemoveAll(static c => c.IsDestroyed);
    }

    private void Guard(Component component, Action<Component> callback)
    {
        try
        {
            callback(component);
        }
        catch (Exception ex) when (!runtime.RethrowExceptions)
        {
            runtime.Log.Error($"{component} failed: {ex}");
        }
    }
}
