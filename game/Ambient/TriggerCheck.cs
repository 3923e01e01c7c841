using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Tells every frame whether environment objects are near; idle animations read it.</summary>
public sealed class TriggerCheck : Component
{
    /// <summary>The scene's environment layer: only objects on it count, whatever the mask holds.</summary>
    internal const int EnvironmentObjectsLayer = 9;

    public float radius = 5f;
    public int environmentLayer;
    public bool Environment;

    protected override void OnFrame() => CheckForEnvironmentObjects();

    private void CheckForEnvironmentObjects()
    {
        // An object counts when its layer is both in the mask and the environment layer, so asking
        // the physics world for that one layer gives the same answer without a result buffer to outgrow.
        int mask = environmentLayer & (1 << EnvironmentObjectsLayer);
        Environment = mask != 0 && Runtime.Physics.CheckSphere(Transform.Position, radius, mask);
    }
}
