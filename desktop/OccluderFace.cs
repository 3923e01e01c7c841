using System.Numerics;

namespace MarketBrawl.Desktop;

/// <summary>A face of an occluding box on screen: its corners in order around (pixels), its farthest depth and its rows' span.</summary>
internal struct OccluderFace
{
    public Vector2 A;

    public Vector2 B;

    public Vector2 C;

    public Vector2 D;

    /// <summary>The farthest eye depth of its corners.</summary>
    public float Far;

    public float MinY;

    public float MaxY;
}
