using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

internal sealed partial class SceneRenderer
{
    private readonly KeyedListSort<Light> lightOrder = new();

    /// <summary>
    /// The frame's point lights, nearest first by distance weighed against intensity. Each light's
    /// measure is worked out once rather than at every comparison (each a read of its transform).
    /// </summary>
    private void SortPointLights()
    {
        var measures = lightOrder.Keys(pointLights.Count);
        for (int i = 0; i < measures.Length; i++)
        {
            measures[i] = LightOrderMeasure(pointLights[i], cameraPosition);
        }

        lightOrder.Sort(pointLights);
    }

    private static float LightOrderMeasure(Light light, Vector3 from) =>
        Vector3.DistanceSquared(light.Transform.Position, from) / MathF.Max(light.Intensity, 1e-4f);
}
