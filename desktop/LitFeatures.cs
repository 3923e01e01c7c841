namespace MarketBrawl.Desktop;

/// <summary>
/// What a variant of the lit shader is built to do. The software rasteriser works through a switched-off
/// branch as if it were taken (every pixel pays for the shadow taps, the soft-particle and reflection
/// samples even with them off, an unlit pixel for the lighting), so each set of switches in use gets its
/// own program without the rest. A switch left off keeps the generic code, which draws every case right.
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

    /// <summary>Every instance of the draw shows its colour as it is: no lighting code at all.</summary>
    Unlit = 64,

    /// <summary>The draw is opaque: it never discards and writes an alpha of one.</summary>
    Opaque = 128,

    /// <summary>One past the largest set.</summary>
    Count = 256,
}
