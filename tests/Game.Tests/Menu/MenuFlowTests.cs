/*
 * Follows the main menu's buttons to their results: panels opening and closing, the web link,
 * stored figures on display and the move into gameplay. A last test measures that a settled menu
 * frame allocates no memory. Each test builds its own MenuFixture, with preferences written before
 * loading where the menu has to show them.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Menu;

public sealed class MenuFlowTests
{
    [Fact]
    public void PanelsOpenAndCloseAndTheSettingsPanelStartsClosed()
    {
        var menu = new MenuFixture();
        Assert.False(menu.Find("SettingsPanel").ActiveSelf);
        Assert.False(menu.Find("ShopPanel").ActiveSelf);

        menu.Click("SettingsButton");
        Assert.True(menu.Find("SettingsPanel").ActiveSelf);
        // Both panels have a child named Close, so the search starts from the panel. No step
        // follows the click: the panel must close at once.
        menu.Find("SettingsPanel").Transform.Find("Close")!.Object.GetComponent<UiButton>()!.Click();
        Assert.False(menu.Find("SettingsPanel").ActiveSelf);

        menu.Click("Shop");
        Assert.True(menu.Find("ShopPanel").ActiveSelf);
        menu.Find("ShopPanel").Transform.Find("Close")!.Object.GetComponent<UiButton>()!.Click();
        Assert.False(menu.Find("ShopPanel").ActiveSelf);
    }

    [Fact]
    public void TheWebLinkOpensTheAddress()
    {
        var menu = new MenuFixture();

        menu.Click("WebLink");

        Assert.Equal(new[] { MainMenuScene.WebAddress }, menu.Urls.Opened);
    }

    [Fact]
    public void TheMenuShowsTheStoredBestTimeAndCoins()
    {
        var menu = new MenuFixture(beforeLoad: p =>
        {
            p.SetInt("Record", 125);
            p.SetInt("CurrentCoins", 42);
        });

        Assert.Equal("125", menu.Find("BestTime").GetComponent<UiText>()!.Text);
        Assert.Equal("42", menu.Find("Coins").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void PlayLoadsTheGameplaySceneThroughTheSceneLoader()
    {
        var menu = new MenuFixture();

        menu.Click("Play");

        Assert.Equal(MenuFixture.GameplayName, menu.Runtime.Scenes.Current!.Name);
        // Inactive objects are searched too, so a canvas that was merely hidden would fail; it has
        // to be gone.
        Assert.Null(menu.Runtime.Objects.FindByName("MenuCanvas", includeInactive: true));
    }

    [Fact]
    public void ASteadyMenuFrameWithBothPanelsOpenAllocatesNothing()
    {
        var menu = new MenuFixture();
        menu.Click("SettingsButton");
        menu.Click("Shop");
        menu.Shop.ClickSkin(2);
        // Warm-up frames let first-time allocations finish before measuring starts.
        menu.Host.StepFrames(120);

        // One-off runtime work (tiered compilation under a parallel test run) can land in any one
        // window; an allocation made by the frame itself shows in every window.
        long least = long.MaxValue;
        // Stops at the first window without allocations. Readings of 512 then 0 pass after two
        // windows; 64, 64, 64 leaves 64 and fails.
        for (int window = 0; window < 3 && least > 0; window++)
        {
            long before = ThreadAllocations.Start();
            menu.Host.StepFrames(120);
            least = Math.Min(least, ThreadAllocations.Since(before));
        }

        Assert.Equal(0, least);
    }
}
