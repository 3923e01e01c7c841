namespace MarketBrawl.Engine;

/// <summary>The active animators, advanced once per frame by scaled time after navigation.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator> animators = new();

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    public int ActiveCount => animators.Count;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator) => animators.Remove(animator);

    internal void Step()
    {
        float delta = runtime.Clock.ScaledDelta;
        // Animators enabled during the step (by an event or a behaviour) start next frame.
        int count = animators.Count;
        for (int i = 0; i < count && i < animators.Count; i++)
        {
            var animator = animators[i];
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
