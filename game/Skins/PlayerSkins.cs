using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Puts the skin component on a scene's player, so it wears the skin equipped in the menu.</summary>
public static class PlayerSkins
{
    /// <summary>
    /// Adds the skin component in its gameplay role to <paramref name="holder"/>: when it starts it
    /// sets the equipped skin's texture on <paramref name="renderer"/>.
    /// </summary>
    public static PlayerSkinManager Dress(Runtime runtime, SceneObject holder, MeshRenderer renderer)
    {
        var skins = holder.AddComponent<PlayerSkinManager>();
        skins.game = true;
        skins.playerRenderer = renderer;
        Fill(runtime, skins);
        return skins;
    }

    /// <summary>Gives a skin component the whole catalogue: textures and prices by index.</summary>
    internal static void Fill(Runtime runtime, PlayerSkinManager skins)
    {
        skins.skins.Clear();
        skins.skinPrices.Clear();
        for (int i = 0; i < SkinPatterns.Count; i++)
        {
            skins.skins.Add(SkinTextures.Skin(runtime, i));
            skins.skinPrices.Add(SkinPatterns.PriceOf(i));
        }
    }
}
