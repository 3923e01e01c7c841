namespace MarketBrawl.Game;

/// <summary>What a character holds in its right hand.</summary>
internal enum Weapon
{
    None,
    Sword,
    Club,
    Baton,
}
