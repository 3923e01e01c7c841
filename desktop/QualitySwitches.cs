using System.Globalization;
using MarketBrawl.Engine;
using MarketBrawl.Quality;

namespace MarketBrawl.Desktop;

/// <summary>
/// The measuring switches at work: pins the tuner's level with its automatic level off, forces quality
/// settings after the tuner has written its own (late in the frame, before the render), and writes the
/// tuner's level once a real second as "seconds,level" lines. Kept across scene loads.
/// </summary>
public sealed class QualitySwitches : Component
{
    private readonly char[] line = new char[64];
    private Qorvi? tuner;
    private double nextTrace;

    /// <summary>The level to hold the tuner at; null leaves the tuner alone.</summary>
    public float? FixedLevel { get; set; }

    public QualityOverride[] Overrides { get; set; } = Array.Empty<QualityOverride>();

    /// <summary>Where the level trace goes; null writes none. The component owns and closes it.</summary>
    public TextWriter? Trace { get; set; }

    // Before the first frame's tuner runs, so not even one automatic step moves or saves the level.
    protected internal override void OnStart() => HoldLevel();

    protected internal override void OnLateFrame()
    {
        HoldLevel();

        var quality = Runtime.Quality;
        for (int i = 0; i < Overrides.Length; i++)
        {
            Overrides[i].ApplyTo(quality);
        }

        double now = Time.RealTimeExact;
        if (Trace is { } trace && tuner is not null && now >= nextTrace)
        {
            nextTrace = Math.Floor(now) + 1.0;
            var span = line.AsSpan();
            now.TryFormat(span, out int n, "0.00", CultureInfo.InvariantCulture);
            span[n++] = ',';
            tuner.currentLevel.TryFormat(span[n..], out int m, "0.0000", CultureInfo.InvariantCulture);
            n += m;
            span[n++] = '\n';
            trace.Write(span[..n]);
        }
    }

    protected internal override void OnDestroyed() => Close();

    private void HoldLevel()
    {
        if (tuner is null || tuner.IsGone)
        {
            tuner = Runtime.Objects.FindOfType<Qorvi>(includeInactive: true);
        }

        if (tuner is not null && FixedLevel is { } level)
        {
            tuner.autoLevel = false;
            tuner.currentLevel = level;
        }
    }

    /// <summary>Flushes and closes the trace.</summary>
    public void Close()
    {
        Trace?.Dispose();
        Trace = null;
    }
}
