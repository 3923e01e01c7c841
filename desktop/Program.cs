using System.Globalization;
using MarketBrawl.Engine;

namespace MarketBrawl.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var options = CommandLineOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine("usage: MarketBrawl [--frames N] [--screenshot FILE] [--editor] [--seed N] [--scene NAME] [--enemies N] [--quality-level X] [--quality-set NAME=VALUE]... [--quality-trace FILE] [--bench-render [--characters N]]");
            return 1;
        }

        if (options.BenchRender)
        {
            return RenderBenchmark.Run(options);
        }

        var runtime = CreateRuntime(options, new FilePreferenceStorage(FilePreferenceStorage.DefaultPath()), new ConsoleLogSink());
        runtime.App.Platform = OperatingSystem.IsWindows() ? RuntimePlatform.WindowsDesktop : OperatingSystem.IsMacOS() ? RuntimePlatform.MacDesktop : RuntimePlatform.LinuxDesktop;
        runtime.App.IsEditor = options.Editor;
        runtime.App.DeviceModel = Environment.MachineName;
        runtime.App.SystemLanguage = AppFacts.LanguageFromCulture(CultureInfo.InstalledUICulture.Name);

        using var host = DesktopHost.Open(options, runtime);
        if (host is null)
        {
            return DesktopHost.NoDisplayExitCode;
        }

        runtime.RunStartupHooks(typeof(MarketBrawl.Game.MainMenuScene).Assembly, typeof(harrowfen.VantorelGames.VantorelSDK).Assembly, typeof(MarketBrawl.Quality.QorviSetup).Assembly, typeof(Program).Assembly);
        // The game's scenes first, so their build indices are the game's own; the desktop's check scenes go last.
        MarketBrawl.Game.GameScenes.Register(runtime);
        runtime.Scenes.Register(TestScene.Name, TestScene.Build);
        runtime.Scenes.Register(TextCheckScene.Name, TextCheckScene.Build);
        string scene = options.Scene ?? MarketBrawl.Game.GameScenes.MainMenu;
        if (runtime.Scenes.IndexOf(scene) < 0)
        {
            Console.Error.WriteLine($"error: there is no scene named '{scene}'.");
            return 1;
        }

        runtime.Scenes.LoadNow(scene);
        return host.Run();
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
