using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The skin and coin-icon textures, made once per runtime and kept in its resources, so every
/// scene load and every renderer shares the same instances.
/// </summary>
public static class SkinTextures
{
    private const string Folder = "Skins/";
    private const string CoinPath = "Skins/Coin";

    public static Texture Skin(Runtime runtime, int index)
    {
        string path = Folder + index.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var texture = runtime.Resources.Load<Texture>(path);
        if (texture is null)
        {
            texture = new Texture("Skin " + SkinPatterns.NameOf(index), SkinPatterns.Size, SkinPatterns.Size);
            SkinPatterns.Pixels(index).CopyTo(texture.Pixels, 0);
            texture.Apply();
            runtime.Resources.Add(path, texture);
        }

        return texture;
    }

    /// <summary>A gold coin with a darker rim on a transparent ground.</summary>
    public static Texture Coin(Runtime runtime)
    {
        var texture = runtime.Resources.Load<Texture>(CoinPath);
        if (texture is not null)
        {
            return texture;
        }

        const int size = 64;
        texture = new Texture("Coin", size, size);
        var rim = new Color(0.72f, 0.48f, 0.05f, 1f);
        var face = new Color(1f, 0.82f, 0.2f, 1f);
        var shine = new Color(1f, 0.95f, 0.6f, 1f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - size * 0.5f;
                float dy = y + 0.5f - size * 0.5f;
                float r = MathF.Sqrt(dx * dx + dy * dy) / (size * 0.5f);
                var color = r > 1f ? Color.Clear
                    : r > 0.82f ? rim
                    : r < 0.35f && dx < 0f && dy < 0f ? shine
                    : face;
                texture.SetPixel(x, y, color);
            }
        }

        texture.Apply();
        runtime.Resources.Add(CoinPath, texture);
        return texture;
    }
}
