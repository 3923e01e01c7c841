namespace MarketBrawl.Game;

/// <summary>
/// The shop's skins as pixels: bold patterns in strong colours, so each one reads at a glance on
/// the player's model from the third-person camera and in the menu preview.
/// </summary>
public static class SkinPatterns
{
    /// <summary>Edge length of every skin texture in pixels.</summary>
    public const int Size = 64;

    private static readonly string[] names = { "Market Blue", "Candy Stripes", "Checkmate", "Golden", "Camo", "Lava" };

    private static readonly int[] prices = { 0, 50, 100, 200, 350, 500 };

    public static int Count => names.Length;

    public static string NameOf(int index) => names[index];

    /// <summary>Coin price of a skin; skin 0 is free.</summary>
    public static int PriceOf(int index) => prices[index];

    /// <summary>RGBA bytes, row by row from the top, <see cref="Size"/> square.</summary>
    public static byte[] Pixels(int index)
    {
        if ((uint)index >= (uint)names.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index));
        }

        var pixels = new byte[Size * Size * 4];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                var (r, g, b) = index switch
                {
                    0 => Plain(x, y),
                    1 => Stripes(y),
                    2 => Checks(x, y),
                    3 => Gold(x, y),
                    4 => Camo(x, y),
                    _ => Lava(x, y),
                };
                int at = (y * Size + x) * 4;
                pixels[at] = r;
                pixels[at + 1] = g;
                pixels[at + 2] = b;
                pixels[at + 3] = 255;
            }
        }

        return pixels;
    }

    /// <summary>The colour a skin is known by, for swatches and tests.</summary>
    public static (byte R, byte G, byte B) Swatch(int index) => index switch
    {
        0 => (40, 110, 215),
        1 => (225, 40, 60),
        2 => (30, 30, 30),
        3 => (235, 185, 40),
        4 => (85, 110, 55),
        _ => (235, 90, 20),
    };

    private static (byte, byte, byte) Plain(int x, int y)
    {
        // A faint weave keeps the plain shirt from looking like a flat placeholder.
        int shade = ((x + y) & 3) == 0 ? 12 : 0;
        return ((byte)(40 + shade), (byte)(110 + shade), (byte)(215 + shade / 2));
    }

    private static (byte, byte, byte) Stripes(int y) =>
        (y / 8 & 1) == 0 ? ((byte)225, (byte)40, (byte)60) : ((byte)245, (byte)245, (byte)245);

    private static (byte, byte, byte) Checks(int x, int y) =>
        ((x / 16 + y / 16) & 1) == 0 ? ((byte)30, (byte)30, (byte)30) : ((byte)240, (byte)240, (byte)240);

    private static (byte, byte, byte) Gold(int x, int y)
    {
        int h = Hash(x, y);
        if (h % 23 == 0)
        {
            return (255, 250, 210);
        }

        int shade = (int)(MathF.Sin((x + y) * 0.2f) * 20f);
        return ((byte)(235 + shade / 2), (byte)(185 + shade), (byte)40);
    }

    private static (byte, byte, byte) Camo(int x, int y)
    {
        float v = MathF.Sin(x * 0.21f + MathF.Sin(y * 0.17f) * 2f) + MathF.Sin(y * 0.23f + MathF.Sin(x * 0.13f) * 2f);
        if (v > 0.8f)
        {
            return (60, 45, 30);
        }

        return v > -0.4f ? ((byte)85, (byte)110, (byte)55) : ((byte)150, (byte)140, (byte)95);
    }

    private static (byte, byte, byte) Lava(int x, int y)
    {
        float v = MathF.Sin(x * 0.3f + MathF.Sin(y * 0.2f) * 3f) * MathF.Sin(y * 0.25f);
        if (v > 0.35f)
        {
            return (255, 220, 60);
        }

        return v > -0.1f ? ((byte)235, (byte)90, (byte)20) : ((byte)60, (byte)20, (byte)20);
    }

    private static int Hash(int x, int y)
    {
        unchecked
        {
            int h = x * 374761393 + y * 668265263;
            h = (h ^ (h >> 13)) * 1274126177;
            return (h ^ (h >> 16)) & 0x7fffffff;
        }
    }
}
