/*
 * Builds the static market from code: ground, walls, well, stalls, clutter, lights and effects,
 * nearly all under one root object. Build runs the steps in a fixed order and returns the
 * navigation surface configured, without building it here. Solid pieces go through LevelKit, which
 * shares box meshes of equal size and raises the colliders of its blocks to a minimum height. One
 * seeded random generator passes through the stalls and then the clutter, so the layout repeats on
 * each run and an added or removed draw shifts everything placed after it. Layers carry meaning:
 * Overhang pieces are left out of navigation.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The market square: about 100 × 100 units inside stone walls, a well and four braziers at the
/// centre, a ring of stalls with awnings, goods and lanterns, stacks of crates and barrels by the
/// walls, grass at the edges, the sun and the navigation surface that covers the walkable ground.
/// </summary>
internal static class MarketLevel
{
    /// <summary>Half the inner width of the walled square.</summary>
    public const float HalfSize = 50f;

    private static readonly Color Stone = new(0.58f, 0.55f, 0.5f, 1f);
    private static readonly Color DarkStone = new(0.4f, 0.38f, 0.36f, 1f);
    private static readonly Color Timber = new(0.46f, 0.31f, 0.18f, 1f);
    private static readonly Color Plank = new(0.62f, 0.46f, 0.28f, 1f);
    private static readonly Color Iron = new(0.18f, 0.18f, 0.2f, 1f);

    /// <summary>
    /// Used in turn around the rings; the first colour also covers the well's roof.
    /// </summary>
    private static readonly Color[] AwningColours =
    [
        new(0.78f, 0.16f, 0.14f, 1f), new(0.15f, 0.4f, 0.7f, 1f), new(0.9f, 0.75f, 0.2f, 1f),
        new(0.2f, 0.55f, 0.3f, 1f), new(0.6f, 0.25f, 0.55f, 1f), new(0.92f, 0.5f, 0.15f, 1f),
    ];

    private static readonly Color[] GoodsColours =
    [
        new(0.85f, 0.12f, 0.1f, 1f), new(0.95f, 0.6f, 0.1f, 1f), new(0.5f, 0.75f, 0.2f, 1f),
        new(0.55f, 0.25f, 0.55f, 1f), new(0.95f, 0.9f, 0.5f, 1f), new(0.6f, 0.4f, 0.25f, 1f),
    ];

    /// <summary>
    /// Shared by all lanterns instead of being made per stall. The body ends at y = 0.12, where the
    /// cap begins, so both can be placed at the same origin.
    /// </summary>
    private static readonly Mesh LanternMesh = MeshShapes.Cylinder("Lantern", 0.11f, 0.11f, -0.15f, 0.12f, 8);
    private static readonly Mesh LanternCapMesh = MeshShapes.Cylinder("LanternCap", 0.14f, 0.03f, 0.12f, 0.26f, 8);
    private static readonly Material LanternBrass = Glossy(new Material("Lantern brass", new Color(0.55f, 0.42f, 0.2f, 1f)), 0.8f);

    public static NavigationSurface Build(Runtime runtime)
    {
        var kit = new LevelKit(runtime);
        var root = runtime.CreateObject("Market").Transform;
        // The fixed seed makes the square the same on each run. The ground texture has a generator
        // of its own, so changing its draws does not move any stall or crate.
        var random = new Random(7);

        Ground(runtime, root);
        Walls(kit, root);
        Centre(kit, root);
        Stalls(kit, root, random);
        Clutter(kit, root, random);
        Sun(runtime);
        Probe(runtime, root);
        Dust(runtime, root);

        var surfaceObject = runtime.CreateObject("NavigationSurface", root);
        var surface = surfaceObject.AddComponent<NavigationSurface>();
        // All layers except Overhang: the bit of that layer is cleared from the mask. Awnings, the
        // well's roof and the wall copings therefore neither block the ground below them nor offer
        // a surface to walk on.
        surface.LayerMask = PhysicsWorld.AllLayers & ~(1 << SceneLayers.Overhang);
        surface.Center = new Vector3(0f, 2f, 0f);
        // A volume of 100 × 8 × 100 centred at y = 2 reaches from -2 to 6, which takes in the
        // ground and the buttresses, 5.2 high. At a cell size of 0.5 that is 200 cells along each
        // side.
        surface.Size = new Vector3(2f * HalfSize, 8f, 2f * HalfSize);
        surface.AgentRadius = 0.4f;
        surface.CellSize = 0.5f;
        return surface;
    }

    private static void Ground(Runtime runtime, Transform root)
    {
        var ground = runtime.CreateObject("Ground", root);
        ground.Layer = SceneLayers.Ground;
        // The plane carries the collision and the terrain below only the look, so their extents
        // must be changed together. Both are 110 wide, 5 more than the inner square on each side,
        // so the ground runs on under the walls.
        ground.AddComponent<GroundPlaneCollider>().Size = new Vector2(2f * HalfSize + 10f, 2f * HalfSize + 10f);

        // The terrain is placed by its corner and not its centre: from -55 it spans 110 and ends
        // at 55, matching the plane around the origin.
        var terrainObject = runtime.CreateObject("Terrain", new Vector3(-HalfSize - 5f, 0f, -HalfSize - 5f), root);
        terrainObject.Layer = SceneLayers.Ground;
        var terrain = terrainObject.AddComponent<Terrain>();
        terrain.Size = new Vector3(2f * HalfSize + 10f, 1f, 2f * HalfSize + 10f);
        terrain.Resolution = 33;
        terrain.Material = new Material("Market ground", Color.White) { MainTexture = GroundTexture(), MainTextureScale = new Vector2(36f, 36f) };
        terrain.DetailObjectDistance = 60f;
        terrain.DetailObjectDensity = 1f;
        terrain.Details.Add(new TerrainDetail
        {
            Mesh = GrassTuft(),
            Density = 0.12f,
            MinHeight = 0.2f,
            MaxHeight = 0.45f,
            MinWidth = 0.25f,
            MaxWidth = 0.5f,
        });
    }

    private static void Walls(LevelKit kit, Transform root)
    {
        var stone = new Material("Wall stone", Stone);
        var cap = new Material("Wall cap", DarkStone);
        // Two units longer than the inner square, so each wall reaches from -51 to 51 and the
        // corners close.
        float length = 2f * HalfSize + 2f;
        const float height = 4f;
        for (int side = 0; side < 4; side++)
        {
            // Sides 0 and 1 run along X at z = 50.5 and -50.5; sides 2 and 3 run along Z at x =
            // 50.5 and -50.5. The half unit is half the wall's thickness, which puts the inner
            // face exactly at HalfSize.
            bool alongX = side < 2;
            float sign = side % 2 == 0 ? 1f : -1f;
            var position = alongX ? new Vector3(0f, 0f, sign * (HalfSize + 0.5f)) : new Vector3(sign * (HalfSize + 0.5f), 0f, 0f);
            var size = alongX ? new Vector3(length, height, 1f) : new Vector3(1f, height, length);
            var wall = kit.Block("Wall", root, position, size, stone);
            var copingSize = alongX ? new Vector3(length, 0.4f, 1.4f) : new Vector3(1.4f, 0.4f, length);
            var coping = kit.Piece("Coping", wall.Transform, new Vector3(0f, height, 0f), kit.BoxMesh(copingSize, new Vector3(0f, 0.2f, 0f)), cap);
            // The coping is 1.4 wide on a wall 1 wide, so it juts out 0.2 on each side. On the
            // Overhang layer that lip does not eat into the walkable ground.
            kit.Solid(coping, copingSize, new Vector3(0f, 0.2f, 0f), SceneLayers.Overhang);
            // Five buttresses per side, at -48, -24, 0, 24 and 48. Each is 2.2 deep around the
            // wall's centre line, so it stands 0.6 into the square.
            for (int t = -2; t <= 2; t++)
            {
                var towerPosition = alongX ? new Vector3(t * 24f, 0f, position.Z) : new Vector3(position.X, 0f, t * 24f);
                kit.Block("Buttress", root, towerPosition, new Vector3(2.2f, 5.2f, 2.2f), cap);
            }
        }
    }

    private static void Centre(LevelKit kit, Transform root)
    {
        var runtime = kit.Runtime;
        // The visible wall is 1 high, but Block raises the collider to
        // LevelKit.MinimumSolidHeight. Pieces added to the well are in its frame, with y = 0 at
        // the base.
        var well = kit.Block("Well", root, Vector3.Zero, new Vector3(3f, 1f, 3f), new Material("Well stone", Stone));
        // A round wall on the square collider: the ring is what the detail levels thin out with distance.
        well.GetComponent<MeshRenderer>()!.Mesh = MeshShapes.Cylinder("Well", 1.5f, 1.5f, 0f, 1f, 16);
        kit.Piece("Water", well.Transform, new Vector3(0f, 0.9f, 0f), MeshShapes.Cylinder("Water", 1.2f, 1.2f, 0f, 0.1f, 16), Glossy(new Material("Water", new Color(0.2f, 0.4f, 0.6f, 1f)), 0.9f));
        var timber = new Material("Well timber", Timber);
        kit.Piece("Post", well.Transform, new Vector3(-1.3f, 1f, 0f), kit.BoxMesh(new Vector3(0.2f, 2f, 0.2f), new Vector3(0f, 1f, 0f)), timber);
        kit.Piece("Post", well.Transform, new Vector3(1.3f, 1f, 0f), kit.BoxMesh(new Vector3(0.2f, 2f, 0.2f), new Vector3(0f, 1f, 0f)), timber);
        var roof = kit.Piece("Roof", well.Transform, new Vector3(0f, 3f, 0f), kit.BoxMesh(new Vector3(3.4f, 0.25f, 2f), Vector3.Zero), new Material("Well roof", AwningColours[0]));
        // The roof gets a collider of its own because Piece adds none; the Overhang layer keeps it
        // out of the navigation surface.
        kit.Solid(roof, new Vector3(3.4f, 0.25f, 2f), Vector3.Zero, SceneLayers.Overhang);

        var iron = Glossy(new Material("Brazier iron", Iron), 0.6f);
        var embers = new Material("Embers", new Color(1f, 0.45f, 0.1f, 1f)) { EmissionColor = new Color(1f, 0.4f, 0.05f, 1f) };
        for (int i = 0; i < 4; i++)
        {
            // Angles of 45, 135, 225 and 315 degrees put the braziers on the diagonals, the first
            // near (5.66, 0, 5.66), and leave the straight ways to the well open.
            float angle = MathF.PI * 0.25f + i * MathF.PI * 0.5f;
            var position = new Vector3(MathF.Cos(angle) * 8f, 0f, MathF.Sin(angle) * 8f);
            var brazier = kit.Block("Brazier", root, position, new Vector3(0.5f, 1f, 0.5f), iron);
            kit.Piece("Bowl", brazier.Transform, new Vector3(0f, 1f, 0f), MeshShapes.Cylinder("Bowl", 0.35f, 0.6f, 0f, 0.35f, 8), iron);
            kit.Piece("Coals", brazier.Transform, new Vector3(0f, 1.3f, 0f), kit.BoxMesh(new Vector3(0.7f, 0.1f, 0.7f), Vector3.Zero), embers);
            kit.PointLight("Fire", brazier.Transform, new Vector3(0f, 1.8f, 0f), new Color(1f, 0.6f, 0.25f, 1f), 2.2f, 10f);
            var smoke = runtime.CreateObject("Smoke", brazier.Transform);
            smoke.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
            var emitter = smoke.AddComponent<ParticleEmitter>();
            emitter.EmissionRate = 6f;
            emitter.Lifetime = 3.5f;
            emitter.StartSpeed = 0.9f;
            emitter.Spread = 0.25f;
            emitter.Radius = 0.2f;
            emitter.StartSize = 0.35f;
            emitter.EndSize = 1.6f;
            emitter.StartColor = new Color(0.35f, 0.33f, 0.32f, 0.5f);
            emitter.EndColor = new Color(0.5f, 0.5f, 0.5f, 0f);
            // At 6 puffs a second living 3.5 seconds, about 21 are alive at once, so the cap of 32
            // is not reached; raising the rate or lifetime may need a higher cap.
            emitter.MaxParticles = 32;
        }
    }

    private static void Stalls(LevelKit kit, Transform root, Random random)
    {
        // Rings of stalls facing the well, with gaps for the crowd to pass.
        for (int ring = 0; ring < 3; ring++)
        {
            // Radii and counts grow together, so neighbours stay about 13 to 16 units apart along
            // each ring. The outer ring at 40 also stays clear of the clutter, which starts 45.5
            // from the centre.
            float radius = ring switch { 0 => 17f, 1 => 29f, _ => 40f };
            int count = ring switch { 0 => 8, 1 => 12, _ => 16 };
            for (int i = 0; i < count; i++)
            {
                // Odd rings turn half a stall, so no stall stands on the line from the south to the well.
                float angle = (i + (ring == 1 || ring == 2 ? 0.5f : 0f)) * MathF.PI * 2f / count;
                // The angle is measured from +Z, hence sine for X and cosine for Z. Adding 180
                // degrees to get the yaw turns a stall's local +Z, its front, to the centre: at 90
                // degrees it stands at (17, 0, 0) in ring 0 with a yaw of 270.
                var position = new Vector3(MathF.Sin(angle) * radius, 0f, MathF.Cos(angle) * radius);
                float yaw = angle * 180f / MathF.PI + 180f;
                // Stepping by one colour per stall means neighbours in a ring differ, even where
                // the ring closes: in ring 0 stall 7 has colour 1 and stall 0 colour 0. Alternate
                // stalls get a lantern, which halves the number of point lights.
                Stall(kit, root, position, yaw, AwningColours[(i + ring) % AwningColours.Length], random, lantern: i % 2 == 0);
            }
        }
    }

    /// <summary>
    /// Builds one stall in the counter's local frame, so the yaw given to Block turns all its
    /// parts. It makes exactly one random draw, for the goods' colour; another draw here would
    /// change the later stalls and the clutter.
    /// </summary>
    private static void Stall(LevelKit kit, Transform root, Vector3 position, float yaw, Color awning, Random random, bool lantern)
    {
        var stall = kit.Block("Stall", root, position, new Vector3(3.2f, 1f, 1.3f), new Material("Counter", Plank), yaw: yaw);
        var t = stall.Transform;
        var timber = new Material("Stall timber", Timber);
        var postMesh = kit.BoxMesh(new Vector3(0.15f, 2.6f, 0.15f), new Vector3(0f, 1.3f, 0f));
        // The front posts need no collider: they reach to z = 0.625 and x = 1.575, inside the
        // counter's half depth of 0.65 and half width of 1.6, and its collider is raised to 2.6,
        // their own height.
        kit.Piece("Post", t, new Vector3(-1.5f, 0f, 0.55f), postMesh, timber);
        kit.Piece("Post", t, new Vector3(1.5f, 0f, 0.55f), postMesh, timber);
        // The back posts stand outside the counter's collider: solid, so neither walkers nor the camera pass through them.
        kit.Solid(kit.Piece("Post", t, new Vector3(-1.5f, 0f, -0.9f), postMesh, timber), new Vector3(0.15f, 2.6f, 0.15f), new Vector3(0f, 1.3f, 0f), SceneLayers.Default);
        kit.Solid(kit.Piece("Post", t, new Vector3(1.5f, 0f, -0.9f), postMesh, timber), new Vector3(0.15f, 2.6f, 0.15f), new Vector3(0f, 1.3f, 0f), SceneLayers.Default);
        var cloth = kit.Piece("Awning", t, new Vector3(0f, 2.6f, -0.15f), kit.BoxMesh(new Vector3(3.5f, 0.12f, 2.2f), Vector3.Zero), new Material("Awning", awning));
        cloth.Transform.LocalEulerAngles = new Vector3(-12f, 0f, 0f);
        // The collider is on the tilted cloth's object and turns with it. On the Overhang layer it
        // leaves the ground under the awning walkable.
        kit.Solid(cloth, new Vector3(3.5f, 0.12f, 2.2f), Vector3.Zero, SceneLayers.Overhang);

        // The goods on the counter are what idling townsfolk look at.
        var goodsMaterial = new Material("Goods", GoodsColours[random.Next(GoodsColours.Length)]);
        for (int g = 0; g < 3; g++)
        {
            var goods = kit.Runtime.CreateObject("Goods", t);
            goods.Layer = SceneLayers.Environment;
            goods.Transform.LocalPosition = new Vector3(-1f + g, 1f, 0.1f);
            // The middle one is a timber basket, while the outer two share the drawn colour.
            // Centres one unit apart and a width of 0.7 leave gaps of 0.3.
            HumanoidBuilder.Render(goods, kit.BoxMesh(new Vector3(0.7f, 0.3f, 0.6f), new Vector3(0f, 0.15f, 0f)), g == 1 ? new Material("Basket", Timber) : goodsMaterial);
            var box = goods.AddComponent<BoxCollider>();
            box.Size = new Vector3(0.7f, 0.3f, 0.6f);
            box.Center = new Vector3(0f, 0.15f, 0f);
        }

        if (lantern)
        {
            // Hangs just in front of the right front post: the lantern's back is at 0.75 - 0.11 =
            // 0.64 and the post's front face at 0.625. The cap and light are its children and move
            // with it.
            var lamp = kit.Piece("Lantern", t, new Vector3(1.5f, 2.2f, 0.75f), LanternMesh, new Material("Lantern", new Color(1f, 0.85f, 0.45f, 1f)) { EmissionColor = new Color(1f, 0.75f, 0.3f, 1f) });
            kit.Piece("LanternCap", lamp.Transform, Vector3.Zero, LanternCapMesh, LanternBrass);
            kit.PointLight("LanternLight", lamp.Transform, Vector3.Zero, new Color(1f, 0.8f, 0.45f, 1f), 1.4f, 7f);
        }
    }

    /// <summary>
    /// Places 28 items, taking the side from i % 4 and the kind from i % 3, so each side gets a mix
    /// of kinds. The random draws happen in a fixed order per item, and reordering them changes the
    /// whole arrangement.
    /// </summary>
    private static void Clutter(LevelKit kit, Transform root, Random random)
    {
        var crate = new Material("Crate", Plank);
        var barrel = new Material("Barrel", Timber);
        var sack = new Material("Sack", new Color(0.75f, 0.68f, 0.5f, 1f));
        var barrelMesh = MeshShapes.Cylinder("Barrel", 0.45f, 0.4f, 0f, 1.1f, 10);
        for (int i = 0; i < 28; i++)
        {
            // Along the walls, leaving the middle of each side open.
            int side = i % 4;
            // Gives -44 to 44 along the wall, short of the corners. Values within 6 of the middle
            // are pushed outwards by 6, so 2 becomes 8 and -2 becomes -8, and nothing lands closer
            // than 6 to the centre of a side.
            float along = (random.NextSingle() * 2f - 1f) * (HalfSize - 6f);
            if (MathF.Abs(along) < 6f)
            {
                along += along < 0f ? -6f : 6f;
            }

            // Between 45.5 and 47.5 from the centre, which keeps even a turned crate clear of the
            // buttresses, whose inner faces are at 49.4.
            float inset = HalfSize - 2.5f - random.NextSingle() * 2f;
            var position = side switch
            {
                0 => new Vector3(along, 0f, inset),
                1 => new Vector3(along, 0f, -inset),
                2 => new Vector3(inset, 0f, along),
                _ => new Vector3(-inset, 0f, along),
            };
            // Drawn for barrels too, although they are not turned; skipping it there would shift
            // the draws of the items that follow.
            float yaw = random.NextSingle() * 90f;
            switch (i % 3)
            {
                case 0:
                    var stack = kit.Block("Crates", root, position, new Vector3(1.2f, 1.2f, 1.2f), crate, yaw: yaw);
                    // About half of the stacks get a second crate. It has no collider of its own
                    // but tops out at 2.2, inside the lower crate's collider, which is raised to
                    // 2.6.
                    if (random.Next(2) == 0)
                    {
                        kit.Piece("Crate", stack.Transform, new Vector3(0.1f, 1.2f, 0.05f), kit.BoxMesh(new Vector3(1f, 1f, 1f), new Vector3(0f, 0.5f, 0f)), crate);
                    }

                    break;
                case 1:
                    // Assembled by hand because Block renders a box. The collider therefore has to
                    // apply the minimum height itself; its width of 0.9 is twice the barrel's
                    // larger radius.
                    var keg = kit.Runtime.CreateObject("Barrel", position, root);
                    keg.Layer = SceneLayers.Environment;
                    HumanoidBuilder.Render(keg, barrelMesh, barrel);
                    var collider = keg.AddComponent<BoxCollider>();
                    collider.Size = new Vector3(0.9f, LevelKit.MinimumSolidHeight, 0.9f);
                    collider.Center = new Vector3(0f, LevelKit.MinimumSolidHeight * 0.5f, 0f);
                    break;
                default:
                    kit.Block("Sacks", root, position, new Vector3(1.4f, 0.6f, 0.9f), sack, SceneLayers.Environment, yaw: yaw);
                    break;
            }
        }
    }

    /// <summary>Shiny surfaces ("_Glossiness") reflect the square around the nearest probe.</summary>
    public static Material Glossy(Material material, float glossiness)
    {
        material.SetFloat("_Glossiness", glossiness);
        return material;
    }

    private static void Probe(Runtime runtime, Transform root)
    {
        // Between the run's start and the well, where the fight happens; its box takes in the stalls around it.
        var probe = runtime.CreateObject("ReflectionProbe", new Vector3(0f, 2f, -24f), root).AddComponent<ReflectionProbe>();
        // Around its position the box covers x from -18 to 18 and z from -42 to -6, so it ends
        // before the well at the origin.
        probe.Size = new Vector3(36f, 8f, 36f);
        probe.RefreshInterval = 0.5f;
    }

    private static void Dust(Runtime runtime, Transform root)
    {
        // Dust drifting low over the cobbles, its puffs half in the ground, along the way from the start to the well.
        ReadOnlySpan<Vector3> places = [new(-4f, 0.6f, -33f), new(5f, 0.6f, -29f), new(-2f, 0.6f, -23f), new(7f, 0.6f, -36f), new(-8f, 0.6f, -27f)];
        foreach (var place in places)
        {
            var dust = runtime.CreateObject("Dust", place, root);
            var emitter = dust.AddComponent<ParticleEmitter>();
            emitter.EmissionRate = 3f;
            emitter.Lifetime = 4f;
            emitter.StartSpeed = 0.5f;
            emitter.Direction = new Vector3(1f, 0.05f, 0.3f);
            emitter.Spread = 0.6f;
            emitter.Radius = 0.8f;
            emitter.Drag = 0.7f;
            emitter.StartSize = 1.1f;
            emitter.EndSize = 2.4f;
            emitter.StartColor = new Color(0.78f, 0.7f, 0.55f, 0.45f);
            emitter.EndColor = new Color(0.8f, 0.74f, 0.6f, 0f);
            // At 3 puffs a second living 4 seconds, about 12 are alive at once, below the cap of
            // 16.
            emitter.MaxParticles = 16;
        }
    }

    private static void Sun(Runtime runtime)
    {
        // Has no parent, so moving or hiding the "Market" object leaves the sun as it is. It is
        // the level's one shadow caster among the lights, since LevelKit.PointLight turns shadows
        // off.
        var sun = runtime.CreateObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f, 1f);
        light.Intensity = 1.1f;
        light.CastShadows = true;
    }

    private static Texture GroundTexture()
    {
        const int size = 64;
        const int cobble = 16;
        var texture = new Texture("Cobbles", size, size);
        var random = new Random(3);
        var shades = new float[(size / cobble) * (size / cobble) * 2];
        for (int i = 0; i < shades.Length; i++)
        {
            shades[i] = 0.5f + random.NextSingle() * 0.25f;
        }

        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                // Offset rows of cobbles, each its own shade, with dark joints between them.
                int row = y / cobble;
                // Odd rows shift by 8 pixels, half a cobble, and the remainder wraps them round so
                // the texture repeats without a seam. For x = 60, y = 20 the row is 1, shifted is
                // 68 % 64 = 4 and the column 0, so the pixel takes shades[4].
                int shifted = (x + (row % 2) * (cobble / 2)) % size;
                int column = shifted / cobble;
                bool joint = shifted % cobble < 2 || y % cobble < 2;
                // Stones range from about 0.475 to 0.775 with the grain, well above the joints'
                // 0.28. The warm tint multiplies red by 1.06, giving at most about 0.82, so no
                // channel passes 1.
                float shade = joint ? 0.28f : shades[row * (size / cobble) + column] + (random.NextSingle() - 0.5f) * 0.05f;
                texture.SetPixel(x, y, new Color(shade * 1.06f, shade, shade * 0.88f, 1f));
            }
        }

        texture.Apply();
        return texture;
    }

    /// <summary>
    /// Two thin upright boxes crossed at right angles, so the tuft shows a broad face from each
    /// side. It is one unit high with its base at y = 0 and therefore stands on the ground at any
    /// height.
    /// </summary>
    private static Mesh GrassTuft() => MeshShapes.Merge(
        "Grass",
        MeshShapes.BoxPart(new Vector3(1f, 1f, 0.02f), new Vector3(0f, 0.5f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.02f, 1f, 1f), new Vector3(0f, 0.5f, 0f)));
}
