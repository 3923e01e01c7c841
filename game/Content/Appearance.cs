using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The colours and gear that tell one character type from another at a glance.</summary>
internal sealed record Appearance(
    string Name,
    Color Shirt,
    Color Trousers,
    Color Skin,
    Color Boots,
    HeadGear Head,
    Color HeadColor)
{
    /// <summary>A long skirt over the legs.</summary>
    public bool Skirt { get; init; }

    /// <summary>A tabard or apron over the shirt, in this colour.</summary>
    public Color? Tabard { get; init; }

    /// <summary>Plate on shoulders, arms and legs.</summary>
    public bool Armour { get; init; }

    public Weapon RightHand { get; init; }

    public bool Shield { get; init; }

    /// <summary>Height scale: 1 for a grown-up of about 1.85 units.</summary>
    public float Build { get; init; } = 1f;
}
