using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>Projection of world points into a camera's viewport.</summary>
public static class Viewport
{
    /// <summary>
    /// x and y in 0..1 from the bottom left of the view, z the distance in front of the camera (negative behind).
    /// </summary>
    public static Vector3 WorldToViewport(Vector3 world, Vector3 cameraPosition, Quaternion cameraRotation, float verticalFovDegrees, float aspect)
    {
        var local = Vector3.Transform(world - cameraPosition, Quaternion.Inverse(cameraRotation));
        float depth = local.Z;
        float tanHalf = MathF.Tan(verticalFovDegrees * 0.5f * MathX.Deg2Rad);
        if (MathF.Abs(depth) < 1e-6f)
        {
            depth = depth < 0 ? -1e-6f : 1e-6f;
        }

        float x = local.X / (depth * tanHalf * aspect);
        float y = local.Y / (depth * tanHalf);
        return new Vector3(x * 0.5f + 0.5f, y * 0.5f + 0.5f, local.Z);
    }
}
