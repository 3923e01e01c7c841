/*
 * Fills an empty runtime with a fixed scene that exercises the renderer, the canvas UI and the
 * immediate GUI together. Build places the camera, sun and terrain first, then the props, and ends
 * with the canvas from BuildUi and the GUI box. AddPrimitive makes the simple shapes and returns
 * each object, so that Build can go on to add components or change its material. Positions are
 * fixed numbers that depend on each other, so moving one prop can spoil what its neighbour shows.
 */
using System.Numerics;
using MarketBrawl.Engine;
using Color = MarketBrawl.Engine.Color;
using Font = MarketBrawl.Engine.Font;

namespace MarketBrawl.Desktop;

/// <summary>
/// The desktop's own check scene: lit primitives on a grassy terrain, a blended sphere in front of an
/// opaque box, a glossy ball with a reflection probe, a brazier with smoke and a point light, a world bar, text in four scripts, a UI panel
/// with a button and a slider, and an immediate-GUI box.
/// </summary>
public static class TestScene
{
    public const string Name = "DesktopTest";

    public static void Build(Runtime runtime)
    {
        var cameraObject = runtime.CreateObject("Main Camera", new Vector3(0f, 3f, -9f));
        cameraObject.Tag = Camera.MainCameraTag;
        cameraObject.Transform.Rotation = MathX.FromEulerDegrees(12f, 0f, 0f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 55f;
        camera.FarClip = 120f;

        var sun = runtime.CreateObject("Sun");
        sun.Transform.Rotation = MathX.FromEulerDegrees(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.96f, 0.88f);
        light.Intensity = 1.1f;

        var ground = runtime.CreateObject("Ground", new Vector3(-40f, 0f, -20f));
        var terrain = ground.AddComponent<Terrain>();
        terrain.Size = new Vector3(80f, 2f, 80f);
        // 33 samples over 80 units are 2.5 units apart. The loops below run over the same 33, so
        // the three numbers must change together.
        terrain.Resolution = 33;
        for (int z = 0; z < 33; z++)
        {
            for (int x = 0; x < 33; x++)
            {
                // The wave stays within 0 to 1, and rows up to 14 are a constant 0.5. With a
                // height of 2 and the ground lowered by 1 below, those rows lie at world height 0,
                // from z = -20 to z = 15, which is where all the props stand. Behind them the
                // hills range between -1 and 1.
                terrain.SetHeight(x, z, 0.5f + 0.5f * MathF.Sin(x * 0.45f) * MathF.Cos(z * 0.35f) * (z > 14 ? 1f : 0f));
            }
        }

        ground.Transform.Position = new Vector3(-40f, -1f, -20f);
        terrain.Material = new Material("Ground", new Color(0.42f, 0.55f, 0.3f));
        // At 0.5 per square unit, TerrainCache scatters 50 in each of 64 cells, 3200 in all and
        // well below its limit.
        terrain.Details.Add(new TerrainDetail { Density = 0.5f });
        terrain.DetailObjectDistance = 40f;

        AddPrimitive(runtime, "Cube", PrimitiveShape.Cube, new Vector3(-4f, 0.5f, 2f), Vector3.One, new Color(0.85f, 0.3f, 0.25f)).AddComponent<TestSpinner>();
        AddPrimitive(runtime, "Sphere", PrimitiveShape.Sphere, new Vector3(-2f, 0.6f, 2f), new Vector3(1.2f), new Color(0.3f, 0.55f, 0.9f));
        AddPrimitive(runtime, "Capsule", PrimitiveShape.Capsule, new Vector3(0f, 1f, 3f), Vector3.One, new Color(0.95f, 0.8f, 0.3f));
        AddPrimitive(runtime, "Cylinder", PrimitiveShape.Cylinder, new Vector3(2f, 1f, 2f), new Vector3(0.8f, 1f, 0.8f), new Color(0.55f, 0.35f, 0.75f));
        AddPrimitive(runtime, "Cone", PrimitiveShape.Cone, new Vector3(4f, 0f, 2f), new Vector3(1.2f, 1.6f, 1.2f), new Color(0.35f, 0.75f, 0.45f));

        // A blended sphere in front of an opaque box: the box must show through it.
        AddPrimitive(runtime, "Back Box", PrimitiveShape.Cube, new Vector3(1.5f, 1f, 7f), new Vector3(3f, 2f, 0.5f), new Color(0.15f, 0.2f, 0.55f));
        // Seen from the camera at z = -9, the sphere at z = 5.5 lies in front of the box at z = 7
        // and overlaps it.
        var glass = AddPrimitive(runtime, "Glass", PrimitiveShape.Sphere, new Vector3(1.5f, 1.4f, 5.5f), new Vector3(1.6f), new Color(1f, 0.9f, 0.2f, 0.45f));
        // AddPrimitive gives every object a material of its own, so these changes reach only the
        // glass. The blend factors, depth write, keyword and queue belong together as one switch
        // to blending, and the colour's alpha of 0.45 lets the box show through.
        var glassMaterial = glass.GetComponent<MeshRenderer>()!.Material!;
        glassMaterial.SetInt("_SrcBlend", 5);
        glassMaterial.SetInt("_DstBlend", 10);
        glassMaterial.SetInt("_ZWrite", 0);
        glassMaterial.EnableKeyword("_ALPHABLEND_ON");
        glassMaterial.RenderQueue = Material.TransparentQueue;

        var brazier = AddPrimitive(runtime, "Brazier", PrimitiveShape.Cylinder, new Vector3(-5f, 0.3f, 5.5f), new Vector3(0.8f, 0.3f, 0.8f), new Color(0.3f, 0.25f, 0.2f));
        brazier.GetComponent<MeshRenderer>()!.Material!.EmissionColor = new Color(0.2f, 0.08f, 0f);
        // Light and smoke share one object placed 0.7 above the brazier's centre, so moving the
        // brazier means moving this too.
        var fire = runtime.CreateObject("Fire", new Vector3(-5f, 1f, 5.5f));
        var point = fire.AddComponent<Light>();
        point.Type = LightType.Point;
        point.Color = new Color(1f, 0.55f, 0.2f);
        point.Intensity = 2.5f;
        point.Range = 6f;
        var smoke = fire.AddComponent<ParticleEmitter>();
        // With a lifetime of 3 seconds, 12 particles a second settle at about 36 alive at once.
        smoke.EmissionRate = 12f;
        smoke.Gravity = -0.3f;
        smoke.StartSpeed = 0.8f;
        smoke.Lifetime = 3f;
        smoke.StartSize = 0.4f;
        smoke.EndSize = 1.6f;
        smoke.StartColor = new Color(0.45f, 0.42f, 0.4f, 0.55f);
        // The end colour has zero alpha, so a puff fades out while it grows from 0.4 to 1.6
        // instead of vanishing at full strength.
        smoke.EndColor = new Color(0.6f, 0.6f, 0.6f, 0f);

        // A glossy ball that mirrors its surroundings through the probe next to it.
        var ball = AddPrimitive(runtime, "Glossy Ball", PrimitiveShape.Sphere, new Vector3(-1f, 0.7f, -1f), new Vector3(1.4f), new Color(0.75f, 0.75f, 0.8f));
        ball.GetComponent<MeshRenderer>()!.Material!.SetFloat("_Glossiness", 0.9f);
        // The probe has the same coordinates as the ball's centre, so the two should be moved
        // together.
        runtime.CreateObject("Probe", new Vector3(-1f, 0.7f, -1f)).AddComponent<ReflectionProbe>();

        // Shares x and z with the capsule, which puts the bar above it.
        var barHolder = runtime.CreateObject("Bar", new Vector3(0f, 2.4f, 3f));
        var bar = barHolder.AddComponent<WorldBar>();
        bar.Fill = 0.65f;
        bar.Size = new Vector2(1.4f, 0.16f);

        BuildUi(runtime);
        runtime.CreateObject("GUI").AddComponent<TestGuiBox>();
    }

    /// <summary>
    /// Creates the object with its mesh and a new material named after it, so a caller can alter
    /// the material without affecting another shape.
    /// </summary>
    private static SceneObject AddPrimitive(Runtime runtime, string name, PrimitiveShape shape, Vector3 position, Vector3 scale, Color color)
    {
        var obj = runtime.CreateObject(name, position);
        obj.Transform.LocalScale = scale;
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.Primitive(shape);
        renderer.SharedMaterial = new Material(name, color);
        return obj;
    }

    /// <summary>
    /// Builds the canvas: four lines of text on one side, and on the other a panel holding a button
    /// and a slider. Parenting matters here, as the panel's children are placed relative to the
    /// panel and the label relative to the button.
    /// </summary>
    private static void BuildUi(Runtime runtime)
    {
        var canvasObject = runtime.CreateObject("Canvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        // The positions and sizes below are chosen for a canvas of 1280 by 720 units.
        canvas.ReferenceWidth = 1280f;
        canvas.ReferenceHeight = 720f;

        // The first item names the object and the second is shown. The Devanagari line has a vowel
        // sign drawn before its consonant and joined consonants, so it tests shaping as well as
        // whether the glyphs exist.
        var texts = new[]
        {
            ("Latin", "Market Brawl — the quick brown fox"),
            ("Cyrillic", "Рыночная драка: съешь же ещё"),
            ("Devanagari", "बाज़ार की लड़ाई, किसान नमस्ते"),
            ("Chinese", "市场乱斗 你好世界"),
        };
        for (int i = 0; i < texts.Length; i++)
        {
            var line = runtime.CreateObject("Text " + texts[i].Item1, canvasObject.Transform);
            // Rows are 40 high and 40 apart, starting at 24, 64, 104 and 144, so they touch
            // without overlapping.
            line.AddComponent<UiRect>().Place(Vector2.Zero, new Vector2(24f, 24f + i * 40f), new Vector2(640f, 40f));
            var text = line.AddComponent<UiText>();
            text.Text = texts[i].Item2;
            text.FontSize = 30f;
            text.Alignment = TextAlignment.MiddleLeft;
            text.Color = Color.White;
        }

        var panel = runtime.CreateObject("Panel", canvasObject.Transform);
        // Anchored at x = 1 with an offset of -24, this mirrors the 24 unit margin of the text on
        // the opposite side.
        panel.AddComponent<UiRect>().Place(new Vector2(1f, 0f), new Vector2(-24f, 24f), new Vector2(320f, 190f));
        panel.AddComponent<UiImage>().Color = new Color(0.1f, 0.12f, 0.18f, 0.85f);

        var button = runtime.CreateObject("Button", panel.Transform);
        button.AddComponent<UiRect>().Place(new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(260f, 56f));
        var uiButton = button.AddComponent<UiButton>();
        uiButton.NormalColor = new Color(0.95f, 0.65f, 0.2f);
        var label = runtime.CreateObject("Label", button.Transform);
        // Stretched over the button, the label needs no size of its own when the button's changes.
        label.AddComponent<UiRect>().Stretch();
        var labelText = label.AddComponent<UiText>();
        labelText.Text = "Play / Играть";
        labelText.FontSize = 26f;
        labelText.Color = new Color(0.1f, 0.08f, 0.05f);

        var slider = runtime.CreateObject("Slider", panel.Transform);
        slider.AddComponent<UiRect>().Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(260f, 28f));
        var uiSlider = slider.AddComponent<UiSlider>();
        uiSlider.MinValue = 0f;
        uiSlider.MaxValue = 10f;
        // 6 on a range of 0 to 10 starts the slider at 60 percent, so both the filled and the
        // empty part can be seen.
        uiSlider.Value = 6f;
        uiSlider.FillColor = new Color(0.3f, 0.8f, 0.4f);

        canvasObject.AddComponent<InputRouter>();
    }
}
