using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>How scenes put the ambient behaviours in place.</summary>
public static class AmbientPlacement
{
    /// <summary>The scene's environment layer: stalls, crates and shelves that characters look at.</summary>
    public const int EnvironmentLayer = TriggerCheck.EnvironmentObjectsLayer;

    /// <summary>
    /// Lets a controller's idle state pick its variant on every entry through the float "IdleRandom";
    /// call once per controller (the behaviour serves every animator that plays it).
    /// </summary>
    public static void AddIdleVariety(AnimatorController controller, AnimatorState idle)
    {
        bool hasParameter = false;
        for (int i = 0; i < controller.Parameters.Count; i++)
        {
            hasParameter |= controller.Parameters[i].Name == "IdleRandom";
        }

        if (!hasParameter)
        {
            controller.AddFloat("IdleRandom");
        }

        for (int i = 0; i < idle.Behaviours.Count; i++)
        {
            if (idle.Behaviours[i] is IdleStateBehavior)
            {
                return;
            }
        }

        idle.AddBehaviour(new IdleStateBehavior());
    }

    /// <summary>Gives a character (the animator's object or a parent of it) the environment test its idle state reads.</summary>
    public static TriggerCheck AddEnvironmentCheck(SceneObject character, float radius = 5f)
    {
        var check = character.GetComponent<TriggerCheck>() ?? character.AddComponent<TriggerCheck>();
        check.radius = radius;
        check.environmentLayer = 1 << EnvironmentLayer;
        return check;
    }

    /// <summary>Makes a scene's light remove itself whenever another light is active beside it.</summary>
    public static DestroyDuplicates GiveWayToOtherLights(SceneObject light) =>
        light.GetComponent<DestroyDuplicates>() ?? light.AddComponent<DestroyDuplicates>();

    /// <summary>The scene's holder of its navigation surface.</summary>
    public static EntitySpawner AddSurfaceHolder(Runtime runtime, NavigationSurface surface)
    {
        var holder = runtime.CreateObject("EntitySpawner").AddComponent<EntitySpawner>();
        holder.surface = surface;
        return holder;
    }
}
