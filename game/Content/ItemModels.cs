/*
 * Builds the visible part of a pickup as a child of the object passed in, in two pieces: a body
 * carrying the spin component and a detail hung beneath it, which follows the body's transform.
 * Meshes are static and shared by all pickups, while each call makes new materials.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The pickups' looks: a gold coin standing on edge and a red potion bottle with a cork.</summary>
internal static class ItemModels
{
    private static readonly Mesh CoinMesh = MeshShapes.Merge("Coin", MeshShapes.DiscPart(0.32f, 0.07f, 14));
    /// <summary>
    /// At 0.09 deep against the coin's 0.07, the bar stands 0.01 proud of both faces, so neither
    /// hides it.
    /// </summary>
    private static readonly Mesh CoinRim = MeshShapes.Merge("CoinMark", MeshShapes.BoxPart(new Vector3(0.08f, 0.3f, 0.09f), Vector3.Zero));

    /// <summary>
    /// The ball's centre height equals its radius, putting the base at y = 0; the neck starts at
    /// 0.36, inside the ball's top at 0.44, leaving no gap.
    /// </summary>
    private static readonly Mesh Bottle = MeshShapes.Merge(
        "Potion",
        MeshShapes.BallPart(0.22f, new Vector3(0f, 0.22f, 0f), Vector3.One, 10, 6),
        MeshShapes.CylinderPart(0.07f, 0.07f, 0.36f, 0.54f, Vector3.Zero, 8));

    /// <summary>
    /// Starts at 0.52, sunk 0.02 into the neck that ends at 0.54.
    /// </summary>
    private static readonly Mesh Cork = MeshShapes.Cylinder("Cork", 0.08f, 0.07f, 0.52f, 0.62f, 8);

    public static void Coin(Runtime runtime, SceneObject parent)
    {
        var model = HumanoidBuilder.Child(runtime, parent, "CoinModel", new Vector3(0f, 0.6f, 0f));
        var gold = new Material("Coin gold", new Color(1f, 0.8f, 0.2f, 1f)) { EmissionColor = new Color(0.35f, 0.25f, 0.02f, 1f) };
        gold.SetFloat("_Glossiness", 0.7f);
        HumanoidBuilder.Render(model, CoinMesh, gold);
        model.AddComponent<PickupSpin>();
        HumanoidBuilder.Render(HumanoidBuilder.Child(runtime, model, "Mark", Vector3.Zero), CoinRim, new Material("Coin mark", new Color(0.8f, 0.55f, 0.1f, 1f)));
    }

    public static void Potion(Runtime runtime, SceneObject parent)
    {
        var model = HumanoidBuilder.Child(runtime, parent, "PotionModel", new Vector3(0f, 0.25f, 0f));
        var glass = new Material("Potion", new Color(0.9f, 0.12f, 0.2f, 1f)) { EmissionColor = new Color(0.3f, 0.02f, 0.05f, 1f) };
        HumanoidBuilder.Render(model, Bottle, glass);
        model.AddComponent<PickupSpin>().degreesPerSecond = 60f;
        HumanoidBuilder.Render(HumanoidBuilder.Child(runtime, model, "Cork", Vector3.Zero), Cork, new Material("Cork", new Color(0.55f, 0.38f, 0.2f, 1f)));
    }
}
