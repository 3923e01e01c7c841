using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Puts the skin component on a scene's player, so it wears the skin equipped in the menu.</summary>
public static class PlayerSkins
{
    /// <summary>
    /// Adds the skin component in its gameplay role to <paramref name="holder"/>: when it starts it
    /// sets the equipped skin's texture on <paramref name="renderer"/> (by default the first renderer
    /// of the holder's model, the shirt). Parts of the holder that share that renderer's material,
    /// such as the sleeves, are given the same instance so the skin covers them too.
    /// </summary>
    public static PlayerSkinManager Dress(Runtime runtime, SceneObject holder, MeshRenderer? renderer = null)
    {
        var skins = holder.AddComponent<PlayerSkinManager>();
        skins.game = true;
        skins.playerRenderer = renderer is null ? SkinRenderer(holder) : ShareMaterial(holder, renderer);
        Fill(runtime, skins);
        return skins;
    }

    /// <summary>The character's first renderer, its material shared with the parts that used the same one.</summary>
    public static MeshRenderer? SkinRenderer(SceneObject character)
    {
        var renderer = character.GetComponentInChildren<MeshRenderer>(includeInactive: true);
        return renderer is null ? null : ShareMaterial(character, renderer);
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

    private static MeshRenderer ShareMaterial(SceneObject character, MeshRenderer renderer)
    {
        var shared = renderer.SharedMaterial;
        if (shared is null)
        {
            return renderer;
        }

        var own = renderer.Material;
        if (ReferenceEquals(own, shared))
        {
            return renderer;
        }

        var parts = new List<MeshRenderer>();
        character.GetComponentsInChildren(parts, includeInactive: true);
        foreach (var part in parts)
        {
            if (!ReferenceEquals(part, renderer) && ReferenceEquals(part.SharedMaterial, shared))
            {
                part.SharedMaterial = own;
            }
        }

        return renderer;
    }
}
