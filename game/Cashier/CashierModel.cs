using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The cashier's look: a stocky figure in the market's green apron and cap.</summary>
internal static class CashierModel
{
    /// <summary>Builds the model under the template and returns its root, where the animator goes.</summary>
    public static SceneObject Build(Runtime runtime, SceneObject template)
    {
        var model = runtime.CreateTemplate("Model", template);
        var apron = new Material("Cashier apron", new Color(0.1f, 0.55f, 0.3f, 1f));
        var skin = new Material("Cashier skin", new Color(0.9f, 0.7f, 0.55f, 1f));
        var trousers = new Material("Cashier trousers", new Color(0.25f, 0.25f, 0.28f, 1f));

        // The apron comes first: the enemy's red flash tints the first renderer's material.
        Part(runtime, model, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.15f, 0f), new Vector3(0.85f, 0.55f, 0.6f), apron);
        Part(runtime, model, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.45f, 0.45f, 0.45f), skin);
        Part(runtime, model, "Cap", PrimitiveShape.Cylinder, new Vector3(0f, 2.08f, 0f), new Vector3(0.46f, 0.06f, 0.46f), apron);
        Part(runtime, model, "LeftArm", PrimitiveShape.Capsule, new Vector3(-0.55f, 1.15f, 0.1f), new Vector3(0.22f, 0.4f, 0.22f), skin);
        Part(runtime, model, "RightArm", PrimitiveShape.Capsule, new Vector3(0.55f, 1.15f, 0.1f), new Vector3(0.22f, 0.4f, 0.22f), skin);
        Part(runtime, model, "LeftLeg", PrimitiveShape.Capsule, new Vector3(-0.2f, 0.42f, 0f), new Vector3(0.26f, 0.42f, 0.26f), trousers);
        Part(runtime, model, "RightLeg", PrimitiveShape.Capsule, new Vector3(0.2f, 0.42f, 0f), new Vector3(0.26f, 0.42f, 0.26f), trousers);
        return model;
    }

    private static void Part(Runtime runtime, SceneObject model, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = runtime.CreateTemplate(name, model);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(shape);
        renderer.SharedMaterial = material;
    }
}
