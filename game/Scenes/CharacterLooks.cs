/*
 * Defines the fixed looks of the market's characters as static Appearance values built once, when
 * the class is first used. Each look takes a name, two outfit colours, a skin tone, a further
 * colour, and a head gear with its own colour; weapons, tabards and other extras are set by
 * initializer only where they differ from the defaults.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Who walks the market: the player, townsfolk in their everyday clothes, the watch and the knights.</summary>
internal static class CharacterLooks
{
    /// <summary>
    /// These shared colours must stay above the looks that use them: static fields are initialized
    /// in textual order, so a look placed earlier would be built with unset colours.
    /// </summary>
    private static readonly Color FairSkin = new(0.96f, 0.78f, 0.62f, 1f);
    private static readonly Color TanSkin = new(0.8f, 0.58f, 0.4f, 1f);
    private static readonly Color DarkSkin = new(0.45f, 0.3f, 0.2f, 1f);
    private static readonly Color Leather = new(0.3f, 0.2f, 0.12f, 1f);

    public static readonly Appearance Player = new("Player", new Color(1f, 1f, 1f, 1f), new Color(0.2f, 0.22f, 0.3f, 1f), FairSkin, Leather, HeadGear.Bandana, new Color(0.85f, 0.12f, 0.1f, 1f))
    {
        RightHand = Weapon.Club,
    };

    /// <summary>
    /// Only the array reference is readonly; its entries can still be replaced, and that would show
    /// for every reader. The Farmer, Baker and Fishmonger each use a different skin tone.
    /// </summary>
    public static readonly Appearance[] Men =
    [
        new("Farmer", new Color(0.75f, 0.55f, 0.3f, 1f), new Color(0.35f, 0.3f, 0.22f, 1f), TanSkin, Leather, HeadGear.StrawHat, new Color(0.9f, 0.8f, 0.45f, 1f)),
        new("Baker", new Color(0.92f, 0.9f, 0.84f, 1f), new Color(0.45f, 0.4f, 0.35f, 1f), FairSkin, Leather, HeadGear.Cap, new Color(0.95f, 0.95f, 0.95f, 1f)) { Tabard = new Color(0.85f, 0.85f, 0.8f, 1f) },
        new("Fishmonger", new Color(0.25f, 0.45f, 0.6f, 1f), new Color(0.25f, 0.25f, 0.3f, 1f), DarkSkin, Leather, HeadGear.Cap, new Color(0.3f, 0.3f, 0.45f, 1f)),
    ];

    /// <summary>
    /// Each entry sets Skirt, which the men leave at its default, so a new entry without it would
    /// lose that part of the look.
    /// </summary>
    public static readonly Appearance[] Women =
    [
        new("Flower seller", new Color(0.8f, 0.35f, 0.45f, 1f), new Color(0.55f, 0.25f, 0.5f, 1f), FairSkin, Leather, HeadGear.LongHair, new Color(0.55f, 0.32f, 0.15f, 1f)) { Skirt = true },
        new("Weaver", new Color(0.4f, 0.6f, 0.35f, 1f), new Color(0.3f, 0.4f, 0.25f, 1f), TanSkin, Leather, HeadGear.Headscarf, new Color(0.9f, 0.75f, 0.3f, 1f)) { Skirt = true },
        new("Spice trader", new Color(0.9f, 0.6f, 0.2f, 1f), new Color(0.6f, 0.2f, 0.15f, 1f), DarkSkin, Leather, HeadGear.LongHair, new Color(0.1f, 0.08f, 0.06f, 1f)) { Skirt = true },
    ];

    public static readonly Appearance Guard = new("Guard", new Color(0.2f, 0.3f, 0.6f, 1f), new Color(0.2f, 0.2f, 0.25f, 1f), TanSkin, Leather, HeadGear.GuardHelmet, new Color(0.6f, 0.62f, 0.66f, 1f))
    {
        Tabard = new Color(0.95f, 0.8f, 0.2f, 1f),
        RightHand = Weapon.Baton,
    };

    /// <summary>
    /// The one look that passes its own dark grey in place of Leather, and the only one to set
    /// Armour, Shield and Build.
    /// </summary>
    public static readonly Appearance Knight = new("Knight", new Color(0.5f, 0.52f, 0.56f, 1f), new Color(0.4f, 0.41f, 0.45f, 1f), FairSkin, new Color(0.25f, 0.25f, 0.28f, 1f), HeadGear.GreatHelm, new Color(0.55f, 0.57f, 0.6f, 1f))
    {
        Armour = true,
        Tabard = new Color(0.6f, 0.08f, 0.1f, 1f),
        RightHand = Weapon.Sword,
        Shield = true,
        Build = 1.08f,
    };
}
