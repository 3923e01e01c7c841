using System.Globalization;
using System.Reflection;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;

        // Before any other thread could read the environment, and before the window's context is made.
        DriverThread.Prefer();
        MallocTuning.Apply();
        var options = CommandLineOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine("usage: MarketBrawl [--frames N] [--screenshot FILE] [--editor] [--seed N] [--scene NAME] [--enemies N] [--quality-level X] [--quality-set NAME=VALUE]... [--quality-trace FILE] [--sdk-call countdown|interstitial|rewarded|purchase] [--no-sdk] [--bench-render [--characters N]]");
            return 1;
        }

        if (options.BenchRender)
        {
            return RenderBenchmark.Run(options);
        }

        var runtime = CreateRuntime(options, new BackgroundPreferenceStorage(new FilePreferenceStorage(FilePreferenceStorage.DefaultPath())), new ConsoleLogSink());
        DescribeDevice(runtime, options, CultureInfo.InstalledUICulture.Name);

        using var host = DesktopHost.Open(options, runtime);
        if (host is null)
        {
            return DesktopHost.NoDisplayExitCode;
        }

        if (StartGame(runtime, options) is { } startError)
        {
            Console.Error.WriteLine("error: " + startError);
            return 1;
        }

        return host.Run();
    }

    /// <summary>What the game and the SDK learn about the machine they run on.</summary>
    public static void DescribeDevice(Runtime runtime, CommandLineOptions options, string systemCulture)
    {
        runtime.App.Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop : RuntimePlatform.LinuxDesktop;
        runtime.App.IsEditor = options.Editor;
        runtime.App.DeviceModel = Environment.MachineName;
        runtime.App.SystemLanguage = AppFacts.LanguageFromCulture(systemCulture);
    }

    /// <summary>
    /// What runs before the first frame: the start-up hooks (the SDK's among them, unless left out),
    /// the scenes and the first scene's load. Gives an error text when the scene is unknown.
    /// </summary>
    public static string? StartGame(Runtime runtime, CommandLineOptions options)
    {
        var hooked = new List<Assembly> { typeof(MarketBrawl.Game.MainMenuScene).Assembly };
        if (!options.NoSdk)
        {
            hooked.Add(typeof(harrowfen.VantorelGames.VantorelSDK).Assembly);
        }

        hooked.Add(typeof(MarketBrawl.Quality.QorviSetup).Assembly);
        hooked.Add(typeof(Program).Assembly);
        runtime.RunStartupHooks(hooked.ToArray());

        // The game's scenes first, so their build indices are the game's own; the desktop's check scenes go last.
        MarketBrawl.Game.GameScenes.Register(runtime);
        runtime.Scenes.Register(TestScene.Name, TestScene.Build);
        runtime.Scenes.Register(TextCheckScene.Name, TextCheckScene.Build);
        string scene = options.Scene ?? MarketBrawl.Game.GameScenes.MainMenu;
        if (runtime.Scenes.IndexOf(scene) < 0)
        {
            return $"there is no scene named '{Log.Escape(scene)}'.";
        }

        if (options.SdkCall is { } call)
        {
            SdkCallSwitch.Add(runtime, call);
        }

        runtime.Scenes.LoadNow(scene);
        return null;
    }

    /// <summary>
    /// The runtime with its log sink attached before the preferences are read, so the line about a
    /// corrupt preferences file moved aside is seen.
    /// </summary>
    public static Runtime CreateRuntime(CommandLineOptions options, IPreferenceStorage preferences, ILogSink sink)
    {
        var runtime = new Runtime(options.Seed);
        runtime.Log.AddSink(sink);
        runtime.Preferences.UseStorage(preferences);
        return runtime;
    }
}
