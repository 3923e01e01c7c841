using MarketBrawl.Engine;
using MarketBrawl.Game;

namespace MarketBrawl.Bench;

/// <summary>
/// The real market scene after its intro with a steady crowd of so many enemies, stepped headless at
/// 60 frames a second: what the scene benchmarks and the crowd sweep measure.
/// </summary>
internal sealed class MarketCrowdRun
{
    public const float FrameDelta = 1f / 60f;

    private MarketCrowdRun(HeadlessHost host, int enemies)
    {
        Host = host;
        Enemies = enemies;
    }

    public HeadlessHost Host { get; }

    public int Enemies { get; }

    /// <summary>Loads the market, plays the intro, fills the crowd and warms up for <paramref name="warmUpFrames"/> frames.</summary>
    public static MarketCrowdRun Start(int enemies, int warmUpFrames = 600, int seed = 5)
    {
        var host = new HeadlessHost(seed);
        GameScenes.Register(host.Runtime);
        host.Runtime.Scenes.LoadNow(MarketScene.SceneName);
        var runtime = host.Runtime;
        var intro = runtime.Objects.FindOfType<IntroFlyover>(includeInactive: true);
        if (!host.StepUntil(() => (intro is null || intro.Finished) && CrowdFiller.RunHasStarted(runtime), maxFrames: 60 * 10, delta: FrameDelta))
        {
            throw new InvalidOperationException("The market's run did not start.");
        }

        CrowdFiller.Fill(runtime, enemies);
        // Warm-up: starts, first paths, pools and routine buffers reach their steady size.
        host.StepFrames(warmUpFrames, FrameDelta);
        return new MarketCrowdRun(host, enemies);
    }

    public void Step() => Host.Step(FrameDelta);
}
