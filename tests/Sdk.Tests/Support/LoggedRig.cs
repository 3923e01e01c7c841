using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.EngineModules;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// A headless engine with an aggregator whose SDK lines the engine logger prints into the host's
/// memory sink, as on a device, or as inside the editor.
/// </summary>
internal sealed class LoggedRig
{
    public LoggedRig(bool editor = false)
    {
        Host.Runtime.App.IsEditor = editor;
        Logger = new EngineLogger(Aggregator, Settings, Host.Runtime);
    }

    public HeadlessHost Host { get; } = new(rethrow: true);

    public Runtime Runtime => Host.Runtime;

    public EventAggregator Aggregator { get; } = new();

    public RuntimeSettings Settings { get; } = new();

    public EngineLogger Logger { get; }

    public IReadOnlyList<(LogLevel Level, string Message)> Lines => Host.Log.Lines;

    public List<string> Texts() => Host.Log.Lines.Select(l => l.Message).ToList();
}
