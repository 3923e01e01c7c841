namespace MarketBrawl.Engine;

/// <summary>
/// Plays a controller on its object: keeps the parameter values, advances the current state by
/// scaled time (nothing happens while that time stands still), takes transitions, fires clip events
/// on the object's components, tells state behaviours of each entry and applies property curves.
/// Parameters are addressed by name or, cheaper, by the id <see cref="ParameterId"/> gives;
/// an unknown parameter is ignored with one warning.
/// </summary>
public sealed partial class Animator : Component
{
    private const int MaxLoopsPerStep = 1000;

    private AnimatorController? controller;
    private float[] values = Array.Empty<float>();
    private AnimatorState? current;
    private float currentTime;
    private bool currentFresh;
    private AnimatorState? next;
    private float nextTime;
    private bool nextFresh;
    private float transitionDuration;
    private float transitionElapsed;
    private AnimationEventInfo? eventInfo;
    private HashSet<int> warned = new();
    private HashSet<string> warnedEvents = new(StringComparer.Ordinal);
    private Dictionary<PropertyCurve, Component?> curveTargets = new(ReferenceEqualityComparer.Instance);
    private List<CurveSample> curveSamples = new();
    private float speedScale = 1f;

    // Bumped whenever a parameter's value changes, so transitions whose conditions all failed for a
    // state need not be tested again until a value they could read has changed.
    private int parameterStamp;
    private AnimatorState? quietState;
    private int quietStamp;
    private int quietShape;

    // Most animators have one follower (their rig); more go in the list.
    private IAnimatorFollower? follower;
    private List<IAnimatorFollower>? moreFollowers;

    /// <summary>The stable id of a parameter or state name (a 32-bit FNV-1a hash of its characters).</summary>
    public static int ParameterId(string name)
    {
        unchecked
        {
            uint hash = 2166136261;
            foreach (char c in name)
            {
                hash = (hash ^ (uint)(c & 0xFF)) * 16777619u;
                hash = (hash ^ (uint)(c >> 8)) * 16777619u;
            }

            return (int)hash;
        }
    }

    /// <summary>Setting a controller resets parameters to their defaults and starts over in the default state.</summary>
    public AnimatorController? Controller
    {
        get => controller;
        set
        {
            Changing();
            controller = value;
            values = new float[value?.Parameters.Count ?? 0];
            if (value is not null)
            {
                for (int i = 0; i < values.Length; i++)
                {
                    values[i] = value.Parameters[i].DefaultValue;
                }
            }

            current = null;
            next = null;
            quietState = null;
            parameterStamp++;
            curveTargets.Clear();
        }
    }

    /// <summary>A multiplier on every state's speed.</summary>
    public float Speed
    {
        get => speedScale;
        set
        {
            Changing();
            speedScale = value;
        }
    }

    public AnimatorState? CurrentState
    {
        get
        {
            Looking();
            return current;
        }
    }

    /// <summary>The current state's normalised time (loops in the integer part).</summary>
    public float NormalizedTime
    {
        get
        {
            Looking();
            return currentTime;
        }
    }

    public AnimatorState? NextState
    {
        get
        {
            Looking();
            return next;
        }
    }

    /// <summary>The next state's normalised time during a transition; 0 when none.</summary>
    public float NextNormalizedTime
    {
        get
        {
            Looking();
            return next is null ? 0f : nextTime;
        }
    }

    public bool IsInTransition
    {
        get
        {
            Looking();
            return next is not null;
        }
    }

    /// <summary>0..1 through the transition in progress; 0 when none.</summary>
    public float TransitionProgress
    {
        get
        {
            Looking();
            return next is null || transitionDuration <= 0f ? 0f : MathX.Clamp01(transitionElapsed / transitionDuration);
        }
    }

    public AnimatorStateView CurrentStateView
    {
        get
        {
            Looking();
            return current is null ? default : new AnimatorStateView(current, currentTime, LengthOf(current), SpeedOf(current));
        }
    }

