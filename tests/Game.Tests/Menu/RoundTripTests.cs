using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests.Menu;

public sealed class RoundTripTests
{
    /// <summary>A stand-in run: the player's health, wallet and skin, the survival timer and the scene loader.</summary>
    private static void BuildRun(Runtime runtime)
    {
        var loader = runtime.CreateObject("SceneManager").AddComponent<SceneManager>();
        loader.Scenes.AddRange(new[] { MainMenuScene.SceneName, MarketScene.SceneName, MainMenuScene.SceneName });
        var spawner = runtime.CreateObject("Spawner").AddComponent<EnemySpawner>();
        var player = runtime.CreateObject("Player");
        // The tests find the player by this tag.
        player.Tag = "Player";
        var health = player.AddComponent<PlayerHealth>();
        // Tests write a survival time to this spawner and expect Die to turn it into the stored
        // best time.
        health.enemy = spawner;
        health.manager = loader;
        player.AddComponent<CoinsScoreManager>();
        var body = player.AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material("player");
        PlayerSkins.Dress(runtime, player, body);
    }

    /// <summary>
    /// The caller owns the storage, which outlives the host. Calling this twice with one storage
    /// therefore acts as quitting and starting again.
    /// </summary>
    private static HeadlessHost Start(IPreferenceStorage storage)
    {
        var host = new HeadlessHost(1, storage, rethrow: true);
        host.Runtime.Scenes.Register(MainMenuScene.SceneName, MainMenuScene.Build);
        host.Runtime.Scenes.Register(MarketScene.SceneName, BuildRun);
        host.Runtime.Scenes.LoadNow(MainMenuScene.SceneName);
        host.Step();
        return host;
    }

    private static string Label(HeadlessHost host, string name) =>
        host.Runtime.Objects.FindByName(name)!.GetComponent<UiText>()!.Text;

    [Fact]
    public void TheQualityTunerStartsInTheMenuAndStaysOneAcrossTheRun()
    {
        var host = Start(new MemoryPreferenceStorage());
        var tuner = host.Runtime.Objects.FindOfType<MarketBrawl.Quality.Qorvi>();
        Assert.NotNull(tuner);

        host.Runtime.Objects.FindByName("Play")!.GetComponent<UiButton>()!.Click();
        host.StepFrames(2);
        var all = new List<MarketBrawl.Quality.Qorvi>();
        // Inactive objects count as well, so a disabled duplicate would also fail the check for a
        // single tuner.
        host.Runtime.Objects.FindAllOfType(all, includeInactive: true);
        Assert.Same(tuner, Assert.Single(all));
    }

    [Fact]
    public void MenuRunDeathMenuShowsTheNewBestTimeAndCoinsAcrossARestart()
    {
        var storage = new MemoryPreferenceStorage();
        var host = Start(storage);
        // Empty storage must read as a best time of 0, which makes the later 93 a new record.
        Assert.Equal("0", Label(host, "BestTime"));

        host.Runtime.Objects.FindByName("Play")!.GetComponent<UiButton>()!.Click();
        // Calling Click directly runs no frame, so these frames are what carry out the scene
        // change.
        host.StepFrames(2);
        Assert.Equal(MarketScene.SceneName, host.Runtime.Scenes.Current!.Name);

        var player = host.Runtime.Objects.FindWithTag("Player")!;
        player.GetComponent<CoinsScoreManager>()!.GetCoins(7);
        // Written directly so the expected best time is known without waiting 93 seconds.
        host.Runtime.Objects.FindOfType<EnemySpawner>()!.survivalTime = 93;
        player.GetComponent<PlayerHealth>()!.Die();
        host.StepFrames(2);

        Assert.Equal(MainMenuScene.SceneName, host.Runtime.Scenes.Current!.Name);
        Assert.Equal("93", Label(host, "BestTime"));
        Assert.Equal("7", Label(host, "Coins"));
        host.Runtime.Shutdown();

        var restarted = Start(storage);
        Assert.Equal("93", Label(restarted, "BestTime"));
        Assert.Equal("7", Label(restarted, "Coins"));
        // The test never writes this key, so the game itself must have unlocked the first skin.
        Assert.Equal(1, restarted.Runtime.Preferences.GetInt("SkinUnlocked_0"));
    }

    [Fact]
    public void TheRealMarketWearsTheEquippedSkinAndItsDeclinedOfferReturnsToTheMenuWithTheNewBest()
    {
        var storage = new MemoryPreferenceStorage();
        var host = new HeadlessHost(5, storage, rethrow: true);
        GameScenes.Register(host.Runtime);
        // Unlocked before the menu loads, so the action button below can equip skin 4 without a
        // purchase.
        host.Runtime.Preferences.SetInt("SkinUnlocked_4", 1);
        host.Runtime.Scenes.LoadNow(GameScenes.MainMenu);
        host.Step();
        var shop = host.Runtime.Objects.FindByName("Wallet")!.GetComponent<PlayerSkinManager>()!;
        shop.ClickSkin(4);
        shop.OnActionButtonClicked();

        host.Runtime.Objects.FindByName("Play")!.GetComponent<UiButton>()!.Click();
        host.StepFrames(2);
        Assert.Equal(MarketScene.SceneName, host.Runtime.Scenes.Current!.Name);
        var player = host.Runtime.Objects.FindWithTag("Player")!;
        // Compares by reference, so SkinTextures must hand out the same texture object for the
        // same runtime and skin.
        Assert.Same(SkinTextures.Skin(host.Runtime, 4), player.GetComponentInChildren<MeshRenderer>()!.Material!.MainTexture);

        // Six seconds beyond the intro give the survival counter time to rise above zero.
        host.StepFor(MarketScene.IntroSeconds + 6f);
        int survived = host.Runtime.Objects.FindOfType<EnemySpawner>()!.survivalTime;
        Assert.True(survived > 0);
        host.Runtime.Objects.FindOfType<Pause>()!.PlayerChoosedDeath();
        host.StepFor(2f);

        Assert.Equal(GameScenes.MainMenu, host.Runtime.Scenes.Current!.Name);
        // The time was read before the run ended and the counter may still have advanced, so the
        // record can be higher but not lower.
        Assert.True(host.Runtime.Preferences.GetInt("Record") >= survived);
        Assert.Equal(host.Runtime.Preferences.GetInt("Record").ToString(System.Globalization.CultureInfo.InvariantCulture), Label(host, "BestTime"));
        host.Runtime.Shutdown();

        var restarted = new HeadlessHost(6, storage, rethrow: true);
        GameScenes.Register(restarted.Runtime);
        restarted.Runtime.Scenes.LoadNow(GameScenes.MainMenu);
        restarted.Step();
        // The first host has been shut down by now, yet its label is still read, so shutdown must
        // leave its objects findable.
        Assert.Equal(Label(host, "BestTime"), Label(restarted, "BestTime"));
        // The expected texture is taken from the restarted runtime, since the comparison is by
        // reference.
        Assert.Same(SkinTextures.Skin(restarted.Runtime, 4), restarted.Runtime.Objects.FindByName("Wallet")!.GetComponent<PlayerSkinManager>()!.playerRenderer!.Material!.MainTexture);
    }
}
