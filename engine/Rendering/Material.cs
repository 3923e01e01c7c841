namespace MarketBrawl.Engine;

/// <summary>
/// Surface of a renderer: colour, main texture, named int and float properties, keywords and a render
/// queue. The lit shader reads "_SrcBlend", "_DstBlend" and "_ZWrite" (blend factors numbered 0 zero,
/// 1 one, 5 source alpha, 10 one minus source alpha) and the keywords "_ALPHATEST_ON",
/// "_ALPHABLEND_ON" and "_ALPHAPREMULTIPLY_ON"; a render queue of -1 means the shader's own (2000,
/// or 2450 for cutout and 3000 for blended ones). Queues of 2500 and above are drawn after the
/// opaque ones, back to front.
/// </summary>
public sealed class Material : IMaterialProperties
{
    public const int OpaqueQueue = 2000;
    public const int CutoutQueue = 2450;
    public const int TransparentQueue = 3000;
    public const int FirstBlendedQueue = 2500;

    private const int BlendZero = 0;
    private const int BlendOne = 1;
    private const int BlendSourceAlpha = 5;
    private const int BlendOneMinusSourceAlpha = 10;

    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> ints = new(StringComparer.Ordinal);
    private readonly HashSet<string> keywords = new(StringComparer.Ordinal);
    private int renderQueue = -1;
    private int drawnVersion = -1;

    /// <summary>How much of the surroundings the surface reflects ("_Glossiness").</summary>
    internal const string GlossProperty = "_Glossiness";

    // The draw state as of the last RefreshDrawState.
    internal BlendClass DrawnBlend;
    internal bool DrawnWritesDepth;
    internal float DrawnCutoff;
    internal float DrawnGloss;
    internal int DrawnQueue;

    public Material(string name)
    {
        Name = name;
    }

    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    /// <summary>A copy with its own properties, as renderers make for per-object instances.</summary>
    public Material(Material source)
    {
        Name = source.Name + " (Instance)";
        Color = source.Color;
        MainTexture = source.MainTexture;
        MainTextureScale = source.MainTextureScale;
        EmissionColor = source.EmissionColor;
        renderQueue = source.renderQueue;
        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }

        foreach (var pair in source.ints)
        {
            ints[pair.Key] = pair.Value;
        }

        foreach (var keyword in source.keywords)
        {
            keywords.Add(keyword);
        }

        Version = source.Version;
    }

    public string Name { get; set; }

    public Color Color { get; set; } = Color.White;

    public Texture? MainTexture { get; set; }

    /// <summary>Repeats of the main texture across the surface's 0..1 coordinates.</summary>
    public System.Numerics.Vector2 MainTextureScale { get; set; } = System.Numerics.Vector2.One;

    /// <summary>Light the surface gives off by itself, added after shading (lanterns, embers).</summary>
    public Color EmissionColor { get; set; } = Color.Black;

    /// <summary>Grows with every change of a property, keyword or queue, so the renderer can cache what it derives.</summary>
    public int Version { get; private set; }

    /// <summary>-1 for the shader's own queue; otherwise 0..5000.</summary>
    public int RenderQueue
    {
        get => renderQueue;
        set
        {
            int clamped = value < 0 ? -1 : Math.Min(value, 5000);
            if (clamped != renderQueue)
            {
                renderQueue = clamped;
                Version++;
            }
        }
    }

    /// <summary>The queue the renderer sorts by: the set one, or the shader's own for its blend class.</summary>
    public int EffectiveRenderQueue => renderQueue >= 0 ? renderQueue : Blend switch
    {
        BlendClass.Opaque => OpaqueQueue,
        BlendClass.Cutout => CutoutQueue,
        _ => TransparentQueue,
    };

    /// <summary>Pixels with alpha below this are discarded by cutout materials ("_Cutoff", default 0.5).</summary>
    public float AlphaCutoff => TryGetFloat("_Cutoff", out var c) ? c : 0.5f;

    /// <summary>Whether the surface writes depth ("_ZWrite", on unless set to 0).</summary>
    public bool WritesDepth => !ints.TryGetValue("_ZWrite", out var z) || z != 0;

    public BlendClass Blend
    {
        get
        {
            int src = GetInt("_SrcBlend", BlendOne);
            int dst = GetInt("_DstBlend", BlendZero);
            if (dst == BlendZero)
            {
                return keywords.Contains("_ALPHATEST_ON") ? BlendClass.Cutout : BlendClass.Opaque;
            }

            if (dst == BlendOneMinusSourceAlpha)
            {
                return src == BlendSourceAlpha ? BlendClass.Fade : BlendClass.Transparent;
            }

            return dst == BlendOne ? BlendClass.Additive : BlendClass.Fade;
        }
    }

    public void SetFloat(string name, float value)
    {
        if (!floats.TryGetValue(name, out var old) || !old.Equals(value))
        {
            floats[name] = value;
            Version++;
        }
    }

    public float GetFloat(string name, float fallback = 0f) => floats.TryGetValue(name, out var v) ? v : fallback;

    public bool TryGetFloat(string name, out float value) => floats.TryGetValue(name, out value);

    public bool HasFloat(string name) => floats.ContainsKey(name);

    public void SetInt(string name, int value)
    {
        if (!ints.TryGetValue(name, out var old) || old != value)
        {
            ints[name] = value;
            Version++;
        }
    }

    public int GetInt(string name, int fallback = 0) => ints.TryGetValue(name, out var v) ? v : fallback;

    public bool HasInt(string name) => ints.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (keywords.Add(keyword))
        {
            Version++;
        }
    }

    public void DisableKeyword(string keyword)
    {
        if (keywords.Remove(keyword))
        {
            Version++;
        }
    }

    public bool IsKeywordEnabled(string keyword) => keywords.Contains(keyword);

    /// <summary>
    /// Brings the Drawn* fields up to date with this version of the material: what the renderer asks
    /// of it for every object it draws, read from the properties once per change instead. Safe from
    /// several threads while nothing changes the material: the version is written after the fields.
    /// </summary>
    internal void RefreshDrawState()
    {
        int version = Version;
        if (Volatile.Read(ref drawnVersion) == version)
        {
            return;
        }

        DrawnBlend = Blend;
        DrawnWritesDepth = WritesDepth;
        DrawnCutoff = AlphaCutoff;
        DrawnGloss = TryGetFloat(GlossProperty, out float gloss) ? MathX.Clamp01(gloss) : 0f;
        DrawnQueue = EffectiveRenderQueue;
        Volatile.Write(ref drawnVersion, version);
    }

    public override string ToString() => Name;
}
