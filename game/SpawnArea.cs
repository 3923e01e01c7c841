using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The spawn area both spawners draw from: the surface's position ± 3 × its size, snapped to the mesh.</summary>
internal static class SpawnArea
{
    /// <summary>One draw in the area; false when the navigation mesh has no point within 1 unit of it.</summary>
    public static bool TryDrawPoint(Runtime runtime, NavigationSurface surface, out Vector3 point)
    {
        var center = surface.Transform.Position;
        var size = surface.Size;
        float x = runtime.Random.Range(center.X - 3f * size.X, center.X + 3f * size.X);
        float z = runtime.Random.Range(center.Z - 3f * size.Z, center.Z + 3f * size.Z);
        if (runtime.Navigation.SamplePosition(new Vector3(x, center.Y, z), 1f, NavigationAreas.All, out var hit))
        {
            point = hit.Position;
            return true;
        }

        point = default;
        return false;
    }
}
