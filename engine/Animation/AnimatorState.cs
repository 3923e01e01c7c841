namespace MarketBrawl.Engine;

/// <summary>A state of a controller: a clip or a 1D blend tree (or neither), its speed, its outgoing transitions and behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorTransition> transitions = new();
    private readonly List<StateBehaviour> behaviours = new();

    private readonly TransitionShape shape;

    internal AnimatorState(string name, AnimationClip? clip, BlendTree1D? tree, TransitionShape shape)
    {
        this.shape = shape;
        shape.States.Add(this);
        Name = name;
        NameId = Animator.ParameterId(name);
        Clip = clip;
        BlendTree = tree;
    }

    public string Name { get; }

    public int NameId { get; }

    public AnimationClip? Clip { get; }

    public BlendTree1D? BlendTree { get; }

    /// <summary>Playback speed of the state.</summary>
    public float Speed
    {
        get => speed;
        set
        {
            speed = value;
            ControllerEdits.Note();
        }
    }

    private float speed = 1f;

    /// <summary>A float parameter multiplied into the speed, or null.</summary>
    public string? SpeedParameter
    {
        get => speedParameter;
        set
        {
            speedParameter = value;
            ControllerEdits.Note();
            SpeedParameterId = value is null ? 0 : Animator.ParameterId(value);
        }
    }

    internal int SpeedParameterId { get; private set; }

    public IReadOnlyList<AnimatorTransition> Transitions => transitions;

    public IReadOnlyList<StateBehaviour> Behaviours => behaviours;

    /// <summary>Whether the motion loops: the clip's flag, or the first clip's for a blend tree; a state without motion does not.</summary>
    public bool IsLooping => Clip?.Loop ?? (BlendTree is { Children.Count: > 0 } tree && tree.Children[0].Clip.Loop);

    private string? speedParameter;

    // The transitions with an exit time, gathered again after any change of a controller's shape.
    private AnimatorTransition[] exitTimeTransitions = Array.Empty<AnimatorTransition>();
    private int exitTimeShape = -1;

    /// <summary>Whether <see cref="ExitTimeTransitions"/> is gathered for the controller's present shape (reading it then writes nothing).</summary>
    internal bool ExitTimeTransitionsKnown => exitTimeShape == shape.Stamp;

    /// <summary>The outgoing transitions that wait for an exit time, in their order.</summary>
    internal AnimatorTransition[] ExitTimeTransitions
    {
        get
        {
            if (shape.Stamp != exitTimeShape)
            {
                if (exitTimeShape < 0)
                {
                    // The first asker gathers the lists of every state never gathered yet: a state first
                    // reached mid-run then finds its own made. Gathering again after a change allocates
                    // only when that state's own list changed.
                    var states = shape.States;
                    for (int i = 0; i < states.Count; i++)
                    {
                        if (states[i].exitTimeShape < 0)
                        {
                            states[i].GatherExitTimeTransitions();
                        }
                    }
                }

                if (shape.Stamp != exitTimeShape)
                {
                    GatherExitTimeTransitions();
                }
            }

            return exitTimeTransitions;
        }
    }

    private void GatherExitTimeTransitions()
    {
        exitTimeTransitions = GatherExitTimeTransitions(exitTimeTransitions);
        exitTimeShape = shape.Stamp;
    }

    private AnimatorTransition[] GatherExitTimeTransitions(AnimatorTransition[] kept)
    {
        int count = 0;
        bool same = true;
        for (int i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].HasExitTime)
            {
                same &= count < kept.Length && ReferenceEquals(kept[count], transitions[i]);
                count++;
            }
        }

        if (same && count == kept.Length)
        {
            return kept;
        }

        var gathered = new AnimatorTransition[count];
        count = 0;
        for (int i = 0; i < transitions.Count; i++)
        {
            if (transitions[i].HasExitTime)
            {
                gathered[count++] = transitions[i];
            }
        }

        return gathered;
    }

    public AnimatorTransition AddTransition(AnimatorState destination)
    {
        var transition = new AnimatorTransition(destination, shape);
        transitions.Add(transition);
        return transition;
    }

    public AnimatorState AddBehaviour(StateBehaviour behaviour)
    {
        behaviours.Add(behaviour);
        ControllerEdits.Note();
        return this;
    }

    public override string ToString() => Name;
}
