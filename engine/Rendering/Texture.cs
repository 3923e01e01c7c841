namespace MarketBrawl.Engine;

/// <summary>
/// RGBA pixels (8 bits a channel, rows from the top) with a full chain of mip levels, built in code.
/// Write pixels, then <see cref="Apply"/> to rebuild the smaller levels; the renderer uploads a texture
/// again whenever <see cref="Version"/> changed.
/// </summary>
public sealed class Texture : ITexture
{
    private readonly List<byte[]> mips = new();

    public Texture(string name, int width, int height)
    {
        if (width <= 0 || height <= 0 || width > 8192 || height > 8192)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "Textures are 1 to 8192 pixels a side.");
        }

        Name = name;
        Width = width;
        Height = height;
        mips.Add(new byte[width * height * 4]);
        Apply();
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Sampled with linear filtering between pixels; false picks the nearest pixel (crisp pixel art).</summary>
    public bool Smooth { get; set; } = true;

    /// <summary>Coordinates outside 0..1 repeat the texture; false clamps them to the edge.</summary>
    public bool Repeat { get; set; } = true;

    public int MipCount => mips.Count;

    public int Version { get; private set; }

    /// <summary>The full-size pixels, written in place; call <see cref="Apply"/> afterwards.</summary>
    public byte[] Pixels => mips[0];

    public int MipWidth(int level) => Math.Max(1, Width >> level);

    public int MipHeight(int level) => Math.Max(1, Height >> level);

    public ReadOnlySpan<byte> GetMip(int level) => mips[Math.Clamp(level, 0, mips.Count - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        int i = (y * Width + x) * 4;
        var p = mips[0];
        p[i] = ToByte(color.R);
        p[i + 1] = ToByte(color.G);
        p[i + 2] = ToByte(color.B);
        p[i + 3] = ToByte(color.A);
    }

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        int i = (y * Width + x) * 4;
        var p = mips[0];
        return new Color(p[i] / 255f, p[i + 1] / 255f, p[i + 2] / 255f, p[i + 3] / 255f);
    }

    public void Fill(Color color)
    {
        for (int y = 0; y < Height; y++)
        {
            for (int x = 0; x < Width; x++)
            {
                SetPixel(x, y, color);
            }
        }
    }

    /// <summary>Rebuilds every smaller level from the full-size pixels by averaging 2 × 2 blocks.</summary>
    public void Apply()
    {
        int levels = 1;
        for (int size = Math.Max(Width, Height); size > 1; size >>= 1)
        {
            levels++;
        }

        while (mips.Count > levels)
        {
            mips.RemoveAt(mips.Count - 1);
        }

        for (int level = 1; level < levels; level++)
        {
            int w = MipWidth(level);
            int h = MipHeight(level);
            if (mips.Count <= level)
            {
                mips.Add(new byte[w * h * 4]);
            }

            var src = mips[level - 1];
            var dst = mips[level];
            int sw = MipWidth(level - 1);
            int sh = MipHeight(level - 1);
            for (int y = 0; y < h; y++)
            {
                int y0 = Math.Min(y * 2, sh - 1);
                int y1 = Math.Min(y * 2 + 1, sh - 1);
                for (int x = 0; x < w; x++)
                {
                    int x0 = Math.Min(x * 2, sw - 1);
                    int x1 = Math.Min(x * 2 + 1, sw - 1);
                    for (int c = 0; c < 4; c++)
                    {
                        int sum = src[(y0 * sw + x0) * 4 + c] + src[(y0 * sw + x1) * 4 + c] + src[(y1 * sw + x0) * 4 + c] + src[(y1 * sw + x1) * 4 + c];
                        dst[(y * w + x) * 4 + c] = (byte)((sum + 2) / 4);
                    }
                }
            }
        }

        Version++;
    }

    public override string ToString() => Name;

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
