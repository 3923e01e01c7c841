using System.Globalization;

namespace MarketBrawl.Desktop;

/// <summary>The development and test switches of the desktop executable.</summary>
public sealed class CommandLineOptions
{
    /// <summary>Frames to run before exiting; -1 runs until the window closes.</summary>
    public int Frames { get; private set; } = -1;

    public string? ScreenshotPath { get; private set; }

    public bool Editor { get; private set; }

    public int Seed { get; private set; }

    public string? Scene { get; private set; }

    /// <summary>Run the render benchmark instead of the game.</summary>
    public bool BenchRender { get; private set; }

    /// <summary>Characters in the render benchmark.</summary>
    public int BenchCharacters { get; private set; } = 500;

    /// <summary>Enemies to fill the market with once its run has started, for measuring a crowd; -1 leaves the run alone.</summary>
    public int Enemies { get; private set; } = -1;

    /// <summary>The quality tuner's level to hold, with its automatic level off; null leaves the tuner alone.</summary>
    public float? QualityLevel { get; private set; }

    /// <summary>Quality settings forced every frame after the tuner has written its own.</summary>
    public IReadOnlyList<QualityOverride> QualitySets => qualitySets;

    /// <summary>Where to write the tuner's level once a second, as "seconds,level" lines.</summary>
    public string? QualityTracePath { get; private set; }

    /// <summary>The SDK service to call once after start-up: countdown, interstitial, rewarded or purchase; null calls none.</summary>
    public string? SdkCall { get; private set; }

    /// <summary>Steps every frame by 1/60 s instead of the measured time, so a seeded run shows the same frames every launch.</summary>
    public bool FixedStep { get; private set; }

    /// <summary>Leaves the SDK out of the start-up, to measure what it costs.</summary>
    public bool NoSdk { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>The services <c>--sdk-call</c> can call.</summary>
    public static readonly string[] SdkCalls = { "countdown", "interstitial", "rewarded", "purchase" };

    /// <summary>Whether --width or --height was given: the stored window size is then neither used nor replaced.</summary>
    public bool SizeGiven { get; private set; }

    private readonly List<QualityOverride> qualitySets = new();

    /// <summary>Parses the switches; on a mistake returns null and describes it in <paramref name="error"/>.</summary>
    public static CommandLineOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new CommandLineOptions();
        error = null;
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--editor":
                    options.Editor = true;
                    break;
                case "--bench-render":
                    options.BenchRender = true;
                    break;
                case "--no-sdk":
                    options.NoSdk = true;
                    break;
                case "--sdk-call":
                    if (i + 1 >= args.Count || Array.IndexOf(SdkCalls, args[i + 1]) < 0)
                    {
                        error = "--sdk-call needs one of " + string.Join(", ", SdkCalls) + ".";
                        return null;
                    }

                    options.SdkCall = args[++i];
                    break;
                case "--fixed-step":
                    options.FixedStep = true;
                    break;
                case "--frames":
                case "--seed":
                case "--characters":
                case "--enemies":
                case "--width":
                case "--height":
                    if (!TryInt(args, ref i, out int value, out error))
                    {
                        return null;
                    }

                    if (arg == "--frames")
                    {
                        options.Frames = value;
                    }
                    else if (arg == "--seed")
                    {
                        options.Seed = value;
                    }
                    else if (arg == "--enemies")
                    {
                        if (value < 0 || value > 100_000)
                        {
                            error = "--enemies needs a number from 0 to 100000.";
                            return null;
                        }

                        options.Enemies = value;
                    }
                    else if (value <= 0 || value > 100_000)
                    {
                        error = $"{arg} needs a positive number.";
                        return null;
                    }
                    else if (arg == "--characters")
                    {
                        options.BenchCharacters = value;
                    }
                    else if (arg == "--width")
                    {
                        options.Width = value;
                        options.SizeGiven = true;
                    }
                    else
                    {
                        options.Height = value;
                        options.SizeGiven = true;
                    }

                    break;
                case "--quality-level":
                    if (i + 1 >= args.Count || !float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float level)
                        || !(level >= 0f && level <= 1f))
                    {
                        error = "--quality-level needs a number from 0 to 1.";
                        return null;
                    }

                    options.QualityLevel = level;
                    i++;
                    break;
                case "--quality-set":
                    if (i + 1 >= args.Count)
                    {
                        error = "--quality-set needs NAME=VALUE.";
                        return null;
                    }

                    if (!QualityOverride.TryParse(args[++i], out var forced, out error))
                    {
                        return null;
                    }

                    options.qualitySets.Add(forced);
                    break;
                case "--screenshot":
                case "--scene":
                case "--quality-trace":
                    if (i + 1 >= args.Count || args[i + 1].Length == 0)
                    {
                        error = $"{arg} needs a value.";
                        return null;
                    }

                    if (arg == "--screenshot")
                    {
                        options.ScreenshotPath = args[++i];
                    }
                    else if (arg == "--quality-trace")
                    {
                        options.QualityTracePath = args[++i];
                    }
                    else
                    {
                        options.Scene = args[++i];
                    }

                    break;
                default:
                    error = $"Unknown switch '{MarketBrawl.Engine.Log.Escape(arg)}'.";
                    return null;
            }
        }

        if (options.SdkCall is not null && options.NoSdk)
        {
            error = "--sdk-call needs the SDK; leave out --no-sdk.";
            return null;
        }

        if (options.Frames < -1)
        {
            error = "--frames needs a number of 0 or more.";
            return null;
        }

        return options;
    }

    private static bool TryInt(IReadOnlyList<string> args, ref int i, out int value, out string? error)
    {
        string name = args[i];
        if (i + 1 >= args.Count || !int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            value = 0;
            error = $"{name} needs a whole number.";
            return false;
        }

        i++;
        error = null;
        return true;
    }
}
