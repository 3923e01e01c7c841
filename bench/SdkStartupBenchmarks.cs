using System.Reflection;
using BenchmarkDotNet.Attributes;
using harrowfen.VantorelGames;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// The SDK's whole start-up on a fresh headless runtime: the start-up hook, the settings assets read
/// from the embedded resources, and every module, template and persistent object the factory builds.
/// </summary>
[MemoryDiagnoser]
public class SdkStartupBenchmarks
{
    private static readonly Assembly SdkAssembly = typeof(VantorelSDK).Assembly;
    private HeadlessHost host = null!;

    // The facade exists once per process, so each start needs a runtime and a facade of its own.
    [IterationSetup]
    public void FreshRuntime()
    {
        VantorelSDK.ResetForTests();
        host = new HeadlessHost();
    }

    [Benchmark]
    public bool Start()
    {
        host.Runtime.RunStartupHooks(SdkAssembly);
        return VantorelSDK.IsInitialized;
    }
}
