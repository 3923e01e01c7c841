using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The player character's own colours, under whatever skin the shirt wears.</summary>
internal static class PlayerLook
{
    public static readonly Appearance Look = new(
        "Player",
        Shirt: Color.White,
        Trousers: new Color(0.2f, 0.24f, 0.36f, 1f),
        Skin: new Color(0.95f, 0.76f, 0.6f, 1f),
        Boots: new Color(0.25f, 0.16f, 0.1f, 1f),
        Head: HeadGear.Bandana,
        HeadColor: new Color(0.85f, 0.15f, 0.15f, 1f));
}
