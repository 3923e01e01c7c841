using System.Diagnostics;
using System.Globalization;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// Runs the game in a Raylib window: opens the window, wires the engine's backends, picks the first
/// scene and steps the runtime once per frame with the measured frame time until the window closes
/// or the requested number of frames ran; saves the preferences on the way out.
/// </summary>
public sealed class DesktopHost : IDisposable
{
    public const int NoDisplayExitCode = 2;

    private const int FrameCapWithoutVSync = 240;
    private const float FirstFrameDelta = 1f / 60f;
    private const int WarmUpFrames = 60;

    private readonly CommandLineOptions options;
    private readonly RaylibWindow window = new();
    private FontLibrary? fonts;
    private RaylibRenderer? renderer;
    private RaylibAudioBackend? audio;
    private ScreenBatch? screenBatch;
    private int appliedVSync = -1;

    // Set from the signal thread; read once per frame.
    private volatile bool terminateRequested;

    private DesktopHost(CommandLineOptions options, Runtime runtime)
    {
        this.options = options;
        Runtime = runtime;
    }

    public Runtime Runtime { get; }

    public FrameStatistics Statistics { get; } = new();

    /// <summary>The renderer, once the window is open.</summary>
    public RaylibRenderer? Renderer => renderer;

    /// <summary>Opens the window; null (after one line on standard error) when no display can be opened.</summary>
    public static DesktopHost? Open(CommandLineOptions options, Runtime runtime, string title = "Market Brawl")
    {
        if (OperatingSystem.IsLinux() && !X11Display.CanOpen(out string reason))
        {
            Console.Error.WriteLine($"error: no display to open a window on ({reason}); run inside a desktop session or under xvfb-run.");
            return null;
        }

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(options.Width, options.Height, title);
        if (!Raylib.IsWindowReady())
        {
            X11Display.Release();
            Console.Error.WriteLine("error: the window could not be opened (no usable display or OpenGL 3.3).");
            return null;
        }

        // Escape belongs to the game (pause), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var host = new DesktopHost(options, runtime);
        host.screenBatch = ScreenBatch.Activate();
        host.PlaceWindow();
        try
        {
            host.Wire();
        }
        catch (InvalidOperationException ex)
        {
            // A driver without what our shaders need: say so plainly instead of a stack trace.
            Console.Error.WriteLine($"error: the renderer could not start ({ex.Message}); OpenGL 3.3 is needed.");
            host.Dispose();
            return null;
        }

        return host;
    }

    /// <summary>
    /// Runs frames until the window closes, the frame count is reached or the process is asked to
    /// terminate (SIGTERM ends the run as closing the window does); returns the exit code.
    /// </summary>
    public int Run()
    {
        using var terminate = OnTerminate(() => terminateRequested = true);
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        double lastEnded = 0.0;
        int frame = 0;
        bool first = true;
        var switches = AddQualitySwitches();
        bool crowdPending = options.Enemies >= 0;
        int crowdFrame = -1;
        while (!terminateRequested && !Raylib.WindowShouldClose() && (options.Frames < 0 || frame < options.Frames))
        {
            double now = clock.Elapsed.TotalSeconds;
            float delta = first || options.FixedStep ? FirstFrameDelta : (float)(now - last);
            last = now;
            first = false;

            // The engine's input of the last frame, which also holds taps shorter than a frame.
            if (Runtime.Input.WentDown(Key.F11))
            {
                window.ToggleFullscreen();
            }

            if (Runtime.Input.WentDown(Key.F3))
            {
                renderer!.ShowOverlay = !renderer.ShowOverlay;
            }

            ApplyVSync();
            if (options.ScreenshotPath is not null && options.Frames >= 0 && frame == options.Frames - 1)
            {
                renderer!.ScreenshotPath = options.ScreenshotPath;
            }

            double cpuBefore = PreparationTimes.ThreadCpuMilliseconds();
            Runtime.Step(delta);

            // The frame is still on its way to the screen (shown when the next one is drawn); the events come in now, as after every frame.
            renderer!.Presenter.PollInput();
            renderer.PreparationTimes.SetMainThreadCpu((float)(PreparationTimes.ThreadCpuMilliseconds() - cpuBefore));
            double ended = clock.Elapsed.TotalMilliseconds;
            renderer.PreparationTimes.SetFrameWall(frame > 0 ? (float)(ended - lastEnded) : 0f);
            lastEnded = ended;
            renderer.PreparationTimes.EndFrame();
            Statistics.Record(delta);
            frame++;
            if (frame == 1)
            {
                // What a player waits before the first picture: process start, runtime, SDK, first scene and frame.
                double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
                Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"first frame drawn {sinceStart:0} ms after the process started"));
            }

            if (frame == WarmUpFrames || (crowdFrame >= 0 && frame == crowdFrame + WarmUpFrames))
            {
                // Loading, first uploads and a filled crowd allocate; the peak that matters is the steady one after them.
                Statistics.ResetAllocationPeak();
            }

