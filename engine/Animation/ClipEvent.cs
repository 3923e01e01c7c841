namespace MarketBrawl.Engine;

/// <summary>
/// An event placed on a clip at a normalised time (0 start, 1 end): when playback passes it, the
/// animator calls the [Callable] method of that name on every component of its object.
/// </summary>
public sealed class ClipEvent
{
    public ClipEvent(float normalizedTime, string functionName)
    {
        if (float.IsNaN(normalizedTime) || normalizedTime < 0f || normalizedTime > 1f)
        {
            throw new ArgumentOutOfRangeException(nameof(normalizedTime), "An event sits between 0 and 1 of its clip.");
        }

        NormalizedTime = normalizedTime;
        FunctionName = functionName;
    }

    public float NormalizedTime { get; }

    public string FunctionName { get; }

    public float FloatParameter { get; init; }

    public int IntParameter { get; init; }

    public string StringParameter { get; init; } = string.Empty;
}