    public AnimatorStateView NextStateView
    {
        get
        {
            Looking();
            return next is null ? default : new AnimatorStateView(next, nextTime, LengthOf(next), SpeedOf(next));
        }
    }

    public bool HasParameter(string name) => HasParameter(ParameterId(name));

    public bool HasParameter(int id) => controller is not null && controller.IndexOf(id) >= 0;

    public void SetFloat(string name, float value) => SetFloat(ParameterId(name), value);

    public void SetFloat(int id, float value) => Write(id, value, AnimatorParameterKind.Float);

    public float GetFloat(string name) => GetFloat(ParameterId(name));

    public float GetFloat(int id)
    {
        Looking();
        return Read(id);
    }

    public void SetInt(string name, int value) => SetInt(ParameterId(name), value);

    public void SetInt(int id, int value) => Write(id, value, AnimatorParameterKind.Int);

    public int GetInt(string name) => GetInt(ParameterId(name));

    public int GetInt(int id) => (int)GetFloat(id);

    public void SetBool(string name, bool value) => SetBool(ParameterId(name), value);

    public void SetBool(int id, bool value) => Write(id, value ? 1f : 0f, AnimatorParameterKind.Bool);

    public bool GetBool(string name) => GetBool(ParameterId(name));

    public bool GetBool(int id) => GetFloat(id) != 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken.</summary>
    public void SetTrigger(string name) => SetTrigger(ParameterId(name));

    public void SetTrigger(int id) => Write(id, 1f, AnimatorParameterKind.Trigger);

    public void ResetTrigger(string name) => ResetTrigger(ParameterId(name));

    public void ResetTrigger(int id) => Write(id, 0f, AnimatorParameterKind.Trigger);

    /// <summary>Switches to the named state at once, at the given normalised time; an unknown name is a warning.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        Changing();
        var state = controller?.FindState(stateName);
        if (state is null)
        {
            Log.Warning($"{this}: no state '{Log.Escape(stateName)}' to play.");
            return;
        }

