/*
 * Plays one fixed scenario twice, first with a StepAheadFrom no crowd reaches and then with 1, and
 * compares the traces as text. Build makes the crowd, Run drives it and writes down each frame,
 * and the nested components add what they did or saw. Floats are written in round-trip form, so
 * even the smallest difference shows. Meddler's static fields belong to the run in progress: they
 * must be set before the first step, and two runs must not overlap.
 */
using System.Globalization;
using System.Text;
using MarketBrawl.Engine;

namespace MarketBrawl.Engine.Tests.Animation;

/// <summary>
/// A crowd whose steps are taken ahead on workers must run exactly as one stepped in turn: here
/// figures' strike events meddle with figures before and after them in the list (reading, setting
/// parameters, playing, switching animators and followers off and on, editing the controller) while
/// the stage runs, and everything seen is compared with the same run stepped in turn.
/// </summary>
public sealed partial class StepAheadTests
{
    private const float Frame = 1f / 64f;
    /// <summary>
    /// Must stay above the largest offset a Meddler uses (40), so that adding it once keeps a
    /// target from going negative.
    /// </summary>
    private const int Figures = 240;

    [Fact]
    public void ACrowdSteppedAheadRunsAsOneSteppedInTurnWhileEventsMeddleWithOtherFigures()
    {
        var inTurn = Run(stepAheadFrom: int.MaxValue, out var inTurnActions);
        var ahead = Run(stepAheadFrom: 1, out var aheadActions);

        // Every kind of meddling happened, on figures both before and after the meddler.
        Assert.All(Enumerable.Range(0, Meddler.Kinds), kind => Assert.True(aheadActions[kind, 0] > 0 && aheadActions[kind, 1] > 0, $"meddling {kind}"));
        Assert.Equal(inTurnActions, aheadActions);
        Assert.Equal(inTurn.Length, ahead.Length);
        Assert.True(inTurn == ahead, FirstDifference(inTurn, ahead));
    }

    [Fact]
    public void AFailureLetThroughStopsTheStageWhereItWouldInTurn()
    {
        string Trace(int stepAheadFrom)
        {
            var (host, animators, _) = Build(stepAheadFrom, withMeddlers: false);
            var failing = animators[Figures / 2].Object.AddComponent<Thrower>();
            // The strike event lies at half of 0.4 s, about the 13th frame, well within the 40
            // frames allowed. The failing figure stands in the middle, so there are figures on
            // both sides of the point where the stage stops.
            animators[Figures / 2].Play("Strike");
            int failedAt = -1;
            for (int frame = 0; frame < 40 && failedAt < 0; frame++)
            {
                try
                {
                    host.Step(Frame);
                }
                catch (Exception ex) when (ex.ToString().Contains("strike failed", StringComparison.Ordinal))
                {
                    failedAt = frame;
                }
            }

            Assert.True(failedAt > 0);
            failing.Enabled = false;
            // One more frame is compared too, so steps worked out ahead but not yet used when the
            // stage stopped must leave no trace in what follows.
            host.Step(Frame);
            return string.Join(";", animators.Select(a => a.NormalizedTime.ToString("R", CultureInfo.InvariantCulture)))
                + string.Join(";", animators.Select(a => a.GetComponent<Tracker>() is { } t ? string.Join(",", t.Seen) : "-"));
        }

        Assert.Equal(Trace(int.MaxValue), Trace(1));
    }

