using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;
using Sdk.Tests.Support;

namespace Sdk.Tests.Factory;

/// <summary>The SDK started through the shipped resources on a headless runtime, stepped by hand.</summary>
[Collection(FacadeCollection.Name)]
public sealed class BootstrapStartupTests : IDisposable
{
    private readonly SdkRun run = new();

    public void Dispose() => run.Dispose();

    [Fact]
    public void The_web_host_receiver_is_found_by_name_and_kept_across_a_scene_load()
    {
        run.Start();
        run.Runtime.Scenes.Register("First", static r => r.CreateObject("Ground"));
        run.Runtime.Scenes.Register("Second", static r => r.CreateObject("Street"));
        run.Runtime.Scenes.LoadNow("First");
        var receiver = run.Runtime.Objects.FindByName("JSCallbacks");

        run.Runtime.Scenes.LoadNow("Second");
        run.Host.Step();

        Assert.NotNull(receiver);
        Assert.Same(receiver, run.Runtime.Objects.FindByName("JSCallbacks"));
        Assert.NotNull(receiver!.GetComponent<JSCallbacks>());
        Assert.Null(run.Runtime.Objects.FindByName("Ground"));
        Assert.NotNull(run.Runtime.Objects.FindByName(nameof(LifecycleProxy)));
    }
}
