namespace MarketBrawl.Engine;

/// <summary>The active animators, advanced once per frame by scaled time after navigation.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;

    // Each animator keeps its slot: a crowd's animators come and go one character at a time.
    private readonly SlotList<Animator> animators = new();

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    public int ActiveCount => animators.LiveCount;

    /// <summary>The active animators in the order they are advanced.</summary>
    internal IReadOnlyList<Animator> Active => animators;

    internal void Register(Animator animator) => animators.Add(animator);

    // An event or a behaviour that switches an animator off mid-step leaves a gap, so no later
    // animator shifts into a slot already passed and misses this frame.
    internal void Unregister(Animator animator) => animators.Remove(animator);

    internal void Step()
    {
        float delta = runtime.Clock.ScaledDelta;
        animators.CloseGaps();
        // Animators enabled during the step (by an event or a behaviour) start next frame.
        int count = animators.RawCount;
        for (int i = 0; i < count; i++)
        {
            var animator = animators.RawAt(i);
            if (animator is null)
            {
                continue;
            }

            try
            {
                animator.Advance(delta);
            }
            catch (Exception ex) when (!runtime.RethrowExceptions)
            {
                runtime.Log.Error($"{animator} failed: {ex}");
            }
        }
    }
}
