namespace MarketBrawl.Engine;

/// <summary>
/// Runs a runtime without window, renderer or sound device, on a clock the caller steps: the same
/// game code as the desktop, for tests and benchmarks.
/// </summary>
public sealed class HeadlessHost
{
    public const float DefaultDelta = 1f / 64f;

    private readonly HeadlessWindow window = new();

    public HeadlessHost(int seed = 0, IPreferenceStorage? preferences = null, bool rethrow = false)
    {
        Runtime = new Runtime(seed, preferences);
        Runtime.Window = window;
        Runtime.InputBackend = InputDevice;
        Runtime.App.UrlOpener = UrlOpener;
        Runtime.RethrowExceptions = rethrow;
        Log = new MemoryLogSink();
        Runtime.Log.AddSink(Log);
    }

    public Runtime Runtime { get; }

    /// <summary>Where opened web addresses go; a headless run never starts a browser.</summary>
    public RecordingUrlOpener UrlOpener { get; } = new();

    public MemoryLogSink Log { get; }

    /// <summary>The injected devices; what is set here reaches the game at the next frame's poll.</summary>
    public HeadlessInput InputDevice { get; } = new();

    public GameClock Clock => Runtime.Clock;

    public bool Focus
    {
        get => window.HasFocus;
        set => window.HasFocus = value;
    }

    public bool Minimized
    {
        get => window.IsMinimized;
        set => window.IsMinimized = value;
    }

    public (bool Visible, CursorLockMode Mode) AppliedCursor => (window.CursorVisible, window.CursorMode);

    public int CursorApplyCount => window.CursorApplyCount;

    public void SetScreenSize(int width, int height)
    {
        window.Width = width;
        window.Height = height;
    }

    public void Step(float delta = DefaultDelta) => Runtime.Step(delta);

    public void StepFrames(int frames, float delta = DefaultDelta)
    {
        for (int i = 0; i < frames; i++)
        {
            Runtime.Step(delta);
        }
    }

    /// <summary>Steps until the condition holds; false when it did not within the frame limit.</summary>
    public bool StepUntil(Func<bool> condition, int maxFrames = 100_000, float delta = DefaultDelta)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            Runtime.Step(delta);
        }

        return condition();
    }

    /// <summary>Steps frames of the given length until this much unscaled time has passed.</summary>
    public void StepFor(float seconds, float delta = DefaultDelta)
    {
        int frames = (int)MathF.Round(seconds / delta);
        StepFrames(frames, delta);
    }

    /// <summary>Sets a key for the next frame's poll.</summary>
    public void SetKey(Key key, bool down) => InputDevice.SetKey(key, down);

    /// <summary>Holds a key for one frame, then releases it on the next.</summary>
    public void TapKey(Key key, float delta = DefaultDelta)
    {
        SetKey(key, true);
        Step(delta);
        SetKey(key, false);
        Step(delta);
    }

    private sealed class HeadlessWindow : IWindowBackend
    {
        public bool HasFocus { get; set; } = true;

        public bool IsMinimized { get; set; }

        public int Width { get; set; } = 1280;

        public int Height { get; set; } = 720;

        public bool CursorVisible { get; private set; } = true;

        public CursorLockMode CursorMode { get; private set; }

        public int CursorApplyCount { get; private set; }

        public void ApplyCursor(bool visible, CursorLockMode mode)
        {
            CursorVisible = visible;
            CursorMode = mode;
            CursorApplyCount++;
        }
    }
}
