using harrowfen.VantorelGames;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop.Tests.Support;

/// <summary>
/// The desktop's start-up without its window: the same runtime, device facts, start-up hooks and first
/// scene as a player's run, stepped by hand. Forgets the SDK's facade before and after, so each run
/// starts its own; tests using it belong to <see cref="SdkFacadeCollection"/>.
/// </summary>
internal sealed class DesktopStart : IDisposable
{
    public const float Delta = 1f / 64f;

    public DesktopStart(IPreferenceStorage? preferences = null, params string[] args)
    {
        VantorelSDK.ResetForTests();
        var options = CommandLineOptions.Parse(args, out string? error) ?? throw new ArgumentException(error);
        Runtime = Program.CreateRuntime(options, preferences ?? new MemoryPreferenceStorage(), Log);
        Runtime.InputBackend = Input;
        Program.DescribeDevice(Runtime, options, "en-US");
        StartError = Program.StartGame(Runtime, options);
    }

    public Runtime Runtime { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>Keys a player presses; they reach the game at the next frame's poll.</summary>
    public HeadlessInput Input { get; } = new();

    public string? StartError { get; }

    /// <summary>The log as the console shows it: warnings and errors carry their level in front.</summary>
    public IEnumerable<string> ConsoleLines => Log.Lines.Select(static l => l.Level switch
    {
        LogLevel.Info => l.Message,
        LogLevel.Warning => "warning: " + l.Message,
        _ => "error: " + l.Message,
    });

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(Delta);
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 64 * 60)
    {
        for (int i = 0; i < maxFrames && !condition(); i++)
        {
            Runtime.Step(Delta);
        }

        return condition();
    }

    /// <summary>Holds a key for one frame, then lets it go.</summary>
    public void Tap(Key key)
    {
        Input.SetKey(key, true);
        Step();
        Input.SetKey(key, false);
        Step();
    }

    /// <summary>Steps until a log line contains the text; false when it did not come within the limit.</summary>
    public bool StepUntilLogged(string text, int maxFrames = 64 * 60)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (Log.Contains(text))
            {
                return true;
            }

            Runtime.Step(Delta);
        }

        return Log.Contains(text);
    }

    public void Dispose() => VantorelSDK.ResetForTests();
}
