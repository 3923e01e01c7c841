using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The player character standing in the menu, facing the camera.</summary>
internal static class MenuCharacter
{
    /// <summary>Builds the figure and returns the renderer that wears the skin.</summary>
    public static MeshRenderer Build(Runtime runtime, Vector3 position)
    {
        var root = runtime.CreateObject("PreviewPlayer", position);
        root.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        var skinColour = new Material("Preview skin", new Color(0.96f, 0.78f, 0.62f, 1f));
        var trousers = new Material("Preview trousers", new Color(0.2f, 0.22f, 0.3f, 1f));

        var body = Part(runtime, root, "Body", PrimitiveShape.Capsule, new Vector3(0f, 1.15f, 0f), new Vector3(0.75f, 0.55f, 0.5f), new Material("Preview shirt"));
        Part(runtime, root, "Head", PrimitiveShape.Sphere, new Vector3(0f, 1.85f, 0f), new Vector3(0.45f, 0.45f, 0.45f), skinColour);
        Part(runtime, root, "LeftArm", PrimitiveShape.Capsule, new Vector3(-0.5f, 1.15f, 0f), new Vector3(0.2f, 0.4f, 0.2f), skinColour);
        Part(runtime, root, "RightArm", PrimitiveShape.Capsule, new Vector3(0.5f, 1.15f, 0f), new Vector3(0.2f, 0.4f, 0.2f), skinColour);
        Part(runtime, root, "LeftLeg", PrimitiveShape.Capsule, new Vector3(-0.17f, 0.42f, 0f), new Vector3(0.24f, 0.42f, 0.24f), trousers);
        Part(runtime, root, "RightLeg", PrimitiveShape.Capsule, new Vector3(0.17f, 0.42f, 0f), new Vector3(0.24f, 0.42f, 0.24f), trousers);
        root.AddComponent<Animator>().Controller = Controller();
        AmbientPlacement.AddEnvironmentCheck(root);
        return body;
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("menu player");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 2f, loop: true));
        controller.DefaultState = idle;
        AmbientPlacement.AddIdleVariety(controller, idle);
        return controller;
    }

    private static MeshRenderer Part(Runtime runtime, SceneObject root, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Material material)
    {
        var part = runtime.CreateObject(name, root.Transform);
        part.Transform.LocalPosition = position;
        part.Transform.LocalScale = scale;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(shape);
        renderer.SharedMaterial = material;
        return renderer;
    }
}
