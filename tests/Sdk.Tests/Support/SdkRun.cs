using harrowfen.VantorelGames;
using harrowfen.VantorelGames.CoreModules;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// A headless runtime that starts the SDK the way the desktop does, through the engine's start-up
/// hook and the shipped resources. The facade exists once per process, so it is forgotten before and
/// after each run; tests using this belong to <see cref="FacadeCollection"/>.
/// </summary>
internal sealed class SdkRun : IDisposable
{
    public SdkRun()
    {
        VantorelSDK.ResetForTests();
        SdkResources.AddTo(Host.Runtime.Resources);
    }

    public HeadlessHost Host { get; } = new();

    public Runtime Runtime => Host.Runtime;

    public ResourceStore Resources => Host.Runtime.Resources;

    /// <summary>The shipped bootstrap settings; changes made here are what the start-up reads.</summary>
    public BootstrapSettings Settings => Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!;

    public IReadOnlyList<string> Errors => Host.Log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();

    public IReadOnlyList<string> Warnings => Host.Log.Lines.Where(l => l.Level == LogLevel.Warning).Select(l => l.Message).ToList();

    public void Start() => Runtime.RunStartupHooks(typeof(VantorelSDK).Assembly);

    public void Dispose() => VantorelSDK.ResetForTests();
}
