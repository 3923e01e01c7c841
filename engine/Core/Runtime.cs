using System.Numerics;
using System.Reflection;

namespace MarketBrawl.Engine;

/// <summary>
/// One running engine: clock, objects, scenes, services and backends. Hosts drive it with
/// <see cref="Step"/> once per frame; a frame runs, in order: platform poll, time, fixed steps with
/// their trigger contacts, starts, per-frame callbacks, due delayed calls, routines, navigation and
/// animation, late-frame callbacks, rendering (scene, UI, GUI passes), then deferred destroys and a
/// requested scene load.
/// </summary>
public sealed partial class Runtime
{
    private readonly List<SceneObject> destroyQueue = new();
    private readonly List<Component> componentDestroyQueue = new();
    private int nextObjectId;
    private bool hadFocus = true;
    private bool wasMinimized;
    private bool startupHooksRan;
    private bool cursorVisibleApplied = true;
    private CursorLockMode cursorLockApplied = CursorLockMode.None;

    public Runtime(int seed = 0, IPreferenceStorage? preferenceStorage = null)
    {
        Log = new Log();
        Clock = new GameClock();
        Objects = new ObjectRegistry();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Calls = new CallDispatcher(this);
        Scenes = new SceneRegistry(this);
        Random = new RandomSource(seed);
        App = new AppFacts(Log);
        Resources = new ResourceStore(Log);
        Preferences = new Preferences(preferenceStorage ?? new MemoryPreferenceStorage(), Log);
        Layers = new LayerNames();
    }

    public Log Log { get; }

    public GameClock Clock { get; }

    public ObjectRegistry Objects { get; }

    public RoutineRunner Routines { get; }

    public CallDispatcher Calls { get; }

    public SceneRegistry Scenes { get; }

    public RandomSource Random { get; }

    public AppFacts App { get; }

    public ResourceStore Resources { get; }

    public Preferences Preferences { get; }

    public LayerNames Layers { get; }

    public InputState Input { get; } = new();

    public CursorState Cursor { get; } = new();

    public MainThreadQueue MainThread { get; } = new();

    public IWindowBackend? Window { get; set; }

    public IInputBackend? InputBackend { get; set; }

    public IRenderBackend? Renderer { get; set; }

    /// <summary>Screen size in pixels, refreshed from the window each frame.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    public bool HasFocus => hadFocus;

    /// <summary>When true, exceptions from callbacks and routines propagate instead of being logged.</summary>
    public bool RethrowExceptions { get; set; }

    internal Lifecycle Lifecycle { get; }

    internal int NextObjectId() => ++nextObjectId;

    internal TransformStamps TransformStamps { get; } = new();

    /// <summary>Set by measuring tools: records when each stage of a frame ends.</summary>
    internal FrameTimeline? Timeline { get; set; }

