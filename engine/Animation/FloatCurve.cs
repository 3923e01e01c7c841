namespace MarketBrawl.Engine;

/// <summary>A value over time, straight lines between keys, held flat before the first key and after the last.</summary>
public sealed class FloatCurve
{
    private readonly CurveKey[] keys;

    /// <summary>Keys in any order; they are sorted by time.</summary>
    public FloatCurve(params CurveKey[] keys)
    {
        if (keys.Length == 0)
        {
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        }

        this.keys = (CurveKey[])keys.Clone();
        Array.Sort(this.keys, static (a, b) => a.Time.CompareTo(b.Time));
    }

    public IReadOnlyList<CurveKey> Keys => keys;

    /// <summary>A straight line from one value to another over a duration.</summary>
    public static FloatCurve Linear(float startTime, float startValue, float endTime, float endValue) =>
        new(new CurveKey(startTime, startValue), new CurveKey(endTime, endValue));

    public float Evaluate(float time)
    {
        if (time <= keys[0].Time)
        {
            return keys[0].Value;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (time < keys[i].Time)
            {
                var a = keys[i - 1];
                var b = keys[i];
                float span = b.Time - a.Time;
                return span <= 0f ? b.Value : a.Value + (b.Value - a.Value) * ((time - a.Time) / span);
            }
        }

        return keys[^1].Value;
    }
}
