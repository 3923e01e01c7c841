using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The cashier's look: a stocky humanoid in the market's green apron and cap.</summary>
internal static class CashierModel
{
    public static readonly Appearance Look = new(
        "Cashier",
        Shirt: new Color(0.93f, 0.93f, 0.9f, 1f),
        Trousers: new Color(0.22f, 0.23f, 0.27f, 1f),
        Skin: new Color(0.88f, 0.68f, 0.52f, 1f),
        Boots: new Color(0.3f, 0.2f, 0.12f, 1f),
        Head: HeadGear.Cap,
        HeadColor: new Color(0.1f, 0.52f, 0.28f, 1f))
    {
        Tabard = new Color(0.1f, 0.55f, 0.3f, 1f),
        Build = 1.08f,
    };
}
