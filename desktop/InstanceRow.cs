using System.Numerics;

namespace MarketBrawl.Desktop;

/// <summary>
/// The part of an instance's data only the shader reads (where it stands and its colour), kept apart
/// from the draw state: the draws walk the state, and these rows are only copied into the upload.
/// </summary>
internal struct InstanceRow
{
    public Matrix4x4 Model;

    public Vector4 Color;
}
