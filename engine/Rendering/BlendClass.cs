namespace MarketBrawl.Engine;

/// <summary>How the renderer draws a material, derived from its blend properties and keywords.</summary>
public enum BlendClass
{
    /// <summary>Writes depth, no blending.</summary>
    Opaque,

    /// <summary>Writes depth; pixels whose alpha is below the cutoff are discarded.</summary>
    Cutout,

    /// <summary>Straight alpha blending (colour and lighting fade together), no depth writes, drawn back to front.</summary>
    Fade,

    /// <summary>Premultiplied alpha: the surface fades but keeps its highlights; no depth writes, drawn back to front.</summary>
    Transparent,

    /// <summary>Adds its colour to what is behind (glows, fire), no depth writes.</summary>
    Additive,
}
