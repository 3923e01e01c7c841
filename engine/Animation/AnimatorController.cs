namespace MarketBrawl.Engine;

/// <summary>
/// A state machine built in code and shared by the animators that use it: parameters, states,
/// transitions between them and from any state. The first state added is the default unless
/// <see cref="DefaultState"/> says otherwise. One layer.
/// </summary>
public sealed class AnimatorController
{
    private readonly List<AnimatorParameter> parameters = new();

    // Parameter ids hashed into a small open table (a quarter full at most), so a look-up is usually
    // one masked load: every animator of a crowd reads and writes several parameters a frame. Replaced
    // whole when a parameter is added, so an animator reading it on a worker sees one table or the other.
    private ParameterTable table = ParameterTable.Empty;
    private readonly List<AnimatorState> states = new();
    private readonly List<AnimatorTransition> anyState = new();

    public AnimatorController(string name = "controller") => Name = name;

    public string Name { get; }

    internal TransitionShape Shape { get; } = new();

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;

    public IReadOnlyList<AnimatorState> States => states;

    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;

    public AnimatorState? DefaultState
    {
        get => defaultState;
        set
        {
            defaultState = value;
            ControllerEdits.Note();
        }
    }

    private AnimatorState? defaultState;

    public AnimatorController AddFloat(string name, float value = 0f) => AddParameter(name, AnimatorParameterKind.Float, value);

    public AnimatorController AddInt(string name, int value = 0) => AddParameter(name, AnimatorParameterKind.Int, value);

    public AnimatorController AddBool(string name, bool value = false) => AddParameter(name, AnimatorParameterKind.Bool, value ? 1f : 0f);

    public AnimatorController AddTrigger(string name) => AddParameter(name, AnimatorParameterKind.Trigger, 0f);

    public AnimatorState AddState(string name, AnimationClip? clip = null) => Add(new AnimatorState(name, clip, null, Shape));

    public AnimatorState AddState(string name, BlendTree1D tree) => Add(new AnimatorState(name, null, tree, Shape));

    /// <summary>A transition that may be taken whatever state plays, tested before the state's own; it has no exit time.</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState destination)
    {
        var transition = new AnimatorTransition(destination, Shape);
        anyState.Add(transition);
        return transition;
    }

    public AnimatorState? FindState(string name)
    {
        foreach (var state in states)
        {
            if (state.Name == name)
            {
                return state;
            }
        }

        return null;
    }

    /// <summary>The index of a parameter in <see cref="Parameters"/>, or -1.</summary>
    public int IndexOf(int id) => table.IndexOf(id);

    /// <summary>The kind of the parameter at <paramref name="index"/> in <see cref="Parameters"/>.</summary>
    internal AnimatorParameterKind KindAt(int index) => table.Kinds[index];

    private AnimatorController AddParameter(string name, AnimatorParameterKind kind, float value)
    {
        int id = Animator.ParameterId(name);
        if (table.IndexOf(id) >= 0)
        {
            throw new ArgumentException($"The controller already has a parameter '{name}' (or one whose id is the same).", nameof(name));
        }

        parameters.Add(new AnimatorParameter(name, id, kind, value));
        table = ParameterTable.Build(parameters);
        Shape.Changed();
        return this;
    }

    private AnimatorState Add(AnimatorState state)
    {
        states.Add(state);
        DefaultState ??= state;
        ControllerEdits.Note();
        return state;
    }
}
