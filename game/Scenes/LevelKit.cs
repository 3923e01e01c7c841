using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Building blocks of the market: solid boxes with their collider, shared meshes per size.</summary>
internal sealed class LevelKit
{
    private readonly Runtime runtime;
    private readonly Dictionary<(Vector3 Size, Vector3 Centre), Mesh> boxes = new();

    public LevelKit(Runtime runtime) => this.runtime = runtime;

    public Runtime Runtime => runtime;

    public Mesh BoxMesh(Vector3 size, Vector3 centre)
    {
        if (!boxes.TryGetValue((size, centre), out var mesh))
        {
            mesh = MeshShapes.Box("Box", size, centre);
            boxes.Add((size, centre), mesh);
        }

        return mesh;
    }

    /// <summary>
    /// Solid obstacles reach at least this high, so nobody stands on a counter or a crate where the
    /// crowd on the navigation mesh cannot follow (a jump or a knockback's arc would otherwise put
    /// the player out of every enemy's reach).
    /// </summary>
    public const float MinimumSolidHeight = 2.6f;

    /// <summary>A box standing on its base at a point, optionally turned about the vertical and solid.</summary>
    public SceneObject Block(string name, Transform parent, Vector3 position, Vector3 size, Material material, int layer = SceneLayers.Default, bool solid = true, float yaw = 0f)
    {
        var obj = runtime.CreateObject(name, position, parent);
        obj.Layer = layer;
        if (yaw != 0f)
        {
            obj.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
        }

        var centre = new Vector3(0f, size.Y * 0.5f, 0f);
        HumanoidBuilder.Render(obj, BoxMesh(size, centre), material);
        if (solid)
        {
            var box = obj.AddComponent<BoxCollider>();
            float height = MathF.Max(size.Y, MinimumSolidHeight);
            box.Size = new Vector3(size.X, height, size.Z);
            box.Center = new Vector3(0f, height * 0.5f, 0f);
        }

        return obj;
    }

    /// <summary>A visual piece with no collider, in its parent's frame.</summary>
    public SceneObject Piece(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        HumanoidBuilder.Render(obj, mesh, material);
        return obj;
    }

    /// <summary>Gives a visual piece a box collider of its own, on the given layer.</summary>
    public SceneObject Solid(SceneObject piece, Vector3 size, Vector3 centre, int layer)
    {
        piece.Layer = layer;
        var box = piece.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = centre;
        return piece;
    }

    public Light PointLight(string name, Transform parent, Vector3 localPosition, Color color, float intensity, float range)
    {
        var obj = runtime.CreateObject(name, parent);
        obj.Transform.LocalPosition = localPosition;
        var light = obj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = color;
        light.Intensity = intensity;
        light.Range = range;
        light.CastShadows = false;
        return light;
    }
}
