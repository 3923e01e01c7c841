using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>Shows the mobile interface, hides the desktop one, and says whether advertisements are shown.</summary>
public sealed class DeviceTypeChecker : Component
{
    public SceneObject? mobileControls;
    public SceneObject? mobileUI;
    public SceneObject? pcUI;
    public bool Ads;

    protected override void OnCreated()
    {
        mobileControls?.SetActive(true);
        mobileUI?.SetActive(true);
        pcUI?.SetActive(false);
        Ads = true;
    }
}
