using System.Numerics;
using harrowfen.VantorelGames.CoreModules;
using harrowfen.VantorelGames.Interfaces;
using harrowfen.VantorelGames.OverlayService;
using MarketBrawl.Engine;

namespace Sdk.Tests.Support;

/// <summary>
/// The minimal overlay on a headless engine with the SDK's shipped assets, the real aggregator,
/// dispatcher and pause template, and a journal of the bus; the engine is stepped by hand.
/// </summary>
internal sealed class OverlayRig
{
    public const float Frame = 1f / 64f;

    public OverlayRig(bool editor = false, int width = 1280, int height = 720, RuntimeAssets? assets = null)
    {
        Host = new HeadlessHost(rethrow: true);
        Host.SetScreenSize(width, height);
        Runtime.App.IsEditor = editor;
        Assets = assets ?? LoadShippedAssets(Runtime);
        Journal = new EventJournal(Aggregator, () => Runtime.Clock.RealTimeExact);
        Dispatcher = new EventDispatcher(Runtime);
        Pause.Initialize(Aggregator, new EnginePauseTargets(Runtime));
        Overlay = new OverlayMinimal(Aggregator, Dispatcher, Assets, new RuntimeSettings(), Runtime);
    }

    public HeadlessHost Host { get; }

    public Runtime Runtime => Host.Runtime;

    public EventAggregator Aggregator { get; } = new();

    public EventDispatcher Dispatcher { get; }

    public DefaultPauseTemplate Pause { get; } = new();

    public RuntimeAssets Assets { get; }

    public EventJournal Journal { get; }

    public OverlayMinimal Overlay { get; }

    public T Module<T>()
        where T : OverlayModule => OverlayAccess.Container(Overlay).Resolve<T>();

    public void Language(LanguageType language) => Aggregator.Publish(new LanguageMasterEvent(language));

    public void Publish<TEvent>(TEvent e) => Aggregator.Publish(e);

    public void Step(int frames = 1) => Host.StepFrames(frames, Frame);

    /// <summary>Steps whole frames of 1/64 s until this much real time has passed.</summary>
    public void StepSeconds(float seconds) => Host.StepFor(seconds, Frame);

    /// <summary>The texts the last frame drew, in drawing order.</summary>
    public List<string> DrawnTexts()
    {
        var texts = new List<string>();
        foreach (var command in Runtime.Ui.DrawList.Commands)
        {
            if (command.Kind == ScreenDrawKind.Text && command.Text is not null)
            {
                texts.Add(command.Text);
            }
        }

        return texts;
    }

    public int DrawnCommands => Runtime.Ui.DrawList.Count;

    /// <summary>The filled rectangles the last frame drew (box and button backgrounds), in drawing order.</summary>
    public List<ScreenRect> DrawnBoxes()
    {
        var boxes = new List<ScreenRect>();
        foreach (var command in Runtime.Ui.DrawList.Commands)
        {
            if (command.Kind == ScreenDrawKind.FillRect)
            {
                boxes.Add(command.Rect);
            }
        }

        return boxes;
    }

    /// <summary>A left click at the point: press in one frame, release in the next.</summary>
    public void Click(Vector2 at)
    {
        var input = Host.InputDevice;
        input.MoveMouse(at - input.MousePosition);
        input.SetMouseButton(MouseButton.Left, true);
        Step();
        input.SetMouseButton(MouseButton.Left, false);
        Step();
    }

    public static RuntimeAssets LoadShippedAssets(Runtime runtime)
    {
        SdkResources.AddTo(runtime.Resources);
        return runtime.Resources.Load<BootstrapSettings>(SdkResources.BootstrapSettingsPath)!.RuntimeAssets!;
    }
}
