using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The one object kept across scene loads; a second one arriving with a scene removes itself.</summary>
public sealed class GameManager : Component
{
    public static GameManager? instance;

    protected override void OnCreated()
    {
        // An instance left behind by another runtime (tests build many) is not this game's.
        if (instance is { IsGone: false } && instance.Runtime == Runtime)
        {
            Object.Destroy();
            return;
        }

        instance = this;
        Object.KeepAcrossLoads();
    }
}