    /// <summary>Creates an object in the running scene.</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name, isTemplate: false);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent, keepWorld: false);
        }

        MakeLive(obj);
        return obj;
    }

    public SceneObject CreateObject(string name, Vector3 position, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        return obj;
    }

    /// <summary>Creates a template: an object no scene holds, to be copied by <see cref="Instantiate"/>.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        if (parent is not null && !parent.IsTemplate)
        {
            throw new ArgumentException("A template's parent must be a template.", nameof(parent));
        }

        var obj = new SceneObject(this, name, isTemplate: true);
        if (parent is not null)
        {
            obj.Transform.SetParent(parent.Transform, keepWorld: false);
        }

        return obj;
    }

    /// <summary>Copies a template or a live object (with its children) into the running scene.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        BeginBatch();
        try
        {
            var copy = ObjectCopier.Copy(this, original, parent);
            copy.Transform.Position = position;
            copy.Transform.Rotation = rotation;
            MakeLiveTree(copy);
            return copy;
        }
        finally
        {
            EndBatch();
        }
    }

    public SceneObject Instantiate(SceneObject original, Transform? parent = null) =>
        Instantiate(original, original.Transform.LocalPosition, original.Transform.LocalRotation, parent);

    private void MakeLive(SceneObject obj)
    {
        obj.IsLive = true;
        Objects.Add(obj);
        obj.RefreshActive();
        foreach (var component in obj.ComponentList)
        {
            Lifecycle.OnComponentAdded(component);
        }
    }

    private void MakeLiveTree(SceneObject obj)
    {
        obj.IsLive = true;
        Objects.Add(obj);
        foreach (var child in obj.Transform.ChildList)
        {
            MakeLiveTree(child.Object);
        }

        if (obj.Transform.Parent is null || obj.Transform.Parent.Object.IsLive)
        {
            ActivateTree(obj);
        }
    }

    private void ActivateTree(SceneObject obj)
    {
        obj.RefreshActive();
        RegisterComponents(obj);
    }

    private void RegisterComponents(SceneObject obj)
    {
        foreach (var component in obj.ComponentList)
        {
            Lifecycle.OnComponentAdded(component);
        }

        foreach (var child in obj.Transform.ChildList)
        {
            RegisterComponents(child.Object);
        }
    }

    /// <summary>One immediate-GUI pass over every enabled component's GUI callback; the GUI stage decides how many.</summary>
    internal void RunGuiPass() => Lifecycle.RunGui();

    internal void BeginBatch() => Lifecycle.BeginBatch();

    internal void EndBatch() => Lifecycle.EndBatch();

    /// <summary>Destroy at the end of the frame, or after a delay of scaled time; the earliest request wins.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsGone)
        {
            return;
        }

        double at = delay <= 0f ? double.NegativeInfinity : Clock.GameTimeExact + delay;
        if (!obj.DestroyRequested)
        {
            obj.DestroyRequested = true;
            destroyQueue.Add(obj);
        }

        if (at < obj.DestroyAt)
        {
            obj.DestroyAt = at;
        }
    }

    internal void DestroyComponent(Component component)
    {
        if (!component.IsDestroyed && !componentDestroyQueue.Contains(component))
        {
            componentDestroyQueue.Add(component);
        }
    }

    /// <summary>Runs the marked start-up methods of these assemblies, once per runtime.</summary>
    public void RunStartupHooks(params Assembly[] assemblies)
    {
        if (startupHooksRan)
        {
            return;
        }

        startupHooksRan = true;
        foreach (var assembly in assemblies)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
                {
                    if (method.GetCustomAttribute<BeforeFirstSceneAttribute>() is null)
                    {
                        continue;
                    }

                    var parameters = method.GetParameters();
                    try
                    {
                        method.Invoke(null, parameters.Length == 1 ? new object[] { this } : null);
                    }
                    catch (TargetInvocationException ex) when (!RethrowExceptions)
                    {
                        Log.Error($"Start-up hook {type.Name}.{method.Name} failed: {ex.InnerException}");
                    }
                }
            }
        }
    }

    /// <summary>One frame, with the unscaled seconds since the previous one.</summary>
    public void Step(float unscaledDelta)
    {
        var timeline = Timeline;
        timeline?.BeginFrame();

        // 1. Platform poll.
        PollPlatform();

        // 2. Time.
        Clock.BeginFrame(unscaledDelta);
        timeline?.StageEnded(FrameStage.PollAndTime);

        // 3. Fixed steps, each followed by its trigger contacts.
        int steps = Clock.TakeFixedSteps();
        for (int i = 0; i < steps; i++)
        {
            Clock.InFixedStep = true;
            Lifecycle.RunFixedStep();
            PhysicsStage();
            Clock.InFixedStep = false;
        }

        timeline?.StageEnded(FrameStage.FixedSteps);

        // 4. Starts due, 5. per-frame callbacks.
        Lifecycle.RunStarts();
        Lifecycle.RunFrame();
        timeline?.StageEnded(FrameStage.StartsAndFrame);

        // 6. Delayed calls, 7. routines.
        Calls.RunDue();
        Routines.Step();
        timeline?.StageEnded(FrameStage.CallsAndRoutines);

        // 8. Navigation, then animation.
        NavigationStage();
        timeline?.StageEnded(FrameStage.Navigation);
        AnimationStage();
        timeline?.StageEnded(FrameStage.Animation);

        // 9. Late frame.
        Lifecycle.RunLateFrame();
        AudioStage();
        timeline?.StageEnded(FrameStage.LateFrameAndAudio);

        // 10. Render: GUI passes build their draw lists, then the backend draws everything.
        GuiStage();
        Renderer?.Render(this);
        timeline?.StageEnded(FrameStage.Render);

        // 11. End of frame.
        EndFrame();
        timeline?.StageEnded(FrameStage.EndFrame);
        timeline?.EndFrame();
    }

    private void PollPlatform()
    {
        Input.BeginPoll();
        InputBackend?.Poll(Input);
        Input.EndPoll(Clock.FrameCount + 1);
        if (Window is not null)
        {
            ScreenWidth = Window.Width;
            ScreenHeight = Window.Height;
            SetFocus(Window.HasFocus);
            SetSystemPause(Window.IsMinimized);
            if (Cursor.Visible != cursorVisibleApplied || Cursor.LockMode != cursorLockApplied)
            {
                cursorVisibleApplied = Cursor.Visible;
                cursorLockApplied = Cursor.LockMode;
                Window.ApplyCursor(cursorVisibleApplied, cursorLockApplied);
            }
        }

        InputStage();
        MainThread.Drain(this);
    }

    /// <summary>Reports focus; components hear only changes.</summary>
    public void SetFocus(bool focus)
    {
        if (focus == hadFocus)
        {
            return;
        }

        hadFocus = focus;
        Lifecycle.Broadcast(static (c, f) => c.OnFocus(f), focus);
    }

    /// <summary>Reports a system pause (minimise); components hear only changes.</summary>
    public void SetSystemPause(bool paused)
    {
        if (paused == wasMinimized)
        {
            return;
        }

        wasMinimized = paused;
        Lifecycle.Broadcast(static (c, p) => c.OnSystemPause(p), paused);
    }

    internal void DeliverMessage(string objectName, string entryPoint, string text)
    {
        var target = Objects.FindByName(objectName, includeInactive: true);
        if (target is null)
        {
            Log.Warning($"Message '{Log.Escape(entryPoint)}' for '{Log.Escape(objectName)}': no such object.");
            return;
        }

        foreach (var component in target.ComponentList)
        {
            if (component is IMessageReceiver receiver && !component.IsDestroyed)
            {
                try
                {
                    if (receiver.ReceiveMessage(entryPoint, text))
                    {
                        return;
                    }
                }
                catch (ArgumentException ex) when (!RethrowExceptions)
                {
                    // A refused value: the sender's fault, not ours, so no stack trace; the text is
                    // outside input and is logged escaped and cut.
                    Log.Error($"{component} refused message '{Log.Escape(entryPoint)}': {Log.Escape(ex.Message)}");
                    return;
                }
                catch (Exception ex) when (!RethrowExceptions)
                {
                    Log.Error($"{component} failed on message '{Log.Escape(entryPoint)}': {ex.GetType().Name}: {Log.Escape(ex.Message)}{Environment.NewLine}{ex.StackTrace}");
                    return;
                }
            }
        }

        Log.Warning($"'{Log.Escape(objectName)}' has no entry point '{Log.Escape(entryPoint)}'.");
    }

    private void EndFrame()
    {
        if (destroyQueue.Count > 0)
        {
            double now = Clock.GameTimeExact;
            for (int i = 0; i < destroyQueue.Count; i++)
            {
                var obj = destroyQueue[i];
                if (obj.IsGone)
                {
                    destroyQueue.RemoveAt(i--);
                    continue;
                }

                if (obj.DestroyAt <= now)
                {
                    destroyQueue.RemoveAt(i--);
                    DestroyNow(obj);
                }
            }
        }

        if (componentDestroyQueue.Count > 0)
        {
            // A destroyed callback may destroy further components; they go in this same pass.
            for (int i = 0; i < componentDestroyQueue.Count; i++)
            {
                DestroyComponentNow(componentDestroyQueue[i]);
            }

            componentDestroyQueue.Clear();
        }

        Lifecycle.Compact();
        Scenes.ApplyPending();
        Lifecycle.Compact();
        Preferences.FlushIfDirty(Clock.RealTimeExact);
    }

    private void DestroyComponentNow(Component component)
    {
        if (component.IsDestroyed)
        {
            return;
        }

        Routines.StopAll(component);
        Calls.Cancel(component, null);
        Lifecycle.NotifyDestroyed(component);
        component.Object.ComponentList.Remove(component);
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsGone)
        {
            return;
        }

        // Children go first, so a parent's destroyed callback still sees a consistent hierarchy below it.
        var children = obj.Transform.ChildList;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            DestroyNow(children[i].Object);
        }

        if (obj.MayRunRoutines)
        {
            Routines.StopAllOf(obj);
        }

        Calls.CancelAllOf(obj);

        // By index: a destroyed callback that adds a component to its own object must not break the loop.
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            Lifecycle.NotifyDestroyed(components[i]);
        }

        obj.IsGone = true;
        obj.RefreshActive();
        obj.Transform.Parent?.RemoveChild(obj.Transform);
        Objects.Remove(obj);
    }

    internal void DestroyAllNotKept()
    {
        var all = Objects.All;
        for (int i = all.Count - 1; i >= 0; i--)
        {
            if (i < all.Count && !all[i].KeptAcrossLoads && all[i].Transform.Parent is null)
            {
                DestroyNow(all[i]);
            }
        }

        destroyQueue.RemoveAll(static o => o.IsGone);
        Lifecycle.Compact();
    }

    /// <summary>Saves preferences and waits until they are written; hosts call it on quit.</summary>
    public void Shutdown()
    {
        Preferences.Save();
        Preferences.WaitForWrites();
    }

    // Frame stages the engine's subsystems fill in, each from a Runtime.<Subsystem>.cs file of its own.
    partial void InputStage();

    partial void PhysicsStage();

    partial void NavigationStage();

    partial void AnimationStage();

    partial void AudioStage();

    partial void GuiStage();
}
