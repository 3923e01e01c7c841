using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Builds a low-poly humanoid under a parent (a template or a live object): a model root at the
/// feet facing +Z with pivoted torso, head, arms and legs and the gear of its <see cref="Appearance"/>,
/// plus the <see cref="HumanoidRig"/> that poses it. The torso is the first renderer, so the red
/// flash of a hit and the player's skin land on the shirt.
/// </summary>
internal static class HumanoidBuilder
{
    private static readonly Color Steel = new(0.62f, 0.64f, 0.68f, 1f);
    private static readonly Color DarkSteel = new(0.2f, 0.21f, 0.24f, 1f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.16f, 1f);

    public static HumanoidRig Build(Runtime runtime, SceneObject parent, Appearance look, string name = "Model")
    {
        var model = Child(runtime, parent, name, Vector3.Zero);
        if (look.Build != 1f)
        {
            model.Transform.LocalScale = new Vector3(look.Build);
        }

        string prefix = look.Name + " ";
        var shirt = new Material(prefix + "shirt", look.Shirt);
        var skin = new Material(prefix + "skin", look.Skin);
        var trousers = new Material(prefix + "trousers", look.Trousers);
        var boots = new Material(prefix + "boots", look.Boots);
        var steel = look.Armour ? Glossy(new Material(prefix + "steel", Steel), 0.75f) : null;

        var torso = Child(runtime, model, "Torso", new Vector3(0f, CharacterMeshes.HipHeight, 0f));
        Render(torso, CharacterMeshes.Torso, shirt);
        var head = Child(runtime, torso, "Head", new Vector3(0f, CharacterMeshes.NeckHeight, 0f));
        Render(head, CharacterMeshes.Head, skin);
        HeadGearPiece(runtime, head, look);
        var leftArm = Child(runtime, torso, "LeftArm", new Vector3(-CharacterMeshes.ShoulderOffset, CharacterMeshes.ShoulderHeight, 0f));
        var rightArm = Child(runtime, torso, "RightArm", new Vector3(CharacterMeshes.ShoulderOffset, CharacterMeshes.ShoulderHeight, 0f));
        foreach (var arm in new[] { leftArm, rightArm })
        {
            Render(arm, CharacterMeshes.Arm, steel ?? shirt);
            Render(Child(runtime, arm, "Hand", Vector3.Zero), CharacterMeshes.Hand, look.Armour ? Glossy(new Material(prefix + "gauntlet", DarkSteel), 0.6f) : skin);
            if (look.Armour)
            {
                Render(Child(runtime, arm, "Pauldron", Vector3.Zero), CharacterMeshes.Pauldron, steel!);
            }
        }

        var leftLeg = Child(runtime, model, "LeftLeg", new Vector3(-CharacterMeshes.HipOffset, CharacterMeshes.HipHeight, 0f));
        var rightLeg = Child(runtime, model, "RightLeg", new Vector3(CharacterMeshes.HipOffset, CharacterMeshes.HipHeight, 0f));
        foreach (var leg in new[] { leftLeg, rightLeg })
        {
            Render(leg, CharacterMeshes.Leg, trousers);
            Render(Child(runtime, leg, "Boot", Vector3.Zero), CharacterMeshes.Boot, boots);
            if (look.Armour)
            {
                Render(Child(runtime, leg, "Greave", Vector3.Zero), CharacterMeshes.Greave, steel!);
            }
        }

        if (look.Skirt)
        {
            Render(Child(runtime, torso, "Skirt", Vector3.Zero), CharacterMeshes.Skirt, new Material(prefix + "skirt", look.Trousers));
        }

        if (look.Tabard is { } tabard)
        {
            Render(Child(runtime, torso, "Tabard", Vector3.Zero), CharacterMeshes.Tabard, new Material(prefix + "tabard", tabard));
        }

        switch (look.RightHand)
        {
            case Weapon.Sword:
                Render(Child(runtime, rightArm, "Sword", Vector3.Zero), CharacterMeshes.Blade, Glossy(new Material(prefix + "blade", new Color(0.85f, 0.87f, 0.9f, 1f)), 0.85f));
                break;
            case Weapon.Club:
                Render(Child(runtime, rightArm, "Club", Vector3.Zero), CharacterMeshes.Club, new Material(prefix + "club", Wood));
                break;
            case Weapon.Baton:
                {
                    // Held loosely in the fist and hanging along the leg, tip a little forward: at rest it
                    // no longer sticks out of the hip, and with the arm raised to grab it points ahead.
                    var baton = Child(runtime, rightArm, "Baton", new Vector3(0f, -0.63f, 0.02f));
                    baton.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -20f * MathF.PI / 180f);
                    Render(baton, CharacterMeshes.Baton, new Material(prefix + "baton", DarkSteel));
                    break;
                }
        }

        if (look.Shield)
        {
            Render(Child(runtime, leftArm, "Shield", Vector3.Zero), CharacterMeshes.Shield, new Material(prefix + "shield", look.HeadColor));
        }

        // The body parts are culled as one: a figure out of sight costs one test, not one per part.
        model.AddComponent<RenderGroup>();
        var rig = model.AddComponent<HumanoidRig>();
        rig.torso = torso.Transform;
        rig.head = head.Transform;
        rig.leftArm = leftArm.Transform;
        rig.rightArm = rightArm.Transform;
        rig.leftLeg = leftLeg.Transform;
        rig.rightLeg = rightLeg.Transform;
        return rig;
    }

    /// <summary>A child object of the parent's kind: a template part under a template, a live object otherwise.</summary>
    public static SceneObject Child(Runtime runtime, SceneObject parent, string name, Vector3 localPosition)
    {
        var child = parent.IsTemplate ? runtime.CreateTemplate(name, parent) : runtime.CreateObject(name, parent.Transform);
        child.Transform.LocalPosition = localPosition;
        return child;
    }

    /// <summary>Polished metal reflects the square around the nearest probe.</summary>
    private static Material Glossy(Material material, float glossiness)
    {
        material.SetFloat("_Glossiness", glossiness);
        return material;
    }

    public static MeshRenderer Render(SceneObject obj, Mesh mesh, Material material)
    {
        var renderer = obj.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return renderer;
    }

    private static void HeadGearPiece(Runtime runtime, SceneObject head, Appearance look)
    {
        var mesh = look.Head switch
        {
            HeadGear.Cap => CharacterMeshes.Cap,
            HeadGear.StrawHat => CharacterMeshes.StrawHat,
            HeadGear.Headscarf => CharacterMeshes.Headscarf,
            HeadGear.LongHair => CharacterMeshes.LongHair,
            HeadGear.Bandana => CharacterMeshes.Bandana,
            HeadGear.GuardHelmet => CharacterMeshes.GuardHelmet,
            HeadGear.GreatHelm => CharacterMeshes.GreatHelm,
            _ => null,
        };
        if (mesh is null)
        {
            return;
        }

        var gear = Child(runtime, head, look.Head.ToString(), Vector3.Zero);
        Render(gear, mesh, new Material(look.Name + " " + look.Head, look.HeadColor));
        if (look.Head == HeadGear.GreatHelm)
        {
            Render(Child(runtime, head, "Visor", Vector3.Zero), CharacterMeshes.Visor, new Material(look.Name + " visor", Color.Black));
        }
    }
}
