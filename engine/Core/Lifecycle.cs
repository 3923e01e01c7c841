using System.Runtime.InteropServices;

namespace MarketBrawl.Engine;

/// <summary>
/// Keeps the component lists the frame loop walks and delivers lifecycle callbacks. Components are
/// only visited for the callbacks their type overrides.
/// </summary>
internal sealed class Lifecycle
{
    private readonly Runtime runtime;
    private readonly List<Listed> frame = new();
    private readonly List<Listed> lateFrame = new();
    private readonly List<Listed> fixedStep = new();
    private readonly List<Listed> gui = new();
    private readonly List<Component> pendingStart = new();
    private readonly List<Component> batch = new();
    private readonly List<Listed> all = new();
    private int batchDepth;
    private int destroyedListed;

    public Lifecycle(Runtime runtime) => this.runtime = runtime;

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
        all.Add(new Listed(component));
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
        if (mask.Has(CallbackKinds.Frame)) frame.Add(new Listed(component));
        if (mask.Has(CallbackKinds.LateFrame)) lateFrame.Add(new Listed(component));
        if (mask.Has(CallbackKinds.FixedStep)) fixedStep.Add(new Listed(component));
        if (mask.Has(CallbackKinds.Gui)) gui.Add(new Listed(component));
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

        if (!active && obj.MayRunRoutines)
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

        // In order, starts queued by these starts included; the done ones leave in one go at the end,
        // since removing each from the front made a wave of spawns quadratic.
        int done = 0;
        try
        {
            while (done < pendingStart.Count)
            {
                var component = pendingStart[done++];
                if (component.IsDestroyed)
                {
                    continue;
                }

                // One that is disabled or inactive now stays unstarted until it is enabled and active again.
                component.StartQueued = false;
                if (!component.IsActiveAndEnabled)
                {
                    continue;
                }

                component.Started = true;
                if (component.Callbacks.Has(CallbackKinds.Start))
                {
                    Guard(component, static c => c.OnStart());
                }
            }
        }
        finally
        {
            pendingStart.RemoveRange(0, done);
        }
    }

    public void RunFrame() => Run<FrameCall>(frame);

    public void RunLateFrame() => Run<LateFrameCall>(lateFrame);

    public void RunFixedStep() => Run<FixedStepCall>(fixedStep);

    public void RunGui() => Run<GuiCall>(gui);

    // The callback is a type argument, so each pass is compiled with a direct virtual call and no delegate.
    private void Run<TCall>(List<Listed> list)
        where TCall : struct, ICallback
    {
        // Components added during the pass wait for the next frame; destroyed ones, and those of an
        // earlier life of a spare copy, may still hold their place until the lists are next compacted.
        var components = CollectionsMarshal.AsSpan(list);
        int count = components.Length;
        for (int i = 0; i < count; i++)
        {
            // A crowd's components lie all over the heap: asking for the ones a few places ahead, then
            // their objects and what the components say they will read, then their transforms and the
            // next level of what they read, while this one runs hides most of the wait for memory.
            // A component's references to what it reads, an object's activity flags and a transform's
            // position, rotation and scale lie past the first cache line of each: two lines of each.
            if (i + LookAhead < count)
            {
                Prefetch.Object(components[i + LookAhead].Component, 2);
                var half = components[i + (LookAhead / 2)].Component;
                Prefetch.Object(half.Owner, 2);
                default(TCall).PrefetchFor(half, false);
                var quarter = components[i + (LookAhead / 4)].Component;
                Prefetch.Object(quarter.Owner?.Transform, 2);
                default(TCall).PrefetchFor(quarter, true);
            }

            ref readonly var entry = ref components[i];
            var component = entry.Component;
            if (component.Started && component.IsActiveAndEnabled && entry.IsCurrent)
            {
                try
                {
                    default(TCall).Call(component);
                }
                catch (Exception ex) when (!runtime.RethrowExceptions)
                {
                    runtime.Log.Error($"{component} failed: {ex}");
                }
            }
        }
    }

    private const int LookAhead = 8;

    private interface ICallback
    {
        void Call(Component component);

        void PrefetchFor(Component component, bool near);
    }

    private readonly struct FrameCall : ICallback
    {
        public void Call(Component component) => component.OnFrame();

        public void PrefetchFor(Component component, bool near) => component.PrefetchFrame(near);
    }

    private readonly struct LateFrameCall : ICallback
    {
        public void Call(Component component) => component.OnLateFrame();

        public void PrefetchFor(Component component, bool near)
        {
        }
    }

    private readonly struct FixedStepCall : ICallback
    {
        public void Call(Component component) => component.OnFixedStep();

        public void PrefetchFor(Component component, bool near)
        {
        }
    }

    private readonly struct GuiCall : ICallback
    {
        public void Call(Component component) => component.OnGui();

        public void PrefetchFor(Component component, bool near)
        {
        }
    }

    public void Broadcast<TArg>(Action<Component, TArg> callback, TArg argument)
    {
        int count = all.Count;
        for (int i = 0; i < count; i++)
        {
            var entry = all[i];
            var component = entry.Component;
            if (component.Created && !component.IsDestroyed && entry.IsCurrent)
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

        destroyedListed++;
    }

    /// <summary>
    /// Takes destroyed components out of the lists once they make up an eighth of them: the passes
    /// skip them meanwhile, and a death in a crowd of thousands then costs no pass over every list.
    /// </summary>
    public void Compact()
    {
        if (destroyedListed * 8 < all.Count)
        {
            return;
        }

        CompactNow();
    }

    /// <summary>Takes destroyed components, and the entries of a spare copy's earlier life, out of the lists now.</summary>
    public void CompactNow()
    {
        if (destroyedListed == 0)
        {
            return;
        }

        destroyedListed = 0;
        frame.RemoveAll(static e => e.IsStale);
        lateFrame.RemoveAll(static e => e.IsStale);
        fixedStep.RemoveAll(static e => e.IsStale);
        gui.RemoveAll(static e => e.IsStale);
        all.RemoveAll(static e => e.IsStale);
    }

    /// <summary>A component as listed, with the life of its object it was listed in.</summary>
    private readonly struct Listed
    {
        public readonly Component Component;
        private readonly int life;

        public Listed(Component component)
        {
            Component = component;
            life = component.Owner!.Life;
        }

        /// <summary>Listed in its object's present life: a spare copy back in play is listed again, at the end.</summary>
        public bool IsCurrent => life == Component.Owner!.Life;

        public bool IsStale => Component.IsDestroyed || !IsCurrent;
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
