using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;

namespace MarketBrawl.Desktop;

/// <summary>
/// The engine's render backend: each frame the 3D scene of the main camera (supersampled when the
/// quality asks for anti-aliasing), then the screen UI and immediate GUI, then the debug overlay.
/// Also takes the screenshot a caller asked for, from the finished frame before it is shown.
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, IDisposable
{
    private const int MaxTargetSide = 4096;

    private readonly GpuResources resources = new();
    private readonly SceneRenderer scene;
    private readonly ScreenPainter painter;
    private readonly OverlayText overlay = new();
    private readonly List<ScreenRect> occupied = new();
    private SceneTarget? target;

    public RaylibRenderer(FontLibrary fonts, FrameStatistics statistics)
    {
        Fonts = fonts;
        Statistics = statistics;
        scene = new SceneRenderer(resources);
        painter = new ScreenPainter(fonts, resources);
        Presenter.AfterSwap = scene.FrameShown;
    }

    public FontLibrary Fonts { get; }

    public FrameStatistics Statistics { get; }

    public bool ShowOverlay { get; set; }

    /// <summary>Where the main thread's time of the scene's preparation goes, for measuring runs.</summary>
    internal PreparationTimes PreparationTimes => scene.Times;

    /// <summary>Where to write the next frame as PNG; cleared once written.</summary>
    public string? ScreenshotPath { get; set; }

    /// <summary>Ends and shows the frames; a frame is shown when the next one begins drawing.</summary>
    internal FramePresenter Presenter { get; } = new(new RaylibPresentSurface());

    /// <summary>Whether the last screenshot was written.</summary>
    public bool ScreenshotWritten { get; private set; }

    public void Render(Runtime runtime)
    {
        runtime.Rendering.PrepareFrame();
        int width = Math.Max(1, Raylib.GetRenderWidth());
        int height = Math.Max(1, Raylib.GetRenderHeight());
        var camera = runtime.Rendering.MainCamera;
        var quality = runtime.Quality;
        float supersample = quality.AntiAliasingSamples switch
        {
            >= 8 => 2.83f,
            >= 4 => 2f,
            >= 2 => 1.41f,
            _ => 1f,
        };
        int sceneWidth = Math.Min(MaxTargetSide, (int)(width * supersample));
        int sceneHeight = Math.Min(MaxTargetSide, (int)(height * supersample));
        // Soft particles read the scene's depth, which only the off-screen target keeps as a texture.
        bool useTarget = (supersample > 1f || quality.SoftParticles) && camera is not null;
        if (useTarget)
        {
            EnsureTarget(sceneWidth, sceneHeight);
        }

        if (camera is not null)
        {
            scene.Prepare(runtime, camera, sceneWidth, sceneHeight, useTarget && quality.SoftParticles ? target!.DepthTexture : 0u);
        }

        Presenter.BeginFrame();
        var background = camera is not null ? ScreenPainter.ToRaylib(camera.BackgroundColor) : new Raylib_cs.Color(16, 16, 20, 255);
        if (camera is not null)
        {
            if (useTarget)
            {
                target!.Begin(background);
                scene.DrawScene(sceneWidth, sceneHeight);
                target.End(width, height);
                Raylib.ClearBackground(background);
                // Framebuffer textures are stored bottom-up: flip while scaling down.
                var source = new Rectangle(0f, 0f, sceneWidth, -sceneHeight);
                Raylib.DrawTexturePro(target.Color, source, new Rectangle(0f, 0f, width, height), Vector2.Zero, 0f, Raylib_cs.Color.White);
            }
            else
            {
                Raylib.ClearBackground(background);
                Rlgl.DrawRenderBatchActive();
                scene.DrawScene(width, height);
                Rlgl.Viewport(0, 0, width, height);
            }
        }
        else
        {
            Raylib.ClearBackground(background);
        }

        painter.Paint(runtime.Ui.DrawList, quality.TextureMipLimit, runtime.Clock.FrameCount);
        Statistics.DrawCalls = scene.DrawCalls + painter.Commands;
        Statistics.Triangles = scene.Triangles;
        Statistics.Instances = scene.Instances;
        if (ShowOverlay)
        {
            DrawOverlay(runtime);
        }

        if (ScreenshotPath is { } path)
        {
            ScreenshotPath = null;
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            ScreenshotWritten = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (!ScreenshotWritten)
            {
                runtime.Log.Error($"The screenshot could not be written to {Log.Escape(path)}.");
            }
        }

        Presenter.EndFrame();
    }

    public void Dispose()
    {
        target?.Dispose();
        target = null;
        scene.Dispose();
        resources.Dispose();
    }

    private void EnsureTarget(int width, int height)
    {
        if (target is not null && target.Width == width && target.Height == height)
        {
            return;
        }

        target?.Dispose();
        target = new SceneTarget(width, height);
    }

    private void DrawOverlay(Runtime runtime)
    {
        var s = Statistics;
        float screenWidth = Raylib.GetScreenWidth();
        float screenHeight = Raylib.GetScreenHeight();

        // Smaller windows get smaller type, so the box still finds room beside the interface.
        float size = MathF.Max(11f, MathF.Min(18f, 18f * screenWidth / 1280f));
        float line = size * 1.33f;
        float width = size * 24f;
        float height = (line * 3f) + (size * 0.9f);
        OverlayPlacement.Gather(runtime.Ui, screenWidth, screenHeight, occupied);

        var box = OverlayPlacement.Place(width, height, screenWidth, screenHeight, occupied);
        Raylib.DrawRectangle((int)box.X, (int)box.Y, (int)box.Width, (int)box.Height, new Raylib_cs.Color(0, 0, 0, 170));
        var white = Raylib_cs.Color.RayWhite;
        float x = box.X + (size * 0.45f);
        float y = box.Y + (size * 0.25f);
        overlay.Clear().Add("frame ms (last ").Add(s.RecentSamples).Add(")  median ").Add(s.RecentMedian * 1000f, "0.00").Add("  p95 ").Add(s.RecentP95 * 1000f, "0.00");
        Fonts.DrawLine(overlay.Span, null, size, new Vector2(x, y), white);
        overlay.Clear().Add("draw calls ").Add(s.DrawCalls).Add("  triangles ").Add(s.Triangles).Add("  instances ").Add(s.Instances);
        Fonts.DrawLine(overlay.Span, null, size, new Vector2(x, y + line), white);
        overlay.Clear().Add("garbage collections ").Add(s.Collections).Add("  allocated ").Add(s.AllocatedLastFrame).Add(" B  fps ").Add(Presenter.FramesPerSecond);
        Fonts.DrawLine(overlay.Span, null, size, new Vector2(x, y + (2f * line)), white);
    }
}
