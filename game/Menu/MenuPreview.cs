using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The menu's 3D side: camera, light and the player character standing where the shop leaves room.</summary>
internal static class MenuPreview
{
    /// <summary>Right of the menu column as the camera sees it.</summary>
    public static readonly Vector3 CharacterPosition = new(2.2f, 0f, 0f);

    /// <summary>Builds the view and returns the renderer whose texture shows the equipped skin.</summary>
    public static MeshRenderer? Build(Runtime runtime)
    {
        var cameraObject = runtime.CreateObject("MenuCamera", new Vector3(0f, 1.3f, -4.4f));
        cameraObject.Tag = Camera.MainCameraTag;
        var camera = cameraObject.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.16f, 0.2f, 0.3f, 1f);
        cameraObject.Transform.LookAt(new Vector3(0.2f, 1.05f, 0f));

        var lightObject = runtime.CreateObject("MenuLight");
        lightObject.Transform.EulerAngles = new Vector3(40f, 330f, 0f);
        lightObject.AddComponent<Light>().Intensity = 1.1f;
        AmbientPlacement.GiveWayToOtherLights(lightObject);

        var floor = runtime.CreateObject("Floor", new Vector3(CharacterPosition.X, 0f, CharacterPosition.Z));
        floor.Transform.LocalScale = new Vector3(0.35f, 1f, 0.35f);
        var floorRenderer = floor.AddComponent<MeshRenderer>();
        floorRenderer.Mesh = Mesh.Primitive(PrimitiveShape.Plane);
        floorRenderer.SharedMaterial = new Material("Floor", new Color(0.3f, 0.32f, 0.36f, 1f));

        // A market stall behind the player, on the environment layer the idle variety looks for.
        var stall = Stall(runtime, new Vector3(CharacterPosition.X + 1.6f, 0.5f, CharacterPosition.Z + 2.4f));
        Stall(runtime, stall.Transform.Position + new Vector3(-1.1f, 0f, 0.3f));
        return MenuCharacter.Build(runtime, CharacterPosition);
    }

    private static SceneObject Stall(Runtime runtime, Vector3 position)
    {
        var crate = runtime.CreateObject("Crate", position);
        crate.Layer = AmbientPlacement.EnvironmentLayer;
        crate.AddComponent<BoxCollider>();
        var renderer = crate.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(PrimitiveShape.Cube);
        renderer.SharedMaterial = new Material("Crate", new Color(0.62f, 0.45f, 0.25f, 1f));
        return crate;
    }
}
