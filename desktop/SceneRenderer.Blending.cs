using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

internal sealed partial class SceneRenderer
{
    /// <summary>
    /// The switches a main-view draw of this item's run may set: its run shares the blend class and the
    /// emission's unlit flag, so the variant may leave out what none of its instances needs.
    /// </summary>
    internal static LitFeatures DrawFeatures(in DrawItem item) =>
        (item.Blend == BlendClass.Opaque ? LitFeatures.Opaque : 0) | (item.Emission.W > 0.5f ? LitFeatures.Unlit : 0);

    /// <summary>
    /// Opaque and cut-out draws write an alpha of one, which blending would only mix with nothing of
    /// the colour below: without it the rasteriser neither reads the target nor blends, for the same bytes.
    /// </summary>
    private static void SetColorBlend(BlendClass blend)
    {
        if (blend is BlendClass.Opaque or BlendClass.Cutout)
        {
            Rlgl.DisableColorBlend();
        }
        else
        {
            Rlgl.EnableColorBlend();
        }
    }
}
