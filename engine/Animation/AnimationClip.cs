namespace MarketBrawl.Engine;

/// <summary>
/// A logical clip: a length, a loop flag, events at normalised times and property curves. It holds
/// no pose; the renderer poses procedural characters from the state and its normalised time.
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipEvent> events = new();
    private readonly List<PropertyCurve> curves = new();

    public AnimationClip(string name, float length, bool loop = false)
    {
        if (!(length > 0f) || float.IsInfinity(length))
        {
            throw new ArgumentOutOfRangeException(nameof(length), "A clip lasts a positive, finite time.");
        }

        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Seconds at speed 1.</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<ClipEvent> Events => events;

    public IReadOnlyList<PropertyCurve> Curves => curves;

    public AnimationClip AddEvent(float normalizedTime, string functionName)
    {
        events.Add(new ClipEvent(normalizedTime, functionName));
        ControllerEdits.Note();
        return this;
    }

    public AnimationClip AddEvent(ClipEvent clipEvent)
    {
        events.Add(clipEvent);
        ControllerEdits.Note();
        return this;
    }

    public AnimationClip AddCurve(string path, CurveProperty property, FloatCurve curve)
    {
        curves.Add(new PropertyCurve(path, property, curve));
        ControllerEdits.Note();
        return this;
    }

    public override string ToString() => Name;
}
