using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The skin shop's buy and equip logic in the menu, and in both scenes the equipped skin's texture
/// on the player's renderer. Ownership and the equipped skin live in the preferences only.
/// </summary>
public sealed class PlayerSkinManager : Component
{
    public const string SelectedSkinKey = "SelectedSkin";
    public const string SkinUnlockedKey = "SkinUnlocked_";

    public SceneObject? coinImage;
    public MeshRenderer? playerRenderer;
    public List<Texture> skins = new();
    public List<int> skinPrices = new();
    public UiButton? actionButton;
    public UiText? statusText;
    public List<UiImage> skinOutlines = new();
    public bool game;

    private CoinsScoreManager? coins;
    private int selectedSkinIndex = -1;

    /// <summary>The skin chosen in the shop; -1 while none is.</summary>
    public int SelectedSkinIndex => selectedSkinIndex;

    protected override void OnStart()
    {
        if (!game)
        {
            actionButton?.Clicked.AddListener(OnActionButtonClicked);
        }

        coins = GetComponent<CoinsScoreManager>();
        Runtime.Preferences.SetInt(UnlockedKey(0), 1);
        ApplySkin(EquippedSkin());
        RefreshButton();
    }

    [Callable]
    public void ClickSkin(int skinIndex)
    {
        // A button wired to a skin that is not in the lists selects the free skin instead.
        selectedSkinIndex = IsSkin(skinIndex) ? skinIndex : IsSkin(0) ? 0 : -1;
        RefreshButton();
        RefreshOutlines();
    }

    [Callable]
    public void OnActionButtonClicked()
    {
        if (selectedSkinIndex == -1)
        {
            return;
        }

        int index = selectedSkinIndex;
        if (IsOwned(index))
        {
            Runtime.Preferences.SetInt(SelectedSkinKey, index);
            ApplySkin(index);
        }
        else if (coins is not null && coins.CurrentCoins >= skinPrices[index])
        {
            coins.LoseCoins(skinPrices[index]);
            Runtime.Preferences.SetInt(UnlockedKey(index), 1);
            RefreshButton();
        }

        RefreshButton();
    }

    /// <summary>The stored equipped skin, or the free one when the stored index names no skin.</summary>
    public int EquippedSkin()
    {
        int stored = Runtime.Preferences.GetInt(SelectedSkinKey);
        return IsSkin(stored) ? stored : 0;
    }

    private bool IsSkin(int index) => index >= 0 && index < skins.Count && index < skinPrices.Count;

    private bool IsOwned(int index) => Runtime.Preferences.GetInt(UnlockedKey(index)) == 1;

    private static string UnlockedKey(int index) => SkinUnlockedKey + index.ToString(CultureInfo.InvariantCulture);

    private void ApplySkin(int index)
    {
        if (playerRenderer?.Material is not { } material || !IsSkin(index))
        {
            return;
        }

        material.MainTexture = skins[index];
    }

    private void RefreshButton()
    {
        if (selectedSkinIndex == -1)
        {
            return;
        }

        int index = selectedSkinIndex;
        if (IsOwned(index))
        {
            coinImage?.SetActive(false);
            bool equipped = EquippedSkin() == index;
            SetLabel(equipped ? "Equipped" : "Equip");
            SetInteractable(!equipped);
        }
        else
        {
            coinImage?.SetActive(true);
            int price = skinPrices[index];
            SetLabel(price.ToString(CultureInfo.InvariantCulture));
            SetInteractable(coins is not null && coins.CurrentCoins >= price);
        }
    }

    private void RefreshOutlines()
    {
        for (int i = 0; i < skinOutlines.Count; i++)
        {
            skinOutlines[i]?.Object.SetActive(i == selectedSkinIndex);
        }
    }

    private void SetLabel(string label)
    {
        if (statusText is not null)
        {
            statusText.Text = label;
        }
    }

    private void SetInteractable(bool interactable)
    {
        if (actionButton is not null)
        {
            actionButton.Interactable = interactable;
        }
    }
}
