namespace MarketBrawl.Engine;

/// <summary>
/// A curve of a clip bound to a property of an object: the animator's own object when
/// <see cref="Path"/> is empty, otherwise the descendant found by that path of child names ("Panel/Icon").
/// </summary>
public sealed class PropertyCurve
{
    public PropertyCurve(string path, CurveProperty property, FloatCurve curve)
    {
        Path = path;
        Property = property;
        Curve = curve;
    }

    public string Path { get; }

    public CurveProperty Property { get; }

    public FloatCurve Curve { get; }
}
