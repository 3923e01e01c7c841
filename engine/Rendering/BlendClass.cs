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

    /// <summary>
    /// A body faded out of the way by its renderer's opacity, never a material's own: drawn after every
    /// other blended item, its depth first, so only its nearest surface is blended, once, over what
    /// stands behind it (its inner parts and the bodies it covers don't show through it).
    /// </summary>
    SeeThrough,
}
