namespace MarketBrawl.Game;

/// <summary>The scene's interstitial advertisement component, as the game asks it to load and show.</summary>
public interface IInterstitialAdvertisement
{
    void Load();

    void Show();
}