        next = null;
        Enter(state, out current, out currentFresh);
        currentTime = normalizedTime;
    }

    /// <summary>Adds something told after each of this animator's steps; adding one twice adds it once.</summary>
    public void AddFollower(IAnimatorFollower added)
    {
        ArgumentNullException.ThrowIfNull(added);
        Changing();
        if (ReferenceEquals(follower, added) || (moreFollowers is not null && moreFollowers.Contains(added)))
        {
            return;
        }

        if (follower is null)
        {
            follower = added;
        }
        else
        {
            (moreFollowers ??= new List<IAnimatorFollower>()).Add(added);
        }
    }

    public void RemoveFollower(IAnimatorFollower removed)
    {
        Changing();
        if (ReferenceEquals(follower, removed))
        {
            follower = null;
            if (moreFollowers is { Count: > 0 })
            {
                follower = moreFollowers[0];
                moreFollowers.RemoveAt(0);
            }
        }
        else
        {
            moreFollowers?.Remove(removed);
        }
    }

    protected internal override void OnEnabled()
    {
        Changing();
        Runtime.Animation.Register(this);
    }

    protected internal override void OnDisabled()
    {
        Changing();
        Runtime.Animation.Unregister(this);
    }

    protected internal override void OnCopied(Component source)
    {
        CopiedWhileAhead((Animator)source);
        // Each copy has its own caches; the template's point at the template's objects. The event
        // record is made here, with the copy, so the copy's first event allocates nothing.
        eventInfo = new AnimationEventInfo(this);
        warned = new HashSet<int>();
        warnedEvents = new HashSet<string>(StringComparer.Ordinal);
        curveTargets = new Dictionary<PropertyCurve, Component?>(ReferenceEqualityComparer.Instance);
        curveSamples = new List<CurveSample>();
        // The source's followers belong to the source; the copy's own sign up when they start.
        follower = null;
        moreFollowers = null;
    }

    /// <summary>One step of the given scaled seconds, then the followers are told; the animation stage calls it.</summary>
    internal void Advance(float delta)
    {
        Step(delta);
        TellFollowers();
    }

    private void TellFollowers()
    {
        if (follower is null)
        {
            return;
        }

        follower.AnimatorStepped(this);
        if (moreFollowers is { } more)
        {
            for (int i = 0; i < more.Count; i++)
            {
                more[i].AnimatorStepped(this);
            }
        }
    }

    private void Step(float delta)
    {
        if (controller is null)
        {
            return;
        }

        if (current is null)
        {
            if (guarded)
            {
                // The first entry may tell behaviours: on the main thread, in order.
                aborted = true;
                return;
            }

            var start = controller.DefaultState;
            if (start is null)
            {
                return;
            }

            currentTime = 0f;
            Enter(start, out current, out currentFresh);
            if (current is null)
            {
                return;
            }
        }

        if (!(delta > 0f))
        {
            return;
        }

        float currentPrevious = currentTime;
        currentTime += delta * SpeedOf(current) / LengthOf(current);
        float weight = 1f;
        float nextPrevious = 0f;
        if (next is not null)
        {
            nextPrevious = nextTime;
            nextTime += delta * SpeedOf(next) / LengthOf(next);
            transitionElapsed += delta;
            weight = 1f - MathX.Clamp01(transitionElapsed / transitionDuration);
        }

        var playing = current;
        var entering = next;
        bool playingFresh = currentFresh;
        bool enteringFresh = nextFresh;
        currentFresh = false;
        nextFresh = false;
        FireEvents(playing, currentPrevious, currentTime, playingFresh, weight);
        if (entering is not null)
        {
            FireEvents(entering, nextPrevious, nextTime, enteringFresh, 1f - weight);
        }

        if (aborted)
        {
            return;
        }

        // An event handler may have switched states through Play; the rest of this step is then moot.
        if (!ReferenceEquals(playing, current) || !ReferenceEquals(entering, next))
        {
            return;
        }

        if (next is not null && transitionElapsed >= transitionDuration)
        {
            current = next;
            currentTime = nextTime;
            currentPrevious = nextPrevious;
            next = null;
        }

        if (next is null)
        {
            TryTransitions(currentPrevious);
        }

        ApplyCurves();
    }

    private void Enter(AnimatorState state, out AnimatorState? slot, out bool fresh)
    {
        slot = state;
        fresh = true;
        var behaviours = state.Behaviours;
        if (behaviours.Count == 0)
        {
            return;
        }

        if (guarded)
        {
            aborted = true;
            return;
        }

        var view = new AnimatorStateView(state, 0f, LengthOf(state), SpeedOf(state));
        for (int i = 0; i < behaviours.Count; i++)
        {
            try
            {
                behaviours[i].OnStateEntered(this, view, 0);
            }
            catch (Exception ex) when (!Runtime.RethrowExceptions)
            {
                Log.Error($"{this}: state behaviour of '{state.Name}' failed: {ex}");
            }
        }
    }

    private float SpeedOf(AnimatorState state)
    {
        float speed = state.Speed * Speed;
        if (state.SpeedParameterId != 0)
        {
            speed *= Read(state.SpeedParameterId);
        }

        return speed;
    }

    private float LengthOf(AnimatorState state)
    {
        if (state.Clip is { } clip)
        {
            return clip.Length;
        }

        if (state.BlendTree is { Children.Count: > 0 } tree)
        {
            Span<float> weights = stackalloc float[tree.Children.Count];
            tree.ComputeWeights(Read(tree.ParameterId), weights);
            float length = 0f;
            for (int i = 0; i < weights.Length; i++)
            {
                length += weights[i] * tree.Children[i].Clip.Length;
            }

            return length > 0f ? length : 1f;
        }

        return 1f;
    }

    private void FireEvents(AnimatorState state, float from, float to, bool fromStart, float weight)
    {
        if (to <= from)
        {
            return;
        }

        if (state.Clip is { } clip)
        {
            FireClipEvents(clip, from, to, fromStart, weight);
        }
        else if (state.BlendTree is { Children.Count: > 0 } tree)
        {
            Span<float> weights = stackalloc float[tree.Children.Count];
            tree.ComputeWeights(Read(tree.ParameterId), weights);
            for (int i = 0; i < weights.Length; i++)
            {
                if (weights[i] > 0f)
                {
                    FireClipEvents(tree.Children[i].Clip, from, to, fromStart, weight * weights[i]);
                }
            }
        }
    }

    private void FireClipEvents(AnimationClip clip, float from, float to, bool fromStart, float weight)
    {
        var events = clip.Events;
        if (events.Count == 0)
        {
            return;
        }

        // Loop k covers normalised times k..k+1; a clip that does not loop only has loop 0.
        int firstLoop = (int)MathF.Floor(from);
        int lastLoop = clip.Loop ? (int)MathF.Floor(to) : 0;
        if (lastLoop - firstLoop > MaxLoopsPerStep)
        {
            firstLoop = lastLoop - MaxLoopsPerStep;
        }

        for (int loop = Math.Max(0, firstLoop); loop <= lastLoop; loop++)
        {
            for (int i = 0; i < events.Count; i++)
            {
                var e = events[i];
                float at = loop + e.NormalizedTime;
                bool inside = (at > from || (fromStart && at >= from)) && at <= to;
                if (inside)
                {
                    if (guarded)
                    {
                        // Receivers may touch anything: the main thread delivers, in order.
                        aborted = true;
                        return;
                    }

                    Deliver(clip, e, weight);
                }
            }
        }
    }

    private void Deliver(AnimationClip clip, ClipEvent e, float weight)
    {
        var info = eventInfo ??= new AnimationEventInfo(this);
        info.Animator = this;
        info.Clip = clip;
        info.Event = e;
        info.Weight = weight;
        if (!Runtime.Calls.SendToObject(Object, e.FunctionName, info) && warnedEvents.Add(e.FunctionName))
        {
            Log.Warning($"{this}: animation event '{Log.Escape(e.FunctionName)}' of clip '{Log.Escape(clip.Name)}' has no receiver.");
        }
    }

    private float Read(int id)
    {
        int index = Slot(id);
        if (index < 0)
        {
            WarnUnknown(id, null);
            return 0f;
        }

        return values[index];
    }

    private void Write(int id, float value, AnimatorParameterKind kind)
    {
        Changing();
        int index = Slot(id);
        if (index < 0)
        {
            WarnUnknown(id, null);
            return;
        }

        var declared = controller!.KindAt(index);
        if (declared != kind && !(declared is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger && kind is AnimatorParameterKind.Bool or AnimatorParameterKind.Trigger))
        {
            if (warned.Add(id ^ 0x5bd1e995))
            {
                Log.Warning($"{this}: parameter '{Log.Escape(controller.Parameters[index].Name)}' is a {declared}, not a {kind}; ignored.");
            }

            return;
        }

        float stored = declared == AnimatorParameterKind.Int ? MathF.Truncate(value) : value;
        if (BitConverter.SingleToInt32Bits(stored) != BitConverter.SingleToInt32Bits(values[index]))
        {
            values[index] = stored;
            parameterStamp++;
        }
    }

    /// <summary>The parameter's index, with room made for parameters the controller gained after it was set.</summary>
    private int Slot(int id)
    {
        if (controller is null)
        {
            return -1;
        }

        int index = controller.IndexOf(id);
        if (index >= values.Length)
        {
            if (guarded)
            {
                aborted = true;
                return -1;
            }

            int old = values.Length;
            Array.Resize(ref values, controller.Parameters.Count);
            for (int i = old; i < values.Length; i++)
            {
                values[i] = controller.Parameters[i].DefaultValue;
            }

            parameterStamp++;
        }

        return index;
    }

    private void WarnUnknown(int id, string? name)
    {
        if (guarded)
        {
            aborted = true;
            return;
        }

        if (warned.Add(id))
        {
            string label = name is null ? "id " + id.ToString(System.Globalization.CultureInfo.InvariantCulture) : "'" + Log.Escape(name) + "'";
            Log.Warning($"{this}: no parameter {label}; ignored.");
        }
    }
}
