using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Removes its own object in any frame in which the loaded scenes hold more than one active light,
/// so a light brought along by a kept object or a second scene never doubles the lighting.
/// </summary>
public sealed class DestroyDuplicates : Component
{
    protected override void OnFrame()
    {
        if (Runtime.Rendering.CountActiveLights() >= 2)
        {
            Object.Destroy();
        }
    }
}
