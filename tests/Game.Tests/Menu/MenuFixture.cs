/*
 * Sets up the menu for the other tests: a seeded headless host, a URL recorder, registered scenes
 * and the loaded main menu after one step. Its properties look objects up by name on each use, so
 * they reflect the scene that is current and throw once the menu's objects are gone.
 */
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Menu;

/// <summary>A host running the real main menu, with a small stand-in for the market scene.</summary>
internal sealed class MenuFixture
{
    public const string GameplayName = MarketScene.SceneName;

    public MenuFixture(IPreferenceStorage? storage = null, Action<Preferences>? beforeLoad = null)
    {
        Host = new HeadlessHost(seed: 7, storage, rethrow: true);
        // Set before the menu loads, so web links are recorded and no browser opens.
        Runtime.App.UrlOpener = Urls;
        // Another scene first, as the desktop registers its test scene before the game's.
        Runtime.Scenes.Register("Other", static _ => { });
        Runtime.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        Runtime.Scenes.Register(GameplayName, BuildGameplay);
        // Runs before the menu is built, so stored values are there when its components first read
        // them.
        beforeLoad?.Invoke(Runtime.Preferences);
        Runtime.Scenes.LoadNow(MainMenuScene.SceneName);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public RecordingUrlOpener Urls { get; } = new();

    /// <summary>The renderer the stand-in gameplay scene dressed in the equipped skin.</summary>
    public MeshRenderer? GameplayRenderer { get; private set; }

    public PlayerSkinManager Shop => Find("Wallet").GetComponent<PlayerSkinManager>()!;

    public CoinsScoreManager Wallet => Find("Wallet").GetComponent<CoinsScoreManager>()!;

    public UiButton ActionButton => Shop.actionButton!;

    public string ActionLabel => Shop.statusText!.Text;

    public bool CoinIconShown => Shop.coinImage!.ActiveSelf;

    public ITexture? PreviewTexture => Shop.playerRenderer!.Material!.MainTexture;

    /// <summary>
    /// Inactive objects are included because closed panels and their contents must be found too.
    /// </summary>
    public SceneObject Find(string name) =>
        Runtime.Objects.FindByName(name, includeInactive: true) ?? throw new InvalidOperationException("no object " + name);

    public UiText SwitchLabel(string name) => Find(name).GetComponent<Settings>()!.text!;

    /// <summary>
    /// Invokes the button directly, without pointer input, then steps once so that effects due on
    /// the next frame are visible to the caller.
    /// </summary>
    public void Click(string name)
    {
        Find(name).GetComponent<UiButton>()!.Click();
        Host.Step();
    }

    /// <summary>
    /// Runs only when the gameplay scene loads; until then GameplayRenderer stays null.
    /// </summary>
    private void BuildGameplay(Runtime runtime)
    {
        var player = runtime.CreateObject("Player");
        player.Tag = "Player";
        GameplayRenderer = player.AddComponent<MeshRenderer>();
        GameplayRenderer.SharedMaterial = new Material("player");
        PlayerSkins.Dress(runtime, player, GameplayRenderer);
    }

    internal sealed class RecordingUrlOpener : IUrlOpener
    {
        public List<string> Opened { get; } = new();

        /// <summary>
        /// AbsoluteUri is the normalised form, so expected addresses must be written that way.
        /// </summary>
        public void Open(Uri address) => Opened.Add(address.AbsoluteUri);
    }
}
