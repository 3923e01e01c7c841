/*
 * Load builds the host, stores the coins, registers the game's scenes and loads the market, in
 * that order; tests then step the host and look things up through the properties. Nothing found is
 * kept: each access searches the runtime again, so it reflects the scene loaded at that moment.
 */
using MarketBrawl.AdNetwork;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>The real game's scenes registered on a headless host, with the market loaded and its first frame stepped.</summary>
internal sealed class MarketFixture
{
    private MarketFixture(HeadlessHost host) => Host = host;

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    /// <summary>
    /// Found even while inactive. The null-forgiving mark means that a lookup after the market has
    /// been left yields null despite the type.
    /// </summary>
    public EnemySpawner Spawner => Runtime.Objects.FindOfType<EnemySpawner>(includeInactive: true)!;

    public ThirdPersonController Controller => Player.GetComponent<ThirdPersonController>()!;

    public SceneObject Player => Runtime.Objects.FindWithTag("Player")!;

    public Pause Pause => Runtime.Objects.FindOfType<Pause>(includeInactive: true)!;

    public IntroFlyover Intro => Runtime.Objects.FindOfType<IntroFlyover>(includeInactive: true)!;

    public AdNetwork.AdNetwork Ads => AdNetwork.AdNetwork.For(Runtime);

    public static MarketFixture Load(int seed = 1, int coins = 0, bool stepFirstFrame = true)
    {
        var host = new HeadlessHost(seed, rethrow: true);
        // Must come before LoadNow, so that the scene's objects find the balance already stored
        // when they are created.
        host.Runtime.Preferences.SetInt("CurrentCoins", coins);
        GameScenes.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(MarketScene.SceneName);
        if (stepFirstFrame)
        {
            host.Step();
        }

        return new MarketFixture(host);
    }

    /// <summary>Steps through the intro until the run has started.</summary>
    public void SkipIntro() => Host.StepUntil(() => Intro.Finished, 64 * 10);

    public SceneObject Find(string name) => Runtime.Objects.FindByName(name, includeInactive: true)!;
}
