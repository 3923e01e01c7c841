/*
 * Opens a window, loads a crowd scene and times its frames through the engine and through direct
 * Raylib calls. Run disables pacing and shadows, has Build load the scene, then calls MeasureOurs
 * and MeasureBare in turn each round. Both fill the same buffer with seconds per frame and return
 * its median, and Run prints the median of those medians in milliseconds. The scene must be loaded
 * first, because MeasureBare takes its viewpoint from the scene's main camera.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MarketBrawl.Engine;
using Raylib_cs;
using Material = MarketBrawl.Engine.Material;
using Mesh = MarketBrawl.Engine.Mesh;
using Camera = MarketBrawl.Engine.Camera;
using Color = MarketBrawl.Engine.Color;

namespace MarketBrawl.Desktop;

/// <summary>
/// Frame time of many primitive characters drawn by our renderer against the same body parts drawn one
/// by one with Raylib's own primitive calls, in one window, alternating in rounds so both see the same
/// machine state. Prints both medians and their ratio.
/// </summary>
public static class RenderBenchmark
{
    private const int Rounds = 6;
    private const int WarmupFrames = 10;
    private const int MeasuredFrames = 40;

    public static int Run(CommandLineOptions options)
    {
        var runtime = new Runtime(options.Seed);
        runtime.Log.AddSink(new ConsoleLogSink());
        using var host = DesktopHost.Open(options, runtime, "Market Brawl render benchmark");
        if (host is null)
        {
            return DesktopHost.NoDisplayExitCode;
        }

        // Frame pacing would hide the difference: no vertical sync, no cap.
        runtime.Quality.VSyncCount = 0;
        // The bare loop draws no shadows, so a shadow pass would add work to one side only.
        runtime.Quality.Shadows = ShadowMode.Off;
        Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(0);
        int n = options.BenchCharacters;
        Build(runtime, n);
        var ours = new List<double>();
        var bare = new List<double>();
        // Both measurements overwrite this whole buffer, so only the medians they return outlast a
        // round.
        var frameTimes = new double[MeasuredFrames];
        for (int round = 0; round < Rounds; round++)
        {
            ours.Add(MeasureOurs(runtime, frameTimes));
            bare.Add(MeasureBare(runtime, n, frameTimes));
        }

        // Taken after all rounds, so saving pictures never enters the printed times; the median
        // MeasureBare returns here is dropped.
        if (options.ScreenshotPath is { } shot)
        {
            // One picture of each, to see that both draw the same crowd.
            host.Renderer!.ScreenshotPath = shot;
            runtime.Step(1f / 60f);
            // "crowd.png" gives "crowd.bare.png", next to the engine's picture.
            MeasureBare(runtime, n, frameTimes, Path.ChangeExtension(shot, ".bare.png"));
        }

        ours.Sort();
        bare.Sort();
        // With six rounds this is index 3, the upper of the two middle values, turned from seconds
        // into milliseconds.
        double oursMs = ours[ours.Count / 2] * 1000.0;
        double bareMs = bare[bare.Count / 2] * 1000.0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"render benchmark, {n} characters x {BenchCharacter.Parts.Length} parts at {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}: ours {oursMs:0.00} ms/frame, bare raylib {bareMs:0.00} ms/frame, ratio {oursMs / bareMs:0.000}"));
        return 0;
    }

    private static void Build(Runtime runtime, int count)
    {
        runtime.Scenes.Register("Bench", rt =>
        {
            var near = BenchCharacter.Position(0, count);
            var far = BenchCharacter.Position(count - 1, count);
            // Takes the first character as standing at a side edge of a crowd centred on X = 0,
            // and the last as having the largest Z. With near (-10, 0, 0) and far.Z 12, size is
            // max(20, 12) + 4 = 24, and the camera stands 12 up and 14.88 back from the middle.
            float size = MathF.Max(MathF.Abs(near.X) * 2f, far.Z - near.Z) + 4f;
            var middle = new Vector3(0f, 0f, (near.Z + far.Z) * 0.5f);
            var cameraObject = rt.CreateObject("Main Camera", middle + new Vector3(0f, size * 0.5f, -size * 0.62f));
            cameraObject.Tag = Camera.MainCameraTag;
            cameraObject.Transform.LookAt(middle);
            var camera = cameraObject.AddComponent<Camera>();
            camera.FieldOfView = 60f;
            camera.FarClip = 200f;
            var sun = rt.CreateObject("Sun");
            sun.Transform.Rotation = MathX.FromEulerDegrees(50f, -30f, 0f);
            sun.AddComponent<Light>();
            // One material per body part, shared by all characters, so the material count does not
            // grow with the crowd.
            var materials = new Material[BenchCharacter.Parts.Length];
            for (int p = 0; p < materials.Length; p++)
            {
                materials[p] = new Material("Part " + p.ToString(CultureInfo.InvariantCulture), BenchCharacter.Parts[p].Color);
            }

            for (int i = 0; i < count; i++)
            {
                var character = rt.CreateObject("Character", BenchCharacter.Position(i, count));
                for (int p = 0; p < BenchCharacter.Parts.Length; p++)
                {
                    var part = BenchCharacter.Parts[p];
                    var obj = rt.CreateObject("Part", character.Transform);
                    // The character is given a position only, so this local offset matches the
                    // plain addition MeasureBare does.
                    obj.Transform.LocalPosition = part.Offset;
                    obj.Transform.LocalScale = part.Scale;
                    var renderer = obj.AddComponent<MeshRenderer>();
                    renderer.Mesh = Mesh.Primitive(part.Shape);
                    renderer.SharedMaterial = materials[p];
                }
            }
        });
        runtime.Scenes.LoadNow("Bench");
    }

    /// <summary>
    /// Median seconds of one whole Step, after untimed warm-up steps. The 1/60 is simulated time
    /// and does not slow the loop.
    /// </summary>
    private static double MeasureOurs(Runtime runtime, double[] frameTimes)
    {
        for (int i = 0; i < WarmupFrames; i++)
        {
            runtime.Step(1f / 60f);
        }

        var watch = new Stopwatch();
        for (int i = 0; i < frameTimes.Length; i++)
        {
            watch.Restart();
            runtime.Step(1f / 60f);
            frameTimes[i] = watch.Elapsed.TotalSeconds;
        }

        return Median(frameTimes);
    }

    /// <summary>What a straightforward Raylib program does: every part with its own immediate primitive call.</summary>
    private static double MeasureBare(Runtime runtime, int count, double[] frameTimes, string? screenshot = null)
    {
        var main = runtime.Rendering.MainCamera!;
        var position = main.Transform.Position;
        // Our world is left-handed and Raylib's right-handed: mirror X of the camera and of every part, and both show the same picture.
        var mirror = new Vector3(-1f, 1f, 1f);
        // Raylib wants a target point, not a direction, so one unit of Forward is added before
        // mirroring: a camera at X = 2 goes to X = -2.
        var camera = new Camera3D(position * mirror, (position + main.Transform.Forward) * mirror, Vector3.UnitY, main.FieldOfView, CameraProjection.Perspective);
        var colors = new Raylib_cs.Color[BenchCharacter.Parts.Length];
        for (int p = 0; p < colors.Length; p++)
        {
            // Converted once, outside the timed frames.
            colors[p] = ScreenPainter.ToRaylib(BenchCharacter.Parts[p].Color);
        }

        var watch = new Stopwatch();
        // Runs from -10 to 39: negative frames are the warm-up and are not stored.
        for (int i = -WarmupFrames; i < frameTimes.Length; i++)
        {
            watch.Restart();
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.SkyBlue);
            Raylib.BeginMode3D(camera);
            for (int c = 0; c < count; c++)
            {
                var feet = BenchCharacter.Position(c, count);
                feet.X = -feet.X;
                for (int p = 0; p < BenchCharacter.Parts.Length; p++)
                {
                    var part = BenchCharacter.Parts[p];
                    var at = feet + new Vector3(-part.Offset.X, part.Offset.Y, part.Offset.Z);
                    switch (part.Shape)
                    {
                        case PrimitiveShape.Sphere:
                            // Scale.X is the diameter; Y and Z are ignored, so a sphere part must
                            // be scaled evenly to match the engine's.
                            Raylib.DrawSphere(at, part.Scale.X * 0.5f, colors[p]);
                            break;
                        case PrimitiveShape.Capsule:
                            // Distance from the centre to each end cap's centre, for a capsule 2 x
                            // Scale.Y tall in all. Scale X 0.5 and Y 0.9 give 0.9 - 0.25 = 0.65;
                            // with the 0.25 radius at both ends the height is 1.8.
                            float half = part.Scale.Y - part.Scale.X * 0.5f;
                            Raylib.DrawCapsule(at - new Vector3(0f, half, 0f), at + new Vector3(0f, half, 0f), part.Scale.X * 0.5f, 16, 8, colors[p]);
                            break;
                        default:
                            // DrawCylinder starts at the base, so the centre is lowered by
                            // Scale.Y, half the height. Every shape but sphere and capsule lands
                            // here.
                            Raylib.DrawCylinder(at - new Vector3(0f, part.Scale.Y, 0f), part.Scale.X * 0.5f, part.Scale.X * 0.5f, part.Scale.Y * 2f, 16, colors[p]);
                            break;
                    }
                }
            }

            Raylib.EndMode3D();
            if (screenshot is not null && i == frameTimes.Length - 1)
            {
                // Raylib batches its draws, so they are flushed before the screen is read, and
                // read before EndDrawing swaps the buffers.
                Rlgl.DrawRenderBatchActive();
                var image = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(image, screenshot);
                Raylib.UnloadImage(image);
            }

            Raylib.EndDrawing();
            if (i >= 0)
            {
                // Read after EndDrawing, so submitting and presenting the frame count, as they do
                // in a Step.
                frameTimes[i] = watch.Elapsed.TotalSeconds;
            }
        }

        return Median(frameTimes);
    }

    /// <summary>
    /// Sorts a copy, leaving the caller's buffer in frame order. Needs at least one value; an even
    /// count gives the upper middle, index 20 of 40.
    /// </summary>
    private static double Median(double[] values)
    {
        var copy = (double[])values.Clone();
        Array.Sort(copy);
        return copy[copy.Length / 2];
    }
}
