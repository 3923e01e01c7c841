namespace MarketBrawl.Engine;

/// <summary>What a clip's property curve drives on its target object.</summary>
public enum CurveProperty
{
    /// <summary>The alpha of the target's <see cref="UiImage"/> colour.</summary>
    ImageAlpha,

    /// <summary>The alpha of the target's <see cref="UiText"/> colour.</summary>
    TextAlpha,
}
