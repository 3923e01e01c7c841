namespace MarketBrawl.Engine;

/// <summary>The active animators, advanced once per frame by scaled time after navigation.</summary>
public sealed class AnimationSystem
{
    private readonly Runtime runtime;
    private readonly List<Animator?> animators = new();
    private bool stepping;
    private bool compactNeeded;

    internal AnimationSystem(Runtime runtime) => this.runtime = runtime;

    public int ActiveCount => animators.Count;

    internal void Register(Animator animator)
    {
        if (!animators.Contains(animator))
        {
            animators.Add(animator);
        }
    }

    internal void Unregister(Animator animator)
    {
        if (!stepping)
        {
            animators.Remove(animator);
            return;
        }

        // An event or a behaviour switched an animator off mid-step: leave a gap so no later
        // animator shifts into a slot already passed and misses this frame.
        int index = animators.IndexOf(animator);
        if (index >= 0)
        {
            animators[index] = null;
            compactNeeded = true;
        }
    }

    internal void Step()
    {
        float delta = runtime.Clock.ScaledDelta;
        // Animators enabled during the step (by an event or a behaviour) start next frame.
        int count = animators.Count;
        stepping = true;
        try
        {
            for (int i = 0; i < count; i++)
            {
                var animator = animators[i];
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
        finally
        {
            stepping = false;
            if (compactNeeded)
            {
                compactNeeded = false;
                animators.RemoveAll(static a => a is null);
            }
        }
    }
}
