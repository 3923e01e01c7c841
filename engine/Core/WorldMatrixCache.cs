using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>A transform's world matrix and the version of the transform chain it was made from.</summary>
internal sealed class WorldMatrixCache
{
    public Matrix4x4 Matrix;

    public long Version = -1;
}
