using MarketBrawl.Engine;
using Qorvi2Api;

namespace MarketBrawl.Quality.Tests;

/// <summary>A headless runtime with one tuner and its API component on an object.</summary>
internal sealed class TunerRig
{
    public const float Frame = 1f / 64f;

    public TunerRig(Action<Qorvi>? beforeCreation = null, MemoryPreferenceStorage? storage = null)
    {
        Storage = storage ?? new MemoryPreferenceStorage();
        Host = new HeadlessHost(seed: 1, Storage, rethrow: true);

        // Built as a template first, so creation-time switches are in place when the tuner is created.
        var template = Runtime.CreateTemplate("Qorvi");
        var tuner = template.AddComponent<Qorvi>();
        beforeCreation?.Invoke(tuner);
        template.AddComponent<QorviApi>();
        var obj = Runtime.Instantiate(template);
        Tuner = obj.GetComponent<Qorvi>()!;
        Api = obj.GetComponent<QorviApi>()!;
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public MemoryPreferenceStorage Storage { get; }

    public Qorvi Tuner { get; }

    public QorviApi Api { get; }

    public QualitySettings Quality => Runtime.Quality;

    public MemoryLogSink Log => Host.Log;

    public void Step(float delta = Frame) => Host.Step(delta);

    public void Frames(int count, float delta = Frame) => Host.StepFrames(count, delta);

    /// <summary>Runs at a steady frame time, level held, until the smoothed frame time and the list hold exactly it.</summary>
    public void WarmUp(float delta = Frame)
    {
        bool auto = Tuner.autoLevel;
        Tuner.autoLevel = false;
        Frames(60, delta);
        Tuner.autoLevel = auto;
    }

    /// <summary>Holds the level and runs whole cycles so every setting follows it.</summary>
    public void HoldLevel(float level)
    {
        Tuner.autoLevel = false;
        Tuner.currentLevel = level;
        Frames(15 * 2);
    }
}
