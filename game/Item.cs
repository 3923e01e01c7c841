using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Marks a pickup as a coin or a potion.</summary>
public sealed class Item : Component
{
    public ItemType type;

    public enum ItemType
    {
        coin = 0,
        health = 1,
    }
}
