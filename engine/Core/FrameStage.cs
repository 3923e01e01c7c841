namespace MarketBrawl.Engine;

/// <summary>The parts of a frame a <see cref="FrameTimeline"/> tells apart, in the order a frame runs them.</summary>
internal enum FrameStage
{
    /// <summary>Platform poll, input and the clock.</summary>
    PollAndTime,

    /// <summary>Fixed steps with their physics and trigger contacts.</summary>
    FixedSteps,

    /// <summary>Starts due and per-frame callbacks.</summary>
    StartsAndFrame,

    /// <summary>Delayed calls and routines.</summary>
    CallsAndRoutines,

    Navigation,

    Animation,

    /// <summary>Late-frame callbacks and the audio stage.</summary>
    LateFrameAndAudio,

    /// <summary>GUI passes and the backend's drawing.</summary>
    Render,

    /// <summary>Deferred destroys, a requested scene load and preference flushes.</summary>
    EndFrame,
}
