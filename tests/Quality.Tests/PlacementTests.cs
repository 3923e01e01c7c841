/*
 * Checks how long a placed tuner lives when scenes change. Both scenes place a tuner and create
 * their own camera, so a load shows whether a second tuner survives and whether the camera list is
 * refreshed.
 */
using MarketBrawl.Engine;
using Qorvi2Api;

namespace MarketBrawl.Quality.Tests;

public sealed class PlacementTests
{
    private static HeadlessHost TwoScenes()
    {
        var host = new HeadlessHost(0, null, rethrow: true);
        host.Runtime.Scenes.Register("First", static r =>
        {
            QorviSetup.Place(r);
            r.CreateObject("Camera A").AddComponent<Camera>();
        });
        host.Runtime.Scenes.Register("Second", static r =>
        {
            QorviSetup.Place(r);
            r.CreateObject("Camera B").AddComponent<Camera>();
        });
        return host;
    }

    [Fact]
    public void OneTunerLivesAcrossSceneLoadsAndFindsEachScenesCameras()
    {
        var host = TwoScenes();
        host.Runtime.Scenes.LoadNow("First");
        var tuner = host.Runtime.Objects.FindOfType<Qorvi>()!;
        Assert.Equal("Camera A", Assert.Single(tuner.Cameras!)!.Name);
        host.StepFrames(5);

        // Load is given frames to take effect before the checks, unlike LoadNow above, whose
        // result is read at once.
        host.Runtime.Scenes.Load("Second");
        host.StepFrames(2);

        var all = new List<Qorvi>();
        // Inactive objects are included so that a leftover duplicate cannot hide by being switched
        // off.
        host.Runtime.Objects.FindAllOfType(all, includeInactive: true);
        Assert.Same(tuner, Assert.Single(all));
        Assert.NotNull(tuner.Object.GetComponent<QorviApi>());
        Assert.Equal("Camera B", Assert.Single(tuner.Cameras!)!.Name);
    }

    [Fact]
    public void WithoutTheKeepSwitchTheTunerGoesWithItsScene()
    {
        var host = TwoScenes();
        host.Runtime.Scenes.LoadNow("First");
        var first = host.Runtime.Objects.FindOfType<Qorvi>()!;
        Assert.True(first.Object.KeptAcrossLoads);

        var template = host.Runtime.CreateTemplate("Local");
        // The switch is set on the template so it already holds when the instance is created.
        template.AddComponent<Qorvi>().dontDestroyOnLoad = false;
        // The kept tuner is removed and a frame run first, leaving the local one as the only tuner
        // when the second scene loads.
        first.Object.Destroy();
        host.Step();
        var local = host.Runtime.Instantiate(template);
        host.Runtime.Scenes.Load("Second");
        host.Step();

        Assert.True(local.IsGone);
    }
}
