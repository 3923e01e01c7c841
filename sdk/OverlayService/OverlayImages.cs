using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using MarketBrawl.Engine;

namespace harrowfen.VantorelGames.OverlayService;

/// <summary>
/// Turns the runtime assets' named texture and material into the engine's own, through the runtime's
/// resources ("Textures/" and "Materials/" followed by the name). A texture the host does not provide
/// is drawn here once: a ring that fades along its turn, so its rotation can be seen.
/// </summary>
internal static class OverlayImages
{
    public const string TexturesFolder = "Textures/";
    public const string MaterialsFolder = "Materials/";

    private const int RingSize = 128;

    public static ITexture? Texture(Runtime runtime, TextureImage? image)
    {
        if (image is null || string.IsNullOrEmpty(image.name))
        {
            return null;
        }

        string path = TexturesFolder + image.name;
        if (runtime.Resources.Load<ITexture>(path) is { } texture)
        {
            return texture;
        }

        var ring = DrawRing(image.name);
        runtime.Resources.Add(path, ring);
        return ring;
    }

    public static Material Material(Runtime runtime, OverlayMaterial? overlayMaterial)
    {
        string name = string.IsNullOrEmpty(overlayMaterial?.name) ? "LoadingCircle" : overlayMaterial.name;
        string path = MaterialsFolder + name;
        if (runtime.Resources.Load<Material>(path) is { } material)
        {
            return material;
        }

        material = new Material(name);
        runtime.Resources.Add(path, material);
        return material;
    }

    private static Texture DrawRing(string name)
    {
        var texture = new Texture(name, RingSize, RingSize) { Repeat = false };
        float centre = (RingSize - 1) * 0.5f;
        float outer = RingSize * 0.5f - 2f;
        float inner = outer * 0.68f;
        for (int y = 0; y < RingSize; y++)
        {
            for (int x = 0; x < RingSize; x++)
            {
                float dx = x - centre;
                float dy = y - centre;
                float distance = MathF.Sqrt(dx * dx + dy * dy);
                // Soft one-pixel edges inside and out.
                float coverage = Math.Clamp(outer - distance + 0.5f, 0f, 1f) * Math.Clamp(distance - inner + 0.5f, 0f, 1f);
                // Opaque at the head of the turn, fading to a faint tail a full turn behind it.
                float turn = (MathF.Atan2(dy, dx) + MathF.PI) / (2f * MathF.PI);
                float alpha = coverage * (0.15f + 0.85f * turn);
                texture.SetPixel(x, y, new Color(1f, 1f, 1f, alpha));
            }
        }

        texture.Apply();
        return texture;
    }
}
