/*
 * Runs the menu's skin shop headlessly and checks what a press does to the label, the wallet and
 * the stored preferences. Most tests seed preferences before MenuFixture loads, pick a skin with
 * ClickSkin, press the action button, then compare the wallet with the store and the preview with
 * the expected texture. Two of them go on through Play to see what the gameplay scene wears. The
 * last test leaves the menu out and dresses a freshly built humanoid directly.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Menu;

public sealed class SkinShopTests
{
    /// <summary>The catalogue's skin priced 50.</summary>
    private const int FiftyCoinSkin = 1;

    [Fact]
    public void FreshInstallOwnsAndWearsTheFreeSkin()
    {
        var menu = new MenuFixture();
        menu.Click("SettingsButton");
        menu.Host.Step();

        Assert.Equal("Sound: on", menu.SwitchLabel("Sound").Text);
        Assert.Equal("Music: on", menu.SwitchLabel("Music").Text);
        Assert.Equal(1, menu.Runtime.Preferences.GetInt("SkinUnlocked_0"));
        // Assert.Same compares references, so these texture checks rely on SkinTextures.Skin
        // handing back the same object for the same runtime and index.
        Assert.Same(SkinTextures.Skin(menu.Runtime, 0), menu.PreviewTexture);

        menu.Shop.ClickSkin(0);

        Assert.Equal("Equipped", menu.ActionLabel);
        Assert.False(menu.ActionButton.Interactable);
        Assert.False(menu.CoinIconShown);
        Assert.True(menu.Find("Outline0").ActiveSelf);
        Assert.False(menu.Find("Outline1").ActiveSelf);
    }

    /// <summary>
    /// With 30 coins the price of 50 is out of reach, so the press changes nothing and the label
    /// stays "50". With 50 the wallet drops to exactly 0, and with 80 to 30; both then offer
    /// "Equip".
    /// </summary>
    [Theory]
    [InlineData(30, false, 30, "50", false)]
    [InlineData(50, true, 0, "Equip", true)]
    [InlineData(80, true, 30, "Equip", true)]
    public void BuyingNeedsThePrice(int coins, bool interactable, int coinsAfterPress, string labelAfterPress, bool ownedAfterPress)
    {
        // The rows below are worked out from a price of 50, so a changed catalogue fails here
        // first and not in the coin sums.
        Assert.Equal(50, SkinPatterns.PriceOf(FiftyCoinSkin));
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("CurrentCoins", coins));

        menu.Shop.ClickSkin(FiftyCoinSkin);

        Assert.Equal("50", menu.ActionLabel);
        Assert.True(menu.CoinIconShown);
        Assert.Equal(interactable, menu.ActionButton.Interactable);

        // Calling the handler directly goes round the button's Interactable flag, so in the
        // 30-coin row the handler itself has to refuse the purchase.
        menu.Shop.OnActionButtonClicked();

        Assert.Equal(coinsAfterPress, menu.Wallet.CurrentCoins);
        Assert.Equal(coinsAfterPress, menu.Runtime.Preferences.GetInt("CurrentCoins"));
        Assert.Equal(labelAfterPress, menu.ActionLabel);
        Assert.Equal(ownedAfterPress, menu.Runtime.Preferences.GetInt("SkinUnlocked_1") == 1);
        Assert.Equal(ownedAfterPress, !menu.CoinIconShown);

        // Buying never equips.
        Assert.Equal(0, menu.Runtime.Preferences.GetInt("SelectedSkin"));
        Assert.Same(SkinTextures.Skin(menu.Runtime, 0), menu.PreviewTexture);
    }

    [Fact]
    public void TheActionButtonPressBuysThroughItsClickHandler()
    {
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("CurrentCoins", 50));
        menu.Click("Shop");
        menu.Click("Skin1");

        menu.Click("ActionButton");

        Assert.Equal(0, menu.Wallet.CurrentCoins);
        Assert.Equal("0", menu.Find("Coins").GetComponent<UiText>()!.Text);
        Assert.Equal("Equip", menu.ActionLabel);
    }

    [Fact]
    public void EquippingChangesThePreviewAtOnceAndTheGameplaySceneWearsIt()
    {
        // Ownership is seeded without coins, which reaches the equip branch without a purchase
        // before it.
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("SkinUnlocked_3", 1));
        menu.Shop.ClickSkin(3);
        Assert.Equal("Equip", menu.ActionLabel);

        menu.Shop.OnActionButtonClicked();

        Assert.Same(SkinTextures.Skin(menu.Runtime, 3), menu.PreviewTexture);
        Assert.Equal(3, menu.Runtime.Preferences.GetInt("SelectedSkin"));
        Assert.Equal("Equipped", menu.ActionLabel);
        Assert.False(menu.ActionButton.Interactable);

        menu.Click("Play");
        // The scene requested by Play needs a step to become current.
        menu.Host.Step();

        Assert.Equal(MenuFixture.GameplayName, menu.Runtime.Scenes.Current!.Name);
        Assert.Same(SkinTextures.Skin(menu.Runtime, 3), menu.GameplayRenderer!.Material!.MainTexture);
    }

    /// <summary>
    /// One value lies below the list and two lie past its end.
    /// </summary>
    [Theory]
    [InlineData(99)]
    [InlineData(-1)]
    [InlineData(6)]
    public void AStoredSkinOutsideTheListWearsTheFreeSkin(int stored)
    {
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("SelectedSkin", stored));

        Assert.Same(SkinTextures.Skin(menu.Runtime, 0), menu.PreviewTexture);
        // The fallback has to count as worn, not just be drawn: the free skin's button reads
        // "Equipped" although another number is stored.
        menu.Shop.ClickSkin(0);
        Assert.Equal("Equipped", menu.ActionLabel);

        menu.Click("Play");
        menu.Host.Step();
        Assert.Same(SkinTextures.Skin(menu.Runtime, 0), menu.GameplayRenderer!.Material!.MainTexture);
    }

    [Theory]
    [InlineData(42)]
    [InlineData(-5)]
    public void ASkinButtonOutsideTheListSelectsTheFreeSkin(int index)
    {
        // A balance of 1000 could pay for the 50-coin skin, so unchanged coins mean nothing was
        // bought, not that the money ran short.
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("CurrentCoins", 1000));

        menu.Shop.ClickSkin(index);
        menu.Shop.OnActionButtonClicked();

        Assert.Equal(0, menu.Shop.SelectedSkinIndex);
        Assert.Equal("Equipped", menu.ActionLabel);
        Assert.Equal(1000, menu.Wallet.CurrentCoins);
        Assert.True(menu.Find("Outline0").ActiveSelf);
    }

    [Fact]
    public void ThePressWithoutASelectionDoesNothing()
    {
        var menu = new MenuFixture(beforeLoad: p => p.SetInt("CurrentCoins", 1000));
        string before = menu.ActionLabel;

        menu.Shop.OnActionButtonClicked();

        // An index of -1 stands for no selection, which differs from 0, the free skin.
        Assert.Equal(-1, menu.Shop.SelectedSkinIndex);
        Assert.Equal(before, menu.ActionLabel);
        Assert.Equal(1000, menu.Wallet.CurrentCoins);
    }

    [Fact]
    public void TheGameplaySkinCoversTheShirtAndTheSleevesButNotTheRest()
    {
        var host = new HeadlessHost(rethrow: true);
        // Dress is given no index, so the choice has to be in the preferences before it is called.
        host.Runtime.Preferences.SetInt("SelectedSkin", 2);
        var player = host.Runtime.CreateObject("Player");
        HumanoidBuilder.Build(host.Runtime, player, CharacterLooks.Player);

        PlayerSkins.Dress(host.Runtime, player);
        host.Step();

        var skin = SkinTextures.Skin(host.Runtime, 2);
        var torso = player.Transform.Find("Model")!.Find("Torso")!;
        Assert.Same(skin, torso.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        Assert.Same(skin, torso.Find("LeftArm")!.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
        // The head hangs below the torso just as the arm does, so a null texture here shows that
        // the skin is not spread over the torso's whole subtree.
        Assert.Null(torso.Find("Head")!.Object.GetComponent<MeshRenderer>()!.SharedMaterial!.MainTexture);
    }
}
