using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

/// <summary>The six body parts of a benchmark character, as offsets from its feet.</summary>
internal static class BenchCharacter
{
    public static readonly (PrimitiveShape Shape, Vector3 Offset, Vector3 Scale, Color Color)[] Parts =
    {
        (PrimitiveShape.Capsule, new Vector3(0f, 1.1f, 0f), new Vector3(0.6f, 0.45f, 0.4f), new Color(0.7f, 0.2f, 0.2f)),
        (PrimitiveShape.Sphere, new Vector3(0f, 1.75f, 0f), new Vector3(0.4f), new Color(0.95f, 0.8f, 0.65f)),
        (PrimitiveShape.Cylinder, new Vector3(-0.42f, 1.15f, 0f), new Vector3(0.16f, 0.3f, 0.16f), new Color(0.95f, 0.8f, 0.65f)),
        (PrimitiveShape.Cylinder, new Vector3(0.42f, 1.15f, 0f), new Vector3(0.16f, 0.3f, 0.16f), new Color(0.95f, 0.8f, 0.65f)),
        (PrimitiveShape.Cylinder, new Vector3(-0.16f, 0.4f, 0f), new Vector3(0.2f, 0.4f, 0.2f), new Color(0.2f, 0.25f, 0.5f)),
        (PrimitiveShape.Cylinder, new Vector3(0.16f, 0.4f, 0f), new Vector3(0.2f, 0.4f, 0.2f), new Color(0.2f, 0.25f, 0.5f)),
    };

    /// <summary>Feet positions of n characters on a grid in front of the camera, all in view.</summary>
    public static Vector3 Position(int index, int count)
    {
        int columns = (int)MathF.Ceiling(MathF.Sqrt(count * 1.6f));
        int row = index / columns;
        int column = index % columns;
        return new Vector3((column - (columns - 1) * 0.5f) * 1.3f, 0f, 6f + row * 1.5f);
    }
}
