namespace MarketBrawl.Engine;

/// <summary>
/// The runtime's time. Scaled time stands still at time scale 0; real time always runs. A change of
/// the time scale applies from the next frame.
/// </summary>
public sealed class GameClock
{
    public const float FixedStep = 0.02f;
    public const float MaxFrameDelta = 1f / 3f;
    internal const int MaxFixedStepsPerFrame = 5;

    private float timeScale = 1f;
    private float frameScale = 1f;
    private double fixedAccumulator;

    /// <summary>The time scale for frames to come; 0 freezes scaled time.</summary>
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = float.IsFinite(value) && value >= 0f ? value : 0f;
    }

    /// <summary>Scaled seconds of this frame (the fixed step length inside a fixed step).</summary>
    public float Delta => InFixedStep ? FixedDelta : ScaledDelta;

    public float ScaledDelta { get; private set; }

    public float UnscaledDelta { get; private set; }

    public float FixedDelta => FixedStep;

    /// <summary>Scaled seconds since start, kept as a double.</summary>
    public double GameTimeExact { get; private set; }

    public float GameTime => (float)GameTimeExact;

    /// <summary>Unscaled seconds since start.</summary>
    public double RealTimeExact { get; private set; }

    public float RealTime => (float)RealTimeExact;

    public long FrameCount { get; private set; }

    public bool InFixedStep { get; internal set; }

    /// <summary>The time scale in force during this frame.</summary>
    public float FrameTimeScale => frameScale;

    internal void BeginFrame(float unscaledDelta)
    {
        if (!float.IsFinite(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        UnscaledDelta = MathF.Min(unscaledDelta, MaxFrameDelta);
        frameScale = timeScale;
        ScaledDelta = UnscaledDelta * frameScale;
        GameTimeExact += ScaledDelta;
        RealTimeExact += UnscaledDelta;
        FrameCount++;
        fixedAccumulator += ScaledDelta;
    }

    /// <summary>How many fixed steps this frame owes; leftover beyond the cap is dropped so a slow frame cannot snowball.</summary>
    internal int TakeFixedSteps()
    {
        int steps = 0;
        while (fixedAccumulator >= FixedStep - 1e-9 && steps < MaxFixedStepsPerFrame)
        {
            fixedAccumulator -= FixedStep;
            steps++;
        }

        if (steps == MaxFixedStepsPerFrame && fixedAccumulator >= FixedStep)
        {
            fixedAccumulator = 0;
        }

        return steps;
    }
}