    private static string Run(int stepAheadFrom, out int[,] actions)
    {
        var (host, animators, controller) = Build(stepAheadFrom, withMeddlers: true);
        var trace = new StringBuilder();
        Meddler.Trace = trace;
        // Each run has its own controller, so the speed changes made to Walk in one run do not
        // carry over into the next.
        Meddler.Walk = controller.FindState("Walk")!;
        actions = new int[Meddler.Kinds, 2];
        Meddler.Actions = actions;
        for (int frame = 0; frame < 400; frame++)
        {
            // The start moves by one each frame, so each figure comes up once in 11 frames. Only
            // enabled figures with a Meddler get the trigger.
            for (int i = frame % 11; i < Figures; i += 11)
            {
                if (animators[i].Enabled && animators[i].GetComponent<Meddler>() is not null)
                {
                    animators[i].SetTrigger("Hit");
                }
            }

            if (frame % 5 == 0)
            {
                // Go is set on frames divisible by ten and cleared on the fives between: frame 5
                // clears it on figure 35, frame 10 sets it on figure 70.
                animators[(frame * 7) % Figures].SetBool("Go", frame % 10 == 0);
            }

            host.Step(Frame);
            trace.Append(frame).Append(':');
            foreach (var animator in animators)
            {
                trace.Append(animator.Enabled ? animator.CurrentState?.Name : "-").Append(' ')
                    .Append(animator.NormalizedTime.ToString("R", CultureInfo.InvariantCulture)).Append(' ')
                    .Append(animator.TransitionProgress.ToString("R", CultureInfo.InvariantCulture)).Append(',');
            }

            trace.AppendLine();
        }

        var trackers = new List<Tracker>();
        foreach (var animator in animators)
        {
            animator.Object.GetComponents(trackers);
            foreach (var tracker in trackers)
            {
                trace.AppendLine(string.Join(",", tracker.Seen));
            }
        }

        // Needed besides the comparison, because two runs that log the same errors would still
        // have equal traces.
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
        Meddler.Trace = null;
        return trace.ToString();
    }

    private static (HeadlessHost Host, List<Animator> Animators, AnimatorController Controller) Build(int stepAheadFrom, bool withMeddlers)
    {
        var controller = new AnimatorController().AddBool("Go").AddTrigger("Hit");
        var idle = controller.AddState("Idle", new AnimationClip("idle", 1f, loop: true));
        var walk = controller.AddState("Walk", new AnimationClip("walk", 0.5f, loop: true));
        var strike = controller.AddState("Strike", new AnimationClip("strike", 0.4f).AddEvent(0.5f, "Strike"));
        idle.AddTransition(walk).When("Go").Blend(0.1f);
        walk.AddTransition(idle).When("Go", ConditionMode.IsFalse).Blend(0.1f);
        controller.AddAnyStateTransition(strike).When("Hit").Blend(0.05f);
        strike.AddTransition(idle).AfterExitTime(1f).Blend(0.1f);

        var host = new HeadlessHost(rethrow: true);
        host.Runtime.Animation.StepAheadFrom = stepAheadFrom;
        var animators = new List<Animator>();
        for (int i = 0; i < Figures; i++)
        {
            var figure = host.Runtime.CreateObject($"figure {i}");
            var animator = figure.AddComponent<Animator>();
            animator.Controller = controller;
            animators.Add(animator);
            if (i % 5 != 4)
            {
                // Every fifth figure has no follower; every seventh has a second one, told in turn.
                figure.AddComponent<Tracker>();
            }

            // This overlaps with the rule above: figure 24 (24 % 5 = 4, 24 % 7 = 3) has only the
            // follower told in turn, while figure 3 has both.
            if (i % 7 == 3)
            {
                figure.AddComponent<Tracker>().Concurrent = false;
            }
        }

        if (withMeddlers)
        {
            for (int i = 0; i < Figures; i += 3)
            {
                var meddler = animators[i].Object.AddComponent<Meddler>();
                meddler.Index = i;
                meddler.All = animators;
            }
        }

        return (host, animators, controller);
    }

    /// <summary>
    /// Called even when the strings are equal, as it is an argument of the assertion, so the search
    /// start is held to the last character. The line start found in a also fits b, since both agree
    /// up to i.
    /// </summary>
    private static string FirstDifference(string a, string b)
    {
        int i = 0;
        while (i < a.Length && i < b.Length && a[i] == b[i])
        {
            i++;
        }

        int from = Math.Max(0, a.LastIndexOf('\n', Math.Min(i, a.Length - 1)));
        return $"first difference at {i}: in turn '{Slice(a, from)}' ahead '{Slice(b, from)}'";
    }

    private static string Slice(string s, int from) => s.Substring(from, Math.Min(300, s.Length - from));

    /// <summary>Follows its own figure's animator (as a rig does) and notes every step it saw.</summary>
    private sealed class Tracker : Component, IConcurrentAnimatorFollower
    {
        /// <summary>
        /// Read when the follower is registered in OnEnabled, so a later change counts only from
        /// the next enabling.
        /// </summary>
        public bool Concurrent = true;
        public readonly List<string> Seen = new();
        private Animator? followed;
        private IAnimatorFollower? registered;

