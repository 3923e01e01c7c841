using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The physics layers of the game's scenes and their names.</summary>
public static class SceneLayers
{
    /// <summary>Walls, stalls and obstacles: the layer the player's knockback checks against.</summary>
    public const int Default = 0;

    public const int Enemy = 8;

    /// <summary>Props characters look at when they idle nearby.</summary>
    public const int Environment = 9;

    public const int Player = 10;

    public const int Ground = 11;

    /// <summary>Overhangs (awnings, roofs, copings): solid to the follow camera, left out of the walkable mesh.</summary>
    public const int Overhang = 12;

    public static void Name(Runtime runtime)
    {
        runtime.Layers.Name(Enemy, "Enemy");
        runtime.Layers.Name(Environment, "Environment");
        runtime.Layers.Name(Player, "Player");
        runtime.Layers.Name(Ground, "Ground");
        runtime.Layers.Name(Overhang, "Overhang");
    }
}
