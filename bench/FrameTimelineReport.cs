/*
 * Turns a recorded timeline into printable lines. Lines walks the frames once, charging each pass
 * to its stage and to a PassFigures found by body and stage, and then prints medians of what it
 * gathered. Times are Stopwatch ticks until toMs makes them milliseconds; a further factor of 1000
 * gives microseconds. As an iterator it computes nothing until the caller enumerates it, so the
 * timeline must keep its frames until then.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using MarketBrawl.Engine;

namespace MarketBrawl.Bench;

/// <summary>
/// What a crowd size's frames spent where, from a <see cref="FrameTimeline"/>: each stage's wall time
/// per frame, how much of it the main thread spent alone and how much in parallel passes, and each
/// pass's wall time, the time its threads spent in the body added up (work) and how many threads that
/// keeps busy on average, runs, chunks, the caller's share of chunks, the main thread's time alone before
/// it (since the previous pass in its stage, or the stage's start), how long telling the workers took,
/// how soon the first worker took a chunk and how long the caller waited at the end for the others. Every figure is the median over the recorded frames.
/// </summary>
internal static class FrameTimelineReport
{
    /// <summary>
    /// Indexed by the number of a FrameStage, so the order must follow that enum and there must be
    /// a name for each of the StageCount stages.
    /// </summary>
    private static readonly string[] StageNames =
    {
        "poll and time", "fixed steps", "starts + frame", "calls + routines", "navigation", "animation", "late + audio", "render", "end of frame",
    };

    public static IEnumerable<string> Lines(int enemies, FrameTimeline timeline)
    {
        int frames = timeline.Frames;
        if (frames == 0)
        {
            yield break;
        }

        // At a frequency of 10,000,000, for example, one tick is 0.0001 ms, so 25,000 ticks come
        // to 2.5 ms.
        double toMs = 1000.0 / Stopwatch.Frequency;
        var frameWall = new double[frames];
        var alone = new double[frames];
        var inPasses = new double[frames];
        var joinWait = new double[frames];
        var passCount = new double[frames];
        var stageWall = new double[FrameTimeline.StageCount][];
        var stageAlone = new double[FrameTimeline.StageCount][];
        var stagePasses = new double[FrameTimeline.StageCount][];
        for (int s = 0; s < FrameTimeline.StageCount; s++)
        {
            stageWall[s] = new double[frames];
            stageAlone[s] = new double[frames];
            stagePasses[s] = new double[frames];
        }

        // Passes told apart by body and stage, in the order the first frame ran them.
        var keys = new List<(Delegate Body, FrameStage Stage)>();
        // Grows in step with keys: perPass[k] holds the figures of keys[k].
        var perPass = new List<PassFigures>();
        for (int f = 0; f < frames; f++)
        {
            long start = timeline.FrameStart(f);
            long previous = start;
            long lastPassEnd = start;
            // Matches no stage, so the first pass of a frame never measures its gap from an
            // earlier pass.
            var lastStage = (FrameStage)(-1);
            var passWallInStage = new double[FrameTimeline.StageCount];
            int shared = 0;
            for (int p = 0; p < timeline.PassCount(f); p++)
            {
                ref readonly var run = ref timeline.Pass(f, p);
                double wall = (run.End - run.Start) * toMs;
                passWallInStage[(int)run.Stage] += wall;
                // Delegates are equal when method and target are equal, so a body bound to a
                // different target object gets a row of its own.
                int key = keys.IndexOf((run.Body, run.Stage));
                if (key < 0)
                {
                    keys.Add((run.Body, run.Stage));
                    // A pass first met in a later frame starts with zeros for the frames before
                    // it, and those zeros count in its per-frame medians.
                    perPass.Add(new PassFigures(frames));
                    key = keys.Count - 1;
                }

                var figures = perPass[key];
                // The gap starts at the previous pass's end within the same stage, otherwise at
                // the end of the stage before, or at the frame's start for stage 0. If one pass
                // ends at tick 140 and the next in that stage starts at 150, the gap is 10 ticks.
                long since = run.Stage == lastStage ? lastPassEnd : run.Stage == 0 ? start : timeline.StageEnd(f, run.Stage - 1);
                figures.Gap.Add((run.Start - since) * toMs * 1000.0);
                lastPassEnd = run.End;
                lastStage = run.Stage;
                figures.Wall[f] += wall;
                figures.Work[f] += run.Work * toMs;
                figures.Runs[f]++;
                figures.Chunks.Add(run.Chunks);
                // A run without chunks counts as wholly the caller's, which avoids dividing by
                // zero; 3 of 12 chunks gives 0.25, printed as 25%.
                figures.CallerShare.Add(run.Chunks == 0 ? 1.0 : (double)run.CallerChunks / run.Chunks);
                // Runs marked Alone add no join, tell or wake samples, so those medians describe
                // shared runs only.
                if (!run.Alone)
                {
                    shared++;
                    double wait = (run.End - run.CallerDone) * toMs;
                    figures.JoinWait.Add(wait * 1000.0);
                    figures.Telling.Add(run.Telling * toMs * 1000.0);
                    joinWait[f] += wait;
                    // Zero means no time was recorded; subtracting Start from it would give a
                    // large negative wake time.
                    if (run.FirstWorker != 0)
                    {
                        figures.Wake.Add((run.FirstWorker - run.Start) * toMs * 1000.0);
                    }
                }
            }

            double passTotal = 0;
            for (int s = 0; s < FrameTimeline.StageCount; s++)
            {
                long end = timeline.StageEnd(f, (FrameStage)s);
                // A stage lasts from the previous stage's end to its own, so the walls add up to
                // the frame: a start at 0 with ends at 2 and 5 ms gives 2 and 3 ms.
                double wall = (end - previous) * toMs;
                previous = end;
                stageWall[s][f] = wall;
                stagePasses[s][f] = passWallInStage[s];
                // Holds only while passes do not overlap and lie inside their stage: 5 ms with 1.5
                // ms in passes leaves 3.5 ms alone.
                stageAlone[s][f] = wall - passWallInStage[s];
                passTotal += passWallInStage[s];
            }

            frameWall[f] = (previous - start) * toMs;
            inPasses[f] = passTotal;
            alone[f] = frameWall[f] - passTotal;
            passCount[f] = shared;
        }

        // Each median is taken by itself, so the printed parts need not add up. Frames of 6+4, 3+9
        // and 9+5 ms have a median of 12, while the parts' medians are 6 and 5.
        yield return string.Create(CultureInfo.InvariantCulture,
            $"timeline at {enemies} enemies ({frames} frames, medians per frame): frame {Median(frameWall):0.000} ms = main thread alone {Median(alone):0.000} + in passes {Median(inPasses):0.000} (of which the caller waiting for workers {Median(joinWait):0.000}); {Median(passCount):0} shared passes a frame");
        yield return "  stage               wall ms   alone ms  passes ms";
        for (int s = 0; s < FrameTimeline.StageCount; s++)
        {
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  {StageNames[s],-18} {Median(stageWall[s]),8:0.000}  {Median(stageAlone[s]),8:0.000}  {Median(stagePasses[s]),8:0.000}");
        }

        yield return "  pass                                              stage          wall ms  work ms  busy  runs  chunks  caller  gap µs  tell µs  wake µs  join µs";
        for (int k = 0; k < keys.Count; k++)
        {
            var figures = perPass[k];
            // Busy divides median work by median wall: 6 ms of work within 2 ms is 3.0 threads.
            // Wall, work and runs are per frame, the columns from chunks onward per run.
            yield return string.Create(CultureInfo.InvariantCulture,
                $"  {Name(keys[k].Body),-49} {StageNames[(int)keys[k].Stage],-13} {Median(figures.Wall),8:0.000} {Median(figures.Work),8:0.000} {Median(figures.Work) / Median(figures.Wall),5:0.0}  {Median(figures.Runs),4:0}  {Median(figures.Chunks),6:0}  {Median(figures.CallerShare) * 100.0,5:0}%  {MedianOrDash(figures.Gap),6}  {MedianOrDash(figures.Telling),7}  {MedianOrDash(figures.Wake),7}  {MedianOrDash(figures.JoinWait),7}");
        }
    }

    /// <summary>The declaring type and method of a pass body, with a lambda's compiler-made names shortened.</summary>
    private static string Name(Delegate body)
    {
        var method = body.Method;
        var type = method.DeclaringType;
        // A lambda's method can sit in a nested type whose name starts with '<'; climbing out
        // reaches the type it was written in.
        while (type is not null && type.IsNested && type.Name.StartsWith('<'))
        {
            type = type.DeclaringType;
        }

        string name = method.Name;
        if (name.StartsWith('<'))
        {
            int close = name.IndexOf('>', StringComparison.Ordinal);
            string within = name[1..close].TrimStart('.');
            // For example, "<Step>b__12_0" becomes "Step lambda 12_0".
            name = (within.Length == 0 ? "lambda" : within + " lambda") + name[(close + 1)..].Replace("b__", " ", StringComparison.Ordinal);
        }

        var text = new StringBuilder(type?.Name ?? "?").Append('.').Append(name).ToString();
        // Cut to the width of the pass column, so the columns after it stay aligned.
        return text.Length > 49 ? text[..49] : text;
    }

    /// <summary>
    /// The dash tells "no samples", as for a pass that only ran alone, from a measured zero.
    /// </summary>
    private static string MedianOrDash(List<double> values) =>
        values.Count == 0 ? "–" : Median(values).ToString("0.0", CultureInfo.InvariantCulture);

    private static double Median(IReadOnlyList<double> values)
    {
        // Without this an empty list would reach the even branch and read index -1.
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.OrderBy(v => v).ToArray();
        int n = sorted.Length;
        // An even count averages the middle two: 1, 2, 4, 9 gives 3.
        return n % 2 == 1 ? sorted[n / 2] : (sorted[n / 2 - 1] + sorted[n / 2]) / 2.0;
    }

    private static double Median(IReadOnlyList<int> values) => Median(values.Select(v => (double)v).ToArray());

    /// <summary>
    /// The arrays have one slot per frame, added to when a pass runs several times in it; the lists
    /// take at most one sample per run and can stay empty.
    /// </summary>
    private sealed class PassFigures
    {
        public PassFigures(int frames)
        {
            Wall = new double[frames];
            Work = new double[frames];
            Runs = new double[frames];
        }

        public double[] Wall { get; }

        public double[] Runs { get; }

        public double[] Work { get; }

        public List<int> Chunks { get; } = new();

        public List<double> CallerShare { get; } = new();

        public List<double> Wake { get; } = new();

        public List<double> JoinWait { get; } = new();

        public List<double> Gap { get; } = new();

        public List<double> Telling { get; } = new();
    }
}
