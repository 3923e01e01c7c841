using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game.Tests;

/// <summary>
/// A seeded fight in the market, recorded frame by frame: every animation event (which animator,
/// which frame, which function, at what weight), every animator's state and time, every rig's joints,
/// every health bar's turn and the fight's outcome. The figures were taken from a build that posed
/// every joint, turned every bar and tested every transition each frame, so work skipped because
/// nothing changed must leave the run exactly as it was.
/// </summary>
public sealed class CrowdAnimationRecordTests
{
    // Every animator stepped in turn on the main thread, and every step that can be taken ahead taken
    // on the workers (with the rest, events and behaviours included, taken in turn among them).
    [Theory]
    [InlineData(int.MaxValue)]
    [InlineData(1)]
    public void ASeededFightFiresTheSameEventsAndPosesTheSameJointsAsRecorded(int stepAheadFrom)
    {
        var market = MarketFixture.Load(seed: 7);
        market.Runtime.Animation.StepAheadFrom = stepAheadFrom;
        market.SkipIntro();
        CrowdFiller.Fill(market.Runtime, 150);
        market.Host.Step();

        var animators = new List<Animator>();
        market.Runtime.Objects.FindAllOfType(animators);
        var log = new EventLog();
        for (int i = 0; i < animators.Count; i++)
        {
            var recorder = animators[i].Object.AddComponent<AnimationEventRecorder>();
            recorder.Events = log;
            recorder.Index = i;
        }

        var rigs = new List<HumanoidRig>();
        market.Runtime.Objects.FindAllOfType(rigs);
        var bars = new List<HealthBarBillboard>();
        market.Runtime.Objects.FindAllOfType(bars);
        var controller = market.Controller;
        var health = market.Player.GetComponent<PlayerHealth>()!;

        var poses = new Fingerprint();
        var turns = new Fingerprint();
        for (int frame = 0; frame < 1_500; frame++)
        {
            log.Frame = frame;
            if (frame % 90 == 45)
            {
                controller.Attack();
            }

            if (frame % 60 == 30)
            {
                // A blow that fells someone in the crowd now and then: death falls, fades and removals.
                var struck = market.Spawner.enemyParent!.GetChild(frame / 60 % market.Spawner.enemyParent.ChildCount).Object;
                struck.GetComponent<Enemy>()?.TakeDamage(100);
            }

            market.Host.Step();
            if (frame % 10 != 0)
            {
                continue;
            }

            foreach (var animator in animators)
            {
                poses.Add(animator.IsGone ? -1 : animator.CurrentState?.NameId ?? 0);
                poses.Add(animator.IsGone ? 0f : animator.NormalizedTime);
                poses.Add(animator.IsGone ? 0f : animator.TransitionProgress);
            }

            foreach (var rig in rigs)
            {
                if (rig.IsGone)
                {
                    continue;
                }

                poses.Add(rig.Transform.LocalRotation);
                poses.Add(rig.Transform.LocalPosition);
                foreach (var joint in new[] { rig.torso!, rig.head!, rig.leftArm!, rig.rightArm!, rig.leftLeg!, rig.rightLeg! })
                {
                    poses.Add(joint.LocalRotation);
                    poses.Add(joint.LocalPosition);
                }
            }

            foreach (var bar in bars)
            {
                if (!bar.IsGone)
                {
                    turns.Add(bar.Transform.LocalRotation);
                }
            }
        }

        var enemies = market.Spawner.enemyParent!;
        var outcome = new Fingerprint();
        outcome.Add(health.currentHealth);
        outcome.Add(CrowdFiller.LiveEnemies(enemies));
        outcome.Add(market.Player.Transform.Position);
        for (int i = 0; i < enemies.ChildCount; i++)
        {
            outcome.Add(enemies.GetChild(i).Position);
        }

        // The run must have exercised what is recorded: strikes, grabs, swings, deaths and footsteps.
        Assert.True(log.Count("HitPlayer") > 0 && log.Count("Stop") > 0 && log.Count("RegisterAttack") > 0 && log.Count("OnFootstep") > 0
            && CrowdFiller.LiveEnemies(enemies) < 150,
            log.Summary());
        string recorded = $"events {log.Hash} poses {poses.Value} turns {turns.Value} outcome {outcome.Value}";
        Assert.True(recorded == "events 8728113738062628792 poses 11338440991598134788 turns 5645286474050771556 outcome 859079281137121856", $"{recorded} ({log.Summary()}, live {CrowdFiller.LiveEnemies(enemies)}, health {health.currentHealth})");
    }

    /// <summary>FNV-1a over the bits of what is added: stable across processes, unlike string or tuple hashes.</summary>
    private sealed class Fingerprint
    {
        public ulong Value { get; private set; } = 14695981039346656037ul;

        public void Add(int value)
        {
            unchecked
            {
                for (int shift = 0; shift < 32; shift += 8)
                {
                    Value = (Value ^ (byte)(value >> shift)) * 1099511628211ul;
                }
            }
        }

        public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

        public void Add(string value)
        {
            foreach (char c in value)
            {
                Add(c);
            }
        }

        public void Add(Vector3 v)
        {
            Add(v.X);
            Add(v.Y);
            Add(v.Z);
        }

        public void Add(Quaternion q)
        {
            Add(q.X);
            Add(q.Y);
            Add(q.Z);
            Add(q.W);
        }
    }

    private sealed class EventLog
    {
        private readonly Fingerprint hash = new();
        private readonly Dictionary<string, int> counts = new(StringComparer.Ordinal);

        public int Frame { get; set; }

        public ulong Hash => hash.Value;

        public void Record(int animator, AnimationEventInfo info)
        {
            hash.Add(Frame);
            hash.Add(animator);
            hash.Add(info.FunctionName);
            hash.Add(info.Weight);
            counts[info.FunctionName] = Count(info.FunctionName) + 1;
        }

        public int Count(string function) => counts.TryGetValue(function, out int n) ? n : 0;

        public string Summary() => string.Join(", ", counts.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key} {p.Value}"));
    }

    /// <summary>Hears every event the game's animators send.</summary>
    private sealed class AnimationEventRecorder : Component
    {
        public EventLog? Events { get; set; }

        public int Index { get; set; }

        [Callable]
        public void HitPlayer(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void StopKnight(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void GoKnight(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void Stop(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void Go(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void RegisterAttack(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void OnFootstep(AnimationEventInfo info) => Events?.Record(Index, info);

        [Callable]
        public void OnLand(AnimationEventInfo info) => Events?.Record(Index, info);
    }
}
