using System.Numerics;

namespace MarketBrawl.Desktop;

/// <summary>One scattered terrain detail object.</summary>
internal struct DetailInstance
{
    public Matrix4x4 Model;

    public Vector4 Color;

    public Vector3 Position;

    /// <summary>Sway phase, so neighbouring tufts do not move in step.</summary>
    public float Phase;
}