            if (crowdPending && MarketBrawl.Game.CrowdFiller.RunHasStarted(Runtime))
            {
                crowdPending = false;
                crowdFrame = frame;
                int crowd = MarketBrawl.Game.CrowdFiller.Fill(Runtime, options.Enemies);
                Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"frame {frame}: the market's crowd filled to {crowd} enemies"));
            }
        }

        if (crowdPending)
        {
            Runtime.Log.Warning("--enemies: the market's run never started, so no crowd was added.");
        }

        switches?.Close();
        var s = Statistics;
        Runtime.Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"frames {frame}: frame time median {s.Median * 1000f:0.00} ms, p95 {s.P95 * 1000f:0.00} ms, p99 {s.P99 * 1000f:0.00} ms; {s.DrawCalls} draw calls, {s.Triangles} triangles; {s.Collections} garbage collections; most allocated in a frame after warm-up {s.AllocatedPeak} bytes"));

        Runtime.Log.Info(renderer!.PreparationTimes.Describe());

        if (options.ScreenshotPath is not null && (options.Frames < 0 || frame < options.Frames))
        {
            // Closed or asked to end before the picture's frame: the last drawn frame is gone, so draw one more for it.
            renderer!.ScreenshotPath = options.ScreenshotPath;
            Runtime.Step((float)(clock.Elapsed.TotalSeconds - last));
        }

        renderer!.Presenter.ShowWaiting();

        return 0;
    }

    public void Dispose()
    {
        KeepWindowPlacement();
        Runtime.Shutdown();
        renderer?.Dispose();
        fonts?.Dispose();
        Runtime.Audio.Backend = new NullAudioBackend();
        audio?.Dispose();
        screenBatch?.Dispose();
        Raylib.CloseWindow();
        X11Display.Release();
    }

    /// <summary>
    /// The window where the player left it, else a first size that fits the monitor with its title bar.
    /// An explicit --width/--height wins and leaves the stored placement alone.
    /// </summary>
    private void PlaceWindow()
    {
        if (options.SizeGiven)
        {
            return;
        }

        int monitor = Raylib.GetCurrentMonitor();
        int monitorWidth = Raylib.GetMonitorWidth(monitor);
        int monitorHeight = Raylib.GetMonitorHeight(monitor);
        if (WindowPlacement.Load(WindowPlacement.DefaultPath()) is { } stored)
        {
            RaylibWindow.Place(WindowPlacement.Clamp(stored, monitorWidth, monitorHeight));
            return;
        }

        var (width, height) = WindowPlacement.FitDefault(options.Width, options.Height, monitorWidth, monitorHeight);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            RaylibWindow.Place(new WindowGeometry(Math.Max(0, (monitorWidth - width) / 2), Math.Max(0, (monitorHeight - height - WindowPlacement.DecorationAllowance) / 2), width, height));
        }
    }

    /// <summary>Stores the windowed size and position of an ordinary session (not a measured run with --frames or a given size).</summary>
    private void KeepWindowPlacement()
    {
        if (options.SizeGiven || options.Frames >= 0 || !Raylib.IsWindowReady())
        {
            return;
        }

        WindowPlacement.Save(WindowPlacement.DefaultPath(), window.WindowedGeometry());
    }

    /// <summary>The measuring switches' component on an object kept across loads; null when none was asked for.</summary>
    private QualitySwitches? AddQualitySwitches()
    {
        if (options.QualityLevel is null && options.QualitySets.Count == 0 && options.QualityTracePath is null)
        {
            return null;
        }

        var holder = Runtime.CreateObject("QualitySwitches");
        holder.KeepAcrossLoads();
        var switches = holder.AddComponent<QualitySwitches>();
        switches.FixedLevel = options.QualityLevel;
        var forced = new QualityOverride[options.QualitySets.Count];
        for (int i = 0; i < forced.Length; i++)
        {
            forced[i] = options.QualitySets[i];
        }

        switches.Overrides = forced;
        if (options.QualityTracePath is { } path)
        {
            try
            {
                switches.Trace = new StreamWriter(path, append: false) { AutoFlush = true };
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Runtime.Log.Error($"--quality-trace: {Log.Escape(path)} could not be opened ({Log.Escape(ex.Message)}).");
            }
        }

        return switches;
    }

    private void Wire()
    {
        var runtime = Runtime;
        runtime.Window = window;
        runtime.InputBackend = new RaylibInput(window);
        fonts = new FontLibrary(runtime.Log);
        runtime.Ui.TextMeasurer = fonts;
        renderer = new RaylibRenderer(fonts, Statistics);
        runtime.Renderer = renderer;

        // Raylib reports a missing device in several lines of its own; ours is the one that matters.
        Raylib.SetTraceLogLevel(TraceLogLevel.None);
        audio = RaylibAudioBackend.TryOpen();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (audio is null)
        {
            runtime.Log.Warning("No sound device could be opened; sound is off.");
        }
        else
        {
            runtime.Audio.Backend = audio;
        }

        runtime.ScreenWidth = window.Width;
        runtime.ScreenHeight = window.Height;
    }

    /// <summary>A termination request runs the action instead of ending the process at once; null where signals are not supported.</summary>
    internal static IDisposable? OnTerminate(Action requested)
    {
        try
        {
            return System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
            {
                context.Cancel = true;
                requested();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    private void ApplyVSync()
    {
        int vsync = Runtime.Quality.VSyncCount;
        if (vsync == appliedVSync)
        {
            return;
        }

        appliedVSync = vsync;
        if (vsync == 0)
        {
            Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            renderer!.Presenter.FrameCap = FrameCapWithoutVSync;
        }
        else
        {
            Raylib.SetWindowState(ConfigFlags.VSyncHint);
            // Waiting for every second (third...) blank: cap at that share of the refresh rate.
            int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
            renderer!.Presenter.FrameCap = vsync > 1 && refresh > 0 ? refresh / vsync : 0;
        }
    }
}
