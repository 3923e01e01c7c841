using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Builds the "MainMenu" scene: the best time and coins, Play, the settings panel with its two
/// switches, the skin shop, a web link, the menu music and a preview of the player in the equipped skin.
/// </summary>
public static class MainMenuScene
{
    public const string SceneName = "MainMenu";

    /// <summary>Where the web link button leads.</summary>
    public const string WebAddress = "https://marketbrawl.example/";

    /// <summary>Entry of the scene loader's list that Play loads.</summary>
    public const int GameplaySceneIndex = 1;

    // Panels cover the menu's buttons below the coin count and leave the preview in view.
    private static readonly Vector2 PanelSize = new(760f, 640f);
    private static readonly Vector2 PanelPosition = new(60f, 130f);

    private static readonly Vector2 TopLeft = new(0f, 0f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Centre = new(0.5f, 0.5f);
    private static readonly Vector2 Top = new(0.5f, 0f);
    private static readonly Vector2 Bottom = new(0.5f, 1f);

    public static void Build(Runtime runtime)
    {
        // The same list as the market's loader: the menu, the run, and the menu again at a run's end.
        var loader = runtime.CreateObject("SceneManager").AddComponent<SceneManager>();
        loader.Scenes.Add(SceneName);
        loader.Scenes.Add(MarketScene.SceneName);
        loader.Scenes.Add(SceneName);

        var previewRenderer = MenuPreview.Build(runtime);
        BuildMusic(runtime);

        var canvasObject = runtime.CreateObject("MenuCanvas");
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.ReferenceWidth = 1920f;
        canvas.ReferenceHeight = 1080f;
        canvasObject.AddComponent<InputRouter>();
        var root = canvasObject.Transform;

        MenuWidgets.Label(runtime, "Title", root, "Market Brawl", 96f, TopLeft, new Vector2(80f, 60f), new Vector2(900f, 120f), TextAlignment.MiddleLeft);

        // The wallet and the shop share one object: the shop finds its wallet beside itself.
        var shopKeeper = runtime.CreateObject("Wallet");
        var wallet = shopKeeper.AddComponent<CoinsScoreManager>();
        MenuWidgets.Label(runtime, "BestTimeCaption", root, "Best time (s):", 44f, TopLeft, new Vector2(80f, 200f), new Vector2(330f, 60f), TextAlignment.MiddleLeft);
        wallet.RecordCounter = MenuWidgets.Label(runtime, "BestTime", root, "0", 44f, TopLeft, new Vector2(420f, 200f), new Vector2(300f, 60f), TextAlignment.MiddleLeft);
        MenuWidgets.Image(runtime, "CoinsIcon", root, Color.White, TopLeft, new Vector2(80f, 276f), new Vector2(48f, 48f), SkinTextures.Coin(runtime));
        wallet.CoinsCounter = MenuWidgets.Label(runtime, "Coins", root, "0", 44f, TopLeft, new Vector2(148f, 270f), new Vector2(300f, 60f), TextAlignment.MiddleLeft);

        var stats = canvasObject.AddComponent<MenuStats>();
        var size = new Vector2(520f, 100f);
        MenuWidgets.Button(runtime, "Play", root, "Play", Left, new Vector2(80f, -20f), size, 52f).Clicked.Bind(loader, nameof(SceneManager.LoadScene), GameplaySceneIndex);
        MenuWidgets.Button(runtime, "Shop", root, "Skins", Left, new Vector2(80f, 110f), size).Clicked.Bind(stats, nameof(MenuStats.OpenShop));
        MenuWidgets.Button(runtime, "SettingsButton", root, "Settings", Left, new Vector2(80f, 240f), size).Clicked.Bind(stats, nameof(MenuStats.OpenSettings));
        MenuWidgets.Button(runtime, "WebLink", root, "More games", Left, new Vector2(80f, 370f), size).Clicked.Bind(stats, nameof(MenuStats.OpenURL), WebAddress);

        stats.SettingsPanel = BuildSettingsPanel(runtime, root, stats);
        stats.ShopPanel = BuildShopPanel(runtime, root, stats, shopKeeper, previewRenderer);

        // The menu is the first scene, so the quality tuner starts here and is kept from then on.
        MarketBrawl.Quality.QorviSetup.Place(runtime);
    }

    private static void BuildMusic(Runtime runtime)
    {
        const string clipPath = "Menu/Music";
        var clip = runtime.Resources.Load<AudioClip>(clipPath);
        if (clip is null)
        {
            clip = MenuMusic.Create();
            runtime.Resources.Add(clipPath, clip);
        }

        // Not named "Music": that name is the music switch's preference key.
        var musicObject = runtime.CreateObject("MenuMusic");
        var source = musicObject.AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = true;
        source.Volume = runtime.Preferences.GetInt("Music") == 1 ? 0f : SoundOnStart.OnVolume;
        source.PlayWhenActivated = true;
        musicObject.AddComponent<SoundOnStart>().Music = source;
    }

    private static SceneObject BuildSettingsPanel(Runtime runtime, Transform root, MenuStats stats)
    {
        var panel = MenuWidgets.Panel(runtime, "SettingsPanel", root, PanelSize);
        panel.GetComponent<UiRect>()!.Place(Left, PanelPosition, PanelSize);
        var t = panel.Transform;
        MenuWidgets.Label(runtime, "Caption", t, "Settings", 64f, Top, new Vector2(0f, 40f), new Vector2(600f, 90f));
        AddSwitch(runtime, t, "Sound", new Vector2(0f, -60f));
        AddSwitch(runtime, t, "Music", new Vector2(0f, 70f));
        MenuWidgets.Button(runtime, "Close", t, "Close", Bottom, new Vector2(0f, -40f), new Vector2(360f, 90f)).Clicked.Bind(stats, nameof(MenuStats.CloseSettings));
        return panel;
    }

    /// <summary>A switch is a button on an object named after its preference key.</summary>
    private static void AddSwitch(Runtime runtime, Transform panel, string key, Vector2 position)
    {
        var button = MenuWidgets.Button(runtime, key, panel, key, Centre, position, new Vector2(520f, 100f), 44f);
        var settings = button.Object.AddComponent<Settings>();
        settings.text = button.Object.Transform.GetChild(0).Object.GetComponent<UiText>();
        button.Clicked.Bind(settings, nameof(Settings.ChangeValue));
    }

    private static SceneObject BuildShopPanel(Runtime runtime, Transform root, MenuStats stats, SceneObject shopKeeper, MeshRenderer? previewRenderer)
    {
        // On the left, so the preview on the right shows each equipped skin while the shop is open.
        // Below the coin count, which stays in view while shopping.
        var size = new Vector2(1100f, PanelSize.Y);
        var panel = MenuWidgets.Panel(runtime, "ShopPanel", root, size);
        panel.GetComponent<UiRect>()!.Place(Left, PanelPosition, size);
        var t = panel.Transform;
        MenuWidgets.Label(runtime, "Caption", t, "Skin shop", 60f, Top, new Vector2(0f, 24f), new Vector2(800f, 80f));

        var shop = shopKeeper.AddComponent<PlayerSkinManager>();
        shop.playerRenderer = previewRenderer;
        int count = SkinPatterns.Count;
        const float slot = 176f;
        PlayerSkins.Fill(runtime, shop);
        for (int i = 0; i < count; i++)
        {
            var slotPosition = new Vector2(slot * (i - (count - 1) * 0.5f), -70f);

            // The outline sits behind its skin button and shows around it while that skin is selected.
            var outline = MenuWidgets.Image(runtime, "Outline" + i, t, MenuWidgets.OutlineColor, Centre, slotPosition, new Vector2(164f, 164f));
            outline.RaycastTarget = false;
            outline.Object.SetActive(false);
            shop.skinOutlines.Add(outline);

            var swatch = MenuWidgets.Image(runtime, "Skin" + i, t, Color.White, Centre, slotPosition, new Vector2(140f, 140f), SkinTextures.Skin(runtime, i));
            var button = swatch.Object.AddComponent<UiButton>();
            button.NormalColor = Color.Clear;
            button.PressedColor = new Color(1f, 1f, 1f, 0.25f);
            button.HoverColor = new Color(1f, 1f, 1f, 0.15f);
            button.Clicked.Bind(shop, nameof(PlayerSkinManager.ClickSkin), i);

            MenuWidgets.Label(runtime, "Name" + i, t, SkinPatterns.NameOf(i), 24f, Centre, slotPosition + new Vector2(0f, 100f), new Vector2(slot, 36f));
            int price = SkinPatterns.PriceOf(i);
            MenuWidgets.Label(runtime, "Price" + i, t, price == 0 ? "Free" : price.ToString(System.Globalization.CultureInfo.InvariantCulture), 26f, Centre, slotPosition + new Vector2(0f, 132f), new Vector2(slot, 36f));
        }

        var action = MenuWidgets.Button(runtime, "ActionButton", t, string.Empty, Bottom, new Vector2(-200f, -36f), new Vector2(420f, 100f), 44f);
        shop.actionButton = action;
        shop.statusText = action.Object.Transform.GetChild(0).Object.GetComponent<UiText>();
        var coinImage = MenuWidgets.Image(runtime, "CoinImage", action.Object.Transform, Color.White, Left, new Vector2(30f, 0f), new Vector2(56f, 56f), SkinTextures.Coin(runtime));
        coinImage.RaycastTarget = false;
        coinImage.Object.SetActive(false);
        shop.coinImage = coinImage.Object;

        MenuWidgets.Button(runtime, "Close", t, "Close", Bottom, new Vector2(260f, -36f), new Vector2(360f, 100f)).Clicked.Bind(stats, nameof(MenuStats.CloseShop));
        panel.SetActive(false);
        return panel;
    }
}