        protected internal override void OnEnabled()
        {
            followed = GetComponent<Animator>();
            // Passing the tracker itself would show its concurrent interface; the wrapper offers
            // only the plain one. A new wrapper is made at each enabling, so the field keeps the
            // one that OnDisabled must remove.
            registered = Concurrent ? this : new InTurn(this);
            followed?.AddFollower(registered);
        }

        protected internal override void OnDisabled()
        {
            followed?.RemoveFollower(registered!);
            followed = null;
        }

        public void AnimatorStepped(Animator animator)
        {
            if (FollowsStep(animator))
            {
                FollowStep(animator);
            }
        }

        public bool FollowsStep(Animator animator) => ReferenceEquals(animator, followed) && IsActiveAndEnabled;

        /// <summary>
        /// Writes only to this tracker's own list, so followers of different figures share nothing
        /// here.
        /// </summary>
        public void FollowStep(Animator animator) =>
            Seen.Add(string.Create(CultureInfo.InvariantCulture, $"{animator.CurrentState?.Name}@{animator.NormalizedTime:R}/{animator.NextState?.Name}@{animator.NextNormalizedTime:R}"));

        // A plain follower: its figure's steps are still taken ahead, but it is told at the figure's turn.
        private sealed class InTurn(Tracker tracker) : IAnimatorFollower
        {
            public void AnimatorStepped(Animator animator) => tracker.AnimatorStepped(animator);
        }
    }

    /// <summary>At its strike, does something to a figure before or after it in the list.</summary>
    private sealed class Meddler : Component
    {
        /// <summary>
        /// Must match the switch in Strike: cases 0 to 5 and the default for 6. It also sizes the
        /// table of counts.
        /// </summary>
        public const int Kinds = 7;

        public static StringBuilder? Trace;
        public static AnimatorState? Walk;
        public static int[,]? Actions;

        public int Index;
        public List<Animator>? All;
        private int strikes;

        [Callable]
        public void Strike(AnimationEventInfo info)
        {
            strikes++;
            int kind = (Index / 3 + strikes) % Kinds;
            // The distance is 1 to 40, so a figure never picks itself, and the direction
            // alternates with each strike. For Index 6 at its first strike: kind (2 + 1) % 7 = 3,
            // offset -(1 + 19) = -20, target 226.
            int offset = (strikes % 2 == 0 ? 1 : -1) * (1 + (Index + strikes * 13) % 40);
            int target = (Index + offset + Figures) % Figures;
            var other = All![target];
            // The column goes by list position after wrapping, not by the offset's sign: 226
            // counts as after 6 although the offset was negative.
            Actions![kind, target > Index ? 1 : 0]++;
            Trace?.Append(CultureInfo.InvariantCulture, $"[{Index}>{target} {kind} ");
            switch (kind)
            {
                case 0:
                    // For a figure later in the list, this changes an input of a step that may
                    // already have been worked out ahead.
                    other.SetBool("Go", !other.GetBool("Go"));
                    break;
                case 1:
                    // Changes nothing; the values read go into the trace, so a state shown too
                    // early would make the two runs differ.
                    Trace?.Append(CultureInfo.InvariantCulture, $"{other.CurrentState?.Name} {other.NormalizedTime:R} {other.IsInTransition}");
                    break;
                case 2:
                    other.Enabled = !other.Enabled;
                    break;
                case 3:
                    if (other.GetComponent<Tracker>() is { } tracker)
                    {
                        tracker.Enabled = !tracker.Enabled;
                    }

                    break;
                case 4:
                    other.Play("Walk", 0.25f);
                    break;
                case 5:
                    other.Speed = other.Speed == 1f ? 1.5f : 1f;
                    break;
                default:
                    // Unlike the other cases this reaches beyond the target: the state belongs to
                    // the controller that all the figures share.
                    Walk!.Speed = Walk.Speed == 1f ? 1.25f : 1f;
                    break;
            }

            Trace?.Append(']');
        }
    }

    /// <summary>Fails its figure's strike.</summary>
    private sealed class Thrower : Component
    {
        [Callable]
        public void Strike(AnimationEventInfo info) => throw new InvalidOperationException("strike failed");
    }
}
