namespace MarketBrawl.Desktop;

/// <summary>
/// What a variant of the lit shader is built to do. The software rasteriser works through a switched-off
/// branch as if it were taken (every pixel pays for the shadow taps, the soft-particle and reflection
/// samples even with them off), so each set of switches in use gets its own program without the rest.
/// </summary>
[Flags]
internal enum LitFeatures
{
    None = 0,

    /// <summary>One shadow-map tap per pixel.</summary>
    HardShadows = 1,

    /// <summary>Nine shadow-map taps per pixel.</summary>
    SoftShadows = 2,

    /// <summary>Particles fade where they meet the scene's depth.</summary>
    SoftParticles = 4,

    /// <summary>Glossy surfaces reflect the realtime probe's views instead of a sky-to-ground blend.</summary>
    RealtimeReflections = 8,

    /// <summary>The draw has a texture; without one, the plain white texture would leave the colour as it is.</summary>
    Textured = 16,

    /// <summary>Some instance of the draw reflects; with a gloss of 0 everywhere the reflection adds nothing.</summary>
    Glossy = 32,

    /// <summary>One past the largest set.</summary>
    Count = 64,
}
