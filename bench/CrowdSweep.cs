using System.Diagnostics;
using System.Globalization;

namespace MarketBrawl.Bench;

/// <summary>
/// Frame times of the market at several crowd sizes in one process, measured in alternating rounds
/// so that a slow moment of a shared machine hits every size alike, and over several launches of
/// the process, since the JIT's and the heap's layout differ from launch to launch.
/// Run as <c>Bench --crowd-sweep [--launches N] [--rounds N] [--frames N] [--enemies 160,460,...] [--cpu] [--timeline]</c>;
/// with --cpu the figures are this process's processor time per frame instead of wall-clock time;
/// --nav-parallel-from N steps crowds of N agents and more in parallel chunks (the engine's own default otherwise);
/// --thread-cpu gives the main thread's processor time per frame, and --serial keeps navigation and pose
/// writes on the main thread, so that the two together measure the frame's whole work on a crowded machine;
/// --timeline also prints, per crowd size, each frame stage's and each parallel pass's wall time per frame
/// (medians), the main thread's time alone and the passes per frame (recorded only then: without it the
/// frame carries no recording).
/// </summary>
internal static class CrowdSweep
{
    private static readonly int[] DefaultCounts = { 160, 460, 1_660, 5_000 };

    public static int Run(string[] args)
    {
        int launches = Option(args, "--launches", 1);
        int rounds = Option(args, "--rounds", 15);
        int frames = Option(args, "--frames", 60);
        int[] counts = Counts(args);
        if (launches <= 1 || args.Contains("--child"))
        {
            var clock = args.Contains("--thread-cpu") ? Clock.Thread : args.Contains("--cpu") ? Clock.Process : Clock.Wall;
            int navParallelFrom = args.Contains("--serial") ? int.MaxValue : Option(args, "--nav-parallel-from", -1);
            var medians = MeasureInProcess(counts, rounds, frames, clock, navParallelFrom, args.Contains("--serial"), args.Contains("--timeline"));
            for (int i = 0; i < counts.Length; i++)
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"RESULT {counts[i]} {medians[i]:R}"));
            }

            if (!args.Contains("--child"))
            {
                Print(counts, medians.Select(m => new[] { m }).ToArray());
            }

            return 0;
        }

        var perLaunch = new List<double>[counts.Length];
        for (int i = 0; i < counts.Length; i++)
        {
            perLaunch[i] = new List<double>();
        }

        for (int launch = 0; launch < launches; launch++)
        {
            var child = Environment.ProcessPath ?? throw new InvalidOperationException("No process path.");
            var start = new ProcessStartInfo(child) { RedirectStandardOutput = true, UseShellExecute = false };
            if (Path.GetFileNameWithoutExtension(child) == "dotnet")
            {
                start.ArgumentList.Add(typeof(CrowdSweep).Assembly.Location);
            }

            start.ArgumentList.Add("--crowd-sweep");
            start.ArgumentList.Add("--child");
            foreach (var arg in args)
            {
                start.ArgumentList.Add(arg);
            }

            using var process = Process.Start(start) ?? throw new InvalidOperationException("The launch did not start.");
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null)
            {
                var parts = line.Split(' ');
                if (parts.Length == 3 && parts[0] == "RESULT")
                {
                    int count = int.Parse(parts[1], CultureInfo.InvariantCulture);
                    perLaunch[Array.IndexOf(counts, count)].Add(double.Parse(parts[2], CultureInfo.InvariantCulture));
                }
                else
                {
                    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"[launch {launch + 1}] {line}"));
                }
            }

            process.WaitForExit();
            Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"launch {launch + 1}/{launches} done"));
        }

        Print(counts, perLaunch.Select(l => l.ToArray()).ToArray());
        return 0;
    }

    /// <summary>The median frame time in milliseconds of each crowd size, over alternating rounds.</summary>
    private enum Clock
    {
        Wall,
        Process,
        Thread,
    }

    private static double[] MeasureInProcess(int[] counts, int rounds, int frames, Clock clock, int navParallelFrom, bool serialPoses, bool recordTimeline)
    {
        using var process = Process.GetCurrentProcess();
        var runs = counts.Select(count => MarketCrowdRun.Start(count)).ToArray();
        var timelines = recordTimeline ? counts.Select(_ => new Engine.FrameTimeline(rounds * frames)).ToArray() : null;
        if (navParallelFrom >= 0)
        {
            foreach (var run in runs)
            {
                run.Host.Runtime.Navigation.ParallelFrom = navParallelFrom;
            }
        }

        if (serialPoses)
        {
            foreach (var run in runs)
            {
                run.Host.Runtime.Animation.ParallelPoseWritesFrom = int.MaxValue;
            }
        }

        var samples = counts.Select(_ => new List<double>()).ToArray();
        var watch = new Stopwatch();
        for (int round = 0; round < rounds; round++)
        {
            for (int i = 0; i < runs.Length; i++)
            {
                // A few frames first so the caches hold this scene, not the last one measured.
                for (int f = 0; f < 5; f++)
                {
                    runs[i].Step();
                }

                if (timelines is not null)
                {
                    runs[i].Host.Runtime.Timeline = timelines[i];
                    Engine.ParallelPass.Shared.Timeline = timelines[i];
                }

                var cpuBefore = process.TotalProcessorTime;
                double threadBefore = ThreadClock.Milliseconds();
                watch.Restart();
                for (int f = 0; f < frames; f++)
                {
                    runs[i].Step();
                }

                watch.Stop();
                if (timelines is not null)
                {
                    runs[i].Host.Runtime.Timeline = null;
                    Engine.ParallelPass.Shared.Timeline = null;
                }

                double thread = (ThreadClock.Milliseconds() - threadBefore) / frames;
                // On a shared machine the wall clock also counts the time other processes held the
                // core; the processor time of this process does not, so it is the steadier figure.
                process.Refresh();
                double cpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
                samples[i].Add(clock switch
                {
                    Clock.Process => cpu,
                    Clock.Thread => thread,
                    _ => watch.Elapsed.TotalMilliseconds / frames,
                });
            }
        }

        var live = runs.Select(r => Game.CrowdFiller.LiveEnemies(Game.EnemySpawner.For(r.Host.Runtime)!.enemyParent!)).ToArray();
        Console.Error.WriteLine("crowds at the end: " + string.Join(", ", live));
        if (timelines is not null)
        {
            for (int i = 0; i < runs.Length; i++)
            {
                foreach (var line in FrameTimelineReport.Lines(counts[i], timelines[i]))
                {
                    Console.WriteLine(line);
                }
            }
        }

        return samples.Select(Median).ToArray();
    }

    private static void Print(int[] counts, double[][] launches)
    {
        var baseline = Array.IndexOf(counts, 460);
        double basePerEnemy = baseline >= 0 ? Median(launches[baseline]) / 460.0 : double.NaN;
        Console.WriteLine("enemies  median ms  range ms (launches)      µs/enemy  ×460's");
        for (int i = 0; i < counts.Length; i++)
        {
            var values = launches[i];
            double median = Median(values);
            double perEnemy = median / counts[i];
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{counts[i],7}  {median,9:0.000}  {values.Min(),7:0.000}–{values.Max(),-7:0.000} ({values.Length,2})  {perEnemy * 1000.0,8:0.000}  {perEnemy / basePerEnemy,6:0.00}"));
        }
    }

    private static double Median(IReadOnlyList<double> values)
    {
        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }

    private static int[] Counts(string[] args)
    {
        int at = Array.IndexOf(args, "--enemies");
        return at >= 0 && at + 1 < args.Length
            ? args[at + 1].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture)).ToArray()
            : DefaultCounts;
    }
}
