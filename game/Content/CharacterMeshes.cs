/*
 * Defines the box and cylinder pieces of the humanoid figures and the joint offsets that place
 * them. HumanoidBuilder hangs the head and arms on the torso and the legs on the model root, then
 * gives each piece a renderer with the character's own material, so one mesh serves figures of
 * different colours. Gear is modelled in the space of the joint it hangs from and, except for the
 * baton, attached at zero offset, so it turns with that joint.
 */
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The pieces every humanoid is made of, built once and shared. Each piece has its pivot at its
/// joint: the torso at the hips, the head at the neck, arms at the shoulders, legs at the hips.
/// </summary>
internal static class CharacterMeshes
{
    /// <summary>
    /// Tied to the leg and boot sizes: the boot's sole lies 0.88 + 0.07 = 0.95 below the hip,
    /// exactly on the ground. Change one and the figure floats or sinks.
    /// </summary>
    public const float HipHeight = 0.95f;
    /// <summary>
    /// Measured from the torso's pivot, not the ground, as is NeckHeight: the shoulders stand at
    /// 0.95 + 0.6 = 1.55 before scaling.
    /// </summary>
    public const float ShoulderHeight = 0.6f;
    /// <summary>
    /// Half the torso is 0.25 wide and half an arm 0.07, so 0.33 leaves a gap of 0.01 between them.
    /// </summary>
    public const float ShoulderOffset = 0.33f;
    public const float HipOffset = 0.13f;
    public const float NeckHeight = 0.68f;

    /// <summary>
    /// The lower box reaches up to 0.1 and the upper one starts at 0.08, so the overlap hides the
    /// seam at the waist.
    /// </summary>
    public static readonly Mesh Torso = MeshShapes.Merge(
        "Torso",
        MeshShapes.BoxPart(new Vector3(0.5f, 0.56f, 0.28f), new Vector3(0f, 0.36f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.44f, 0.12f, 0.26f), new Vector3(0f, 0.04f, 0f)));

    public static readonly Mesh Head = MeshShapes.Merge(
        "Head",
        MeshShapes.BoxPart(new Vector3(0.3f, 0.32f, 0.3f), new Vector3(0f, 0.2f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.06f, 0.07f, 0.06f), new Vector3(0f, 0.18f, 0.17f)),
        MeshShapes.BoxPart(new Vector3(0.12f, 0.05f, 0.1f), new Vector3(0f, 0.02f, 0f)));

    public static readonly Mesh Arm = MeshShapes.Box("Arm", new Vector3(0.14f, 0.6f, 0.15f), new Vector3(0f, -0.28f, 0f));

    /// <summary>
    /// Pivots at the shoulder like the arm, so its centre at -0.63 is the grip height that Blade
    /// and Club repeat; move them together.
    /// </summary>
    public static readonly Mesh Hand = MeshShapes.Box("Hand", new Vector3(0.12f, 0.13f, 0.13f), new Vector3(0f, -0.63f, 0f));

    public static readonly Mesh Leg = MeshShapes.Box("Leg", new Vector3(0.19f, 0.82f, 0.21f), new Vector3(0f, -0.41f, 0f));

    public static readonly Mesh Boot = MeshShapes.Box("Boot", new Vector3(0.21f, 0.14f, 0.3f), new Vector3(0f, -0.88f, 0.04f));

    /// <summary>
    /// Flares from radius 0.27 at the waist to 0.42 at the hem. It hangs from the torso, so it does
    /// not swing with the legs.
    /// </summary>
    public static readonly Mesh Skirt = MeshShapes.Cylinder("Skirt", 0.42f, 0.27f, -0.75f, 0.08f, 8);

    /// <summary>
    /// At 0.3 deep against the torso's 0.28 it stands 0.01 proud at front and back, which keeps the
    /// two surfaces from flickering.
    /// </summary>
    public static readonly Mesh Tabard = MeshShapes.Box("Tabard", new Vector3(0.42f, 0.72f, 0.3f), new Vector3(0f, 0.22f, 0f));

    public static readonly Mesh Cap = MeshShapes.Merge(
        "Cap",
        MeshShapes.BoxPart(new Vector3(0.33f, 0.1f, 0.33f), new Vector3(0f, 0.38f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.3f, 0.03f, 0.14f), new Vector3(0f, 0.34f, 0.2f)));

    public static readonly Mesh StrawHat = MeshShapes.Merge(
        "StrawHat",
        MeshShapes.CylinderPart(0.36f, 0.36f, 0.33f, 0.36f, Vector3.Zero, 10),
        MeshShapes.CylinderPart(0.17f, 0.14f, 0.35f, 0.5f, Vector3.Zero, 8));

