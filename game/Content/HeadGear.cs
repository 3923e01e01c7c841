namespace MarketBrawl.Game;

/// <summary>What a character wears on its head.</summary>
internal enum HeadGear
{
    None,
    Cap,
    StrawHat,
    Headscarf,
    LongHair,
    Bandana,
    GuardHelmet,
    GreatHelm,
}
