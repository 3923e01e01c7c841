namespace MarketBrawl.Engine;

/// <summary>
/// A controller's count of changes to its shape: a parameter or a transition added, a transition's
/// conditions or exit time changed. Animators that remember "nothing can pass in this state" forget it
/// when it moves. Controllers are built up front, so in play it stands still.
/// </summary>
internal sealed class TransitionShape
{
    /// <summary>The controller's states, which gather their exit-time transitions together.</summary>
    public List<AnimatorState> States { get; } = new();

    public int Stamp { get; private set; }

    public void Changed()
    {
        Stamp++;
        ControllerEdits.Note();
    }
}
