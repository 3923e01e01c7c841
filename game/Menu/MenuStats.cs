/*
 * Shows and hides the menu's panels by switching their objects on and off, and passes a web
 * address on to the application; a panel that was not assigned makes its buttons do nothing.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>The main menu's panel buttons and its link to a web address.</summary>
public sealed class MenuStats : Component
{
    public SceneObject? SettingsPanel;
    public SceneObject? ShopPanel;

    protected override void OnStart()
    {
        // The settings panel is built active, unlike the shop panel.
        SettingsPanel?.SetActive(false);
    }

    [Callable]
    public void OpenSettings() => SettingsPanel?.SetActive(true);

    [Callable]
    public void CloseSettings() => SettingsPanel?.SetActive(false);

    [Callable]
    public void OpenShop() => ShopPanel?.SetActive(true);

    [Callable]
    public void CloseShop() => ShopPanel?.SetActive(false);

    [Callable]
    public void OpenURL(string url) => Runtime.App.OpenUrl(url);
}
