namespace MarketBrawl.Engine;

public enum LightType
{
    /// <summary>Parallel rays along the object's forward axis (the sun); casts the shadows.</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.Range"/>.</summary>
    Point,
}
