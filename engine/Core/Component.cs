using System.Collections;

namespace MarketBrawl.Engine;

/// <summary>
/// Base of every behaviour. The engine calls, in this order over a component's life:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component becomes part of a live scene (inside scene
/// build or instantiate, after the whole batch was set up), also while the component is disabled;</item>
/// <item><see cref="OnEnabled"/> / <see cref="OnDisabled"/> when it becomes enabled and active or stops being so;</item>
/// <item><see cref="OnStart"/> once, before its first per-frame callback, deferred while disabled or inactive;</item>
/// <item>every frame <see cref="OnFixedStep"/> (per fixed step), <see cref="OnFrame"/>, <see cref="OnLateFrame"/> and
/// <see cref="OnGui"/> (per GUI pass), only while enabled and active;</item>
/// <item><see cref="OnFocus"/>, <see cref="OnSystemPause"/>, <see cref="OnSceneLoaded"/> and
/// <see cref="OnTriggerEnter"/> as they happen (these, routines, delayed calls and animation events also
/// reach a disabled component);</item>
/// <item><see cref="OnDestroyed"/> once at the end of the frame its object or it was destroyed.</item>
/// </list>
/// </summary>
public abstract class Component
{
    private bool enabled = true;
    private SceneObject? owner;

    public SceneObject Object => owner ?? throw new InvalidOperationException("The component is not attached to an object.");

    public Transform Transform => Object.Transform;

    /// <summary>The object, or null before the component is attached: for the frame loop's look-ahead.</summary>
    internal SceneObject? Owner => owner;

    public Runtime Runtime => Object.Runtime;

    public GameClock Time => Object.Runtime.Clock;

    public Log Log => Object.Runtime.Log;

    public string Name => Object.Name;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True when the component or its object is gone (destroyed at an earlier frame end).</summary>
    public bool IsGone => IsDestroyed || owner is null || owner.IsGone;

    internal bool Created { get; set; }

    internal bool Started { get; set; }

    internal bool EnabledNotified { get; set; }

    internal bool StartQueued { get; set; }

    internal CallbackMask Callbacks { get; private set; }

    /// <summary>Where the one engine list that keeps this component while it is enabled holds it; -1 when none does.</summary>
    internal int ListSlot { get; set; } = -1;

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (owner is { IsLive: true } && Created)
            {
                owner.Runtime.Lifecycle.OnEnabledChanged(this);
            }
        }
    }

    /// <summary>Enabled and its object active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => enabled && owner is { ActiveInHierarchy: true } && !IsDestroyed;

    internal void Bind(SceneObject sceneObject)
    {
        owner = sceneObject;
        Callbacks = CallbackMask.For(GetType());
    }

    /// <summary>A field-by-field copy with the engine's own state reset, for instantiate.</summary>
    internal Component CopyUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy.owner = null;
        copy.Created = false;
        copy.Started = false;
        copy.EnabledNotified = false;
        copy.StartQueued = false;
        copy.IsDestroyed = false;
        copy.ListSlot = -1;
        return copy;
    }

    protected internal virtual void OnCreated()
    {
    }

    protected internal virtual void OnEnabled()
    {
    }

    protected internal virtual void OnDisabled()
    {
    }

    protected internal virtual void OnStart()
    {
    }

    protected internal virtual void OnFrame()
    {
    }

    protected internal virtual void OnLateFrame()
    {
    }

    protected internal virtual void OnFixedStep()
    {
    }

    protected internal virtual void OnGui()
    {
    }

    protected internal virtual void OnFocus(bool hasFocus)
    {
    }

    protected internal virtual void OnSystemPause(bool paused)
    {
    }

    protected internal virtual void OnSceneLoaded(Scene scene)
    {
    }

    /// <summary>Another collider started to overlap a trigger that this object or the other one carries.</summary>
    protected internal virtual void OnTriggerEnter(SceneObject other)
    {
    }

    protected internal virtual void OnDestroyed()
    {
    }

    /// <summary>
    /// Called twice ahead of this component's turn in the per-frame walk, so a crowd's components
    /// can ask for what their <see cref="OnFrame"/> will read (see <see cref="PrefetchObject"/>)
    /// while the ones before them run: first (<paramref name="near"/> false) four places ahead, when
    /// the component itself has been asked for, then two places ahead, when what the first call
    /// asked for has had time to arrive and can be read for the next level. A hint only: it must work
    /// in any state (before its start, disabled, destroyed) and change nothing.
    /// </summary>
    protected internal virtual void PrefetchFrame(bool near)
    {
    }

    /// <summary>Asks the processor for an object's first <paramref name="lines"/> cache lines ahead of use; null asks for nothing.</summary>
    protected static void PrefetchObject(object? target, int lines = 1) => Prefetch.Object(target, lines);

    /// <summary>Asks for the corners and leg lengths of an agent's path ahead of reading its remaining distance.</summary>
    protected static void PrefetchPath(NavigationAgent? agent) => agent?.PrefetchPath();

    /// <summary>Asks for an animator's parameter values ahead of setting or reading one; once the animator itself has been asked for.</summary>
    protected static void PrefetchParameters(Animator? animator) => animator?.FetchParameters();

    /// <summary>Called on each component of a tree about to be copied by instantiate, before any of the tree's fields are taken.</summary>
    internal virtual void OnCopying()
    {
    }

    /// <summary>Called on a copy made by instantiate, after its fields were copied from the template's component.</summary>
    protected internal virtual void OnCopied(Component source)
    {
    }

    public T? GetComponent<T>()
        where T : class => Object.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => Object.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => Object.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => Object.GetComponentInParent<T>();

    public bool CompareTag(string tag) => Object.CompareTag(tag);

    /// <summary>Starts a routine; its first segment runs before this returns.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        Object.MayRunRoutines = true;
        return Runtime.Routines.Start(this, routine);
    }

    /// <summary>
    /// Starts a routine that nobody needs to stop by handle; the engine reuses its record, so a body
    /// that is itself reused makes the start allocate nothing.
    /// </summary>
    public void RunRoutine(IEnumerator routine)
    {
        Object.MayRunRoutines = true;
        Runtime.Routines.Run(this, routine);
    }

    public void StopRoutine(Routine? routine) => Runtime.Routines.Stop(routine);

    public void StopAllRoutines() => Runtime.Routines.StopAll(this);

    /// <summary>Calls the named callable method of this component after a delay of scaled seconds.</summary>
    public void CallLater(string method, float delay) => Runtime.Calls.Schedule(this, method, delay);

    public bool IsCallPending(string method) => Runtime.Calls.IsPending(this, method);

    public void CancelCalls(string? method = null) => Runtime.Calls.Cancel(this, method);

    /// <summary>Destroys this component alone at the end of the frame.</summary>
    public void DestroySelf() => Runtime.DestroyComponent(this);

    public override string ToString() => owner is null ? GetType().Name : $"{owner.Name} ({GetType().Name})";
}
