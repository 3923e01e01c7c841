using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The player character standing in the menu, facing the camera, in the equipped skin.</summary>
internal static class MenuCharacter
{
    /// <summary>Builds the figure and returns the renderer that wears the skin.</summary>
    public static MeshRenderer? Build(Runtime runtime, Vector3 position)
    {
        var root = runtime.CreateObject("PreviewPlayer", position);
        root.Transform.EulerAngles = new Vector3(0f, 200f, 0f);
        var rig = HumanoidBuilder.Build(runtime, root, CharacterLooks.Player);
        var animator = rig.Object.AddComponent<Animator>();
        animator.Controller = Controller();
        rig.animator = animator;
        AmbientPlacement.AddEnvironmentCheck(root);
        return PlayerSkins.SkinRenderer(root);
    }

    private static AnimatorController Controller()
    {
        var controller = new AnimatorController("menu player");
        var idle = controller.AddState("Idle", new AnimationClip("Idle", 2.4f, loop: true));
        controller.DefaultState = idle;
        AmbientPlacement.AddIdleVariety(controller, idle);
        return controller;
    }
}