    public static readonly Mesh Headscarf = MeshShapes.Merge(
        "Headscarf",
        MeshShapes.BoxPart(new Vector3(0.34f, 0.18f, 0.34f), new Vector3(0f, 0.31f, -0.01f)),
        MeshShapes.BoxPart(new Vector3(0.3f, 0.3f, 0.06f), new Vector3(0f, 0.16f, -0.17f)));

    /// <summary>
    /// The side locks end at z = 0.04, well behind the face at 0.15.
    /// </summary>
    public static readonly Mesh LongHair = MeshShapes.Merge(
        "LongHair",
        MeshShapes.BoxPart(new Vector3(0.33f, 0.1f, 0.33f), new Vector3(0f, 0.37f, -0.01f)),
        MeshShapes.BoxPart(new Vector3(0.32f, 0.42f, 0.08f), new Vector3(0f, 0.12f, -0.17f)),
        MeshShapes.BoxPart(new Vector3(0.05f, 0.3f, 0.2f), new Vector3(0.16f, 0.2f, -0.06f)),
        MeshShapes.BoxPart(new Vector3(0.05f, 0.3f, 0.2f), new Vector3(-0.16f, 0.2f, -0.06f)));

    public static readonly Mesh Bandana = MeshShapes.Merge(
        "Bandana",
        MeshShapes.BoxPart(new Vector3(0.32f, 0.08f, 0.32f), new Vector3(0f, 0.3f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.05f, 0.16f, 0.04f), new Vector3(0.05f, 0.22f, -0.18f)));

    public static readonly Mesh GuardHelmet = MeshShapes.Merge(
        "GuardHelmet",
        MeshShapes.CylinderPart(0.2f, 0.1f, 0.3f, 0.46f, Vector3.Zero, 8),
        MeshShapes.CylinderPart(0.3f, 0.3f, 0.28f, 0.31f, Vector3.Zero, 10));

    public static readonly Mesh GreatHelm = MeshShapes.Merge(
        "GreatHelm",
        MeshShapes.BoxPart(new Vector3(0.35f, 0.38f, 0.35f), new Vector3(0f, 0.21f, 0f)),
        MeshShapes.BoxPart(new Vector3(0.06f, 0.16f, 0.22f), new Vector3(0f, 0.5f, -0.02f)));

    /// <summary>
    /// A mesh apart from the helm because it takes its own black material; its front at z = 0.19
    /// stands clear of the helm's at 0.175.
    /// </summary>
    public static readonly Mesh Visor = MeshShapes.Box("Visor", new Vector3(0.26f, 0.04f, 0.02f), new Vector3(0f, 0.24f, 0.18f));

    public static readonly Mesh Pauldron = MeshShapes.Box("Pauldron", new Vector3(0.22f, 0.12f, 0.24f), new Vector3(0f, 0.02f, 0f));

    public static readonly Mesh Greave = MeshShapes.Box("Greave", new Vector3(0.22f, 0.4f, 0.24f), new Vector3(0f, -0.6f, 0.01f));

    public static readonly Mesh Blade = MeshShapes.Merge(
        "Blade",
        MeshShapes.BoxPart(new Vector3(0.05f, 0.03f, 0.85f), new Vector3(0f, -0.63f, 0.5f)),
        MeshShapes.BoxPart(new Vector3(0.24f, 0.04f, 0.05f), new Vector3(0f, -0.63f, 0.08f)));

    public static readonly Mesh Club = MeshShapes.Merge(
        "Club",
        MeshShapes.BoxPart(new Vector3(0.06f, 0.06f, 0.5f), new Vector3(0f, -0.63f, 0.25f)),
        MeshShapes.BoxPart(new Vector3(0.12f, 0.12f, 0.22f), new Vector3(0f, -0.63f, 0.55f)));

    /// <summary>A baton held in the hand and hanging from it, about the hand's pivot; the holder tilts it.</summary>
    public static readonly Mesh Baton = MeshShapes.Box("Baton", new Vector3(0.05f, 0.6f, 0.05f), new Vector3(0f, -0.22f, 0f));

    /// <summary>
    /// Offset towards -X, the outer side of the left arm, where its inner face meets the arm's at
    /// -0.07. On the right arm it would need mirroring.
    /// </summary>
    public static readonly Mesh Shield = MeshShapes.Merge(
        "Shield",
        MeshShapes.BoxPart(new Vector3(0.06f, 0.6f, 0.44f), new Vector3(-0.1f, -0.4f, 0.05f)));
}
