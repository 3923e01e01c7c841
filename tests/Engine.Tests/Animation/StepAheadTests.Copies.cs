using System.Globalization;
using System.Text;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

/// <summary>
/// Copies made during the stage: a figure's strike copies another figure, one whose turn is still
/// to come (its step taken ahead, perhaps with a trigger consumed) or one whose turn has passed. The
/// copy (its followers included) must start from what the original holds at that moment in turn,
/// and both must then run as in turn.
/// </summary>
public sealed partial class StepAheadTests
{
    private const int CopiesPerCopier = 3;

    [Fact]
    public void AFigureCopiedDuringTheStageCopiesWhatItHoldsInTurnBeforeAndAfterItsTurn()
    {
        var inTurn = RunWithCopies(stepAheadFrom: int.MaxValue, out var inTurnCopies);
        var ahead = RunWithCopies(stepAheadFrom: 1, out var aheadCopies);

        // Figures both before their turn (stepped ahead) and after it were copied.
        Assert.True(aheadCopies[0] > 0 && aheadCopies[1] > 0, $"copied after their turn {aheadCopies[0]}, before it {aheadCopies[1]}");
        Assert.Equal(inTurnCopies, aheadCopies);
        Assert.True(inTurn == ahead, FirstDifference(inTurn, ahead));
    }

    private static string RunWithCopies(int stepAheadFrom, out int[] copiedAfterAndBeforeTurn)
    {
        var (host, animators, _) = Build(stepAheadFrom, withMeddlers: false);
        var trace = new StringBuilder();
        var copies = new List<Animator>();
        var counts = new int[2];
        Copier.All = animators;
        Copier.Copies = copies;
        Copier.Counts = counts;
        Copier.Trace = trace;
        for (int i = 0; i < Figures; i += 6)
        {
            animators[i].Object.AddComponent<Copier>().Index = i;
        }

        for (int frame = 0; frame < 240; frame++)
        {
            // Triggers set just before the stage are consumed by steps taken ahead, so a copy made
            // before the figure's turn must hold the trigger still set.
            for (int i = frame % 7; i < Figures; i += 7)
            {
                animators[i].SetTrigger("Hit");
            }

            if (frame % 3 == 0)
            {
                var figure = animators[(frame * 13) % Figures];
                figure.SetBool("Go", !figure.GetBool("Go"));
            }

            host.Step(Frame);
            trace.Append(frame).Append(':');
            foreach (var animator in animators)
            {
                AppendState(trace, animator);
            }

            trace.Append('|');
            foreach (var copy in copies)
            {
                AppendState(trace, copy);
            }

            trace.AppendLine();
        }

        var trackers = new List<Tracker>();
        int listed = 0;
        foreach (var animator in animators.Concat(copies))
        {
            // GetComponents adds to what the list holds.
            trackers.Clear();
            animator.Object.GetComponents(trackers);
            foreach (var tracker in trackers)
            {
                trace.Append(listed).Append(": ").AppendLine(string.Join(",", tracker.Seen));
            }

            listed++;
        }

        Assert.Equal(0, host.Log.Count(LogLevel.Error));
        copiedAfterAndBeforeTurn = counts;
        Copier.Trace = null;
        return trace.ToString();
    }

    private static void AppendState(StringBuilder trace, Animator animator) =>
        trace.Append(CultureInfo.InvariantCulture, $"{animator.CurrentState?.Name} {animator.NormalizedTime:R} {animator.NextState?.Name} {animator.NextNormalizedTime:R} {animator.TransitionProgress:R} {animator.GetBool("Go")} {animator.GetFloat("Hit"):R},");

    /// <summary>At its strike, copies a figure before or after it in the list, a few times.</summary>
    private sealed class Copier : Component
    {
        // Shared by the run rather than held per figure: the copier would point a copy's own at the copy.
        public static List<Animator>? All;
        public static List<Animator>? Copies;
        public static int[]? Counts;
        public static StringBuilder? Trace;

        public int Index;
        private int strikes;

        [Callable]
        public void Strike(AnimationEventInfo info)
        {
            // A copy's own copier does nothing: only the figures in the list copy.
            if (!ReferenceEquals(All![Index], GetComponent<Animator>()) || strikes == CopiesPerCopier)
            {
                return;
            }

            strikes++;
            int offset = (strikes % 2 == 0 ? 1 : -1) * (1 + (Index + strikes * 7) % 30);
            int target = (Index + offset + Figures) % Figures;
            var original = All[target];
            Counts![target > Index ? 1 : 0]++;
            var copy = Runtime.Instantiate(original.Object).GetComponent<Animator>()!;
            Copies!.Add(copy);
            Trace!.Append(CultureInfo.InvariantCulture, $"[{Index} copies {target}: ");
            AppendState(Trace, copy);
            AppendState(Trace, original);
            Trace.Append(']');
        }
    }
}
