using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// A hit's red flash, knockback hop and a civilian's flight as routine bodies that are used again:
/// the player strikes all run long, and each strike would otherwise leave garbage behind.
/// </summary>
public sealed partial class Enemy
{
    /// <summary>Spare bodies of one template's enemies; a body goes back when its routine has ended, however it ended.</summary>
    private sealed class MotionSpares
    {
        // Enough for the hops and flashes of everyone a few quick strikes into a crowd reach.
        private const int Prepared = 32;

        private readonly Stack<FlashMotion> flashes = new(Prepared * 2);
        private readonly Stack<KnockbackMotion> knockbacks = new(Prepared * 2);
        private readonly Stack<RunAwayMotion> runAways = new(Prepared * 2);

        public MotionSpares()
        {
            for (int i = 0; i < Prepared; i++)
            {
                flashes.Push(new FlashMotion(this));
                knockbacks.Push(new KnockbackMotion(this));
                runAways.Push(new RunAwayMotion(this));
            }
        }

        public FlashMotion TakeFlash(Enemy owner)
        {
            var motion = flashes.Count > 0 ? flashes.Pop() : new FlashMotion(this);
            motion.Begin(owner);
            return motion;
        }

        public KnockbackMotion TakeKnockback(Enemy owner)
        {
            var motion = knockbacks.Count > 0 ? knockbacks.Pop() : new KnockbackMotion(this);
            motion.Begin(owner);
            return motion;
        }

        public RunAwayMotion TakeRunAway(Enemy owner)
        {
            var motion = runAways.Count > 0 ? runAways.Pop() : new RunAwayMotion(this);
            motion.Begin(owner);
            return motion;
        }

        public void Give(FlashMotion motion) => flashes.Push(motion);

        public void Give(KnockbackMotion motion) => knockbacks.Push(motion);

        public void Give(RunAwayMotion motion) => runAways.Push(motion);
    }

    /// <summary>Fade to red, hold, fade back to the enemy's own colour.</summary>
    private sealed class FlashMotion : IReusableRoutine
    {
        private const float Duration = 0.06f;
        private const int FadingIn = 0;
        private const int Holding = 1;
        private const int FadingOut = 2;
        private const int Done = 3;

        private readonly MotionSpares spares;
        private Enemy? owner;
        private int state = Done;
        private float elapsed;
        private bool cancelled;
        private object? current;

        public FlashMotion(MotionSpares spares) => this.spares = spares;

        public object? Current => current;

        public void Begin(Enemy enemy)
        {
            owner = enemy;
            state = FadingIn;
            elapsed = 0f;
            cancelled = false;
            current = null;
        }

        /// <summary>The flash does nothing more, as if its routine had been stopped; the routine ends at its next resume.</summary>
        public void Cancel() => cancelled = true;

        public bool MoveNext()
        {
            current = null;
            var enemy = owner;
            if (cancelled || enemy is null)
            {
                return false;
            }

            if (state == FadingIn)
            {
                if (elapsed < Duration)
                {
                    enemy.SetColor(Color.Lerp(enemy.originalColor, tint, elapsed / Duration));
                    elapsed += enemy.Time.Delta;
                    return true;
                }

                enemy.SetColor(tint);
                state = Holding;
                current = enemy.flashHold;
                return true;
            }

            if (state == Holding)
            {
                elapsed = 0f;
                state = FadingOut;
            }

            if (state == FadingOut)
            {
                if (elapsed < Duration)
                {
                    enemy.SetColor(Color.Lerp(tint, enemy.originalColor, elapsed / Duration));
                    elapsed += enemy.Time.Delta;
                    return true;
                }

                enemy.SetColor(enemy.originalColor);
                state = Done;
            }

            return false;
        }

        public void Reset() => state = Done;

        public void OnRoutineEnded()
        {
            if (owner is not null && owner.currentFlash == this)
            {
                owner.currentFlash = null;
            }

            owner = null;
            state = Done;
            cancelled = false;
            current = null;
            spares.Give(this);
        }
    }

    /// <summary>A hop away from the player over the ground, as far and as fast as the enemy's knockback settings say.</summary>
    private sealed class KnockbackMotion : IReusableRoutine
    {
        private readonly MotionSpares spares;
        private Enemy? owner;
        private bool begun;
        private Vector3 start;
        private Vector3 target;
        private float duration;
        private float elapsed;

        public KnockbackMotion(MotionSpares spares) => this.spares = spares;

        public object? Current => null;

        public void Begin(Enemy enemy)
        {
            owner = enemy;
            begun = false;
        }

        public bool MoveNext()
        {
            var enemy = owner;
            if (enemy is null)
            {
                return false;
            }

            if (!begun)
            {
                begun = true;
                start = enemy.Transform.Position;
                var playerObject = enemy.Runtime.Objects.FindWithTag("Player");
                var direction = Vector3.Zero;
                if (playerObject is not null)
                {
                    var away = start - playerObject.Transform.Position;
                    if (away.Length() > 0.00001f)
                    {
                        direction = Vector3.Normalize(away);
                    }
                }

                target = start + direction * enemy.knockbackDistance;
                // A non-positive speed would make the hop last forever; it is taken as an instant move.
                duration = enemy.knockbackSpeed > 0f ? enemy.knockbackDistance / enemy.knockbackSpeed : 0f;
                elapsed = 0f;
            }

            if (elapsed < duration)
            {
                float t = MathX.Clamp01(elapsed / duration);
                enemy.Transform.Position = new Vector3(
                    start.X + t * (target.X - start.X),
                    start.Y + MathF.Sin(elapsed * MathF.PI / duration) * enemy.knockbackHeight,
                    start.Z + t * (target.Z - start.Z));
                elapsed += enemy.Time.Delta;
                return true;
            }

            enemy.Transform.Position = new Vector3(target.X, start.Y, target.Z);
            owner = null;
            return false;
        }

        public void Reset() => begun = false;

        public void OnRoutineEnded()
        {
            owner = null;
            begun = false;
            spares.Give(this);
        }
    }

    /// <summary>A struck civilian shows its bar and flees for five seconds, then wanders again; the dead stop at once.</summary>
    private sealed class RunAwayMotion : IReusableRoutine
    {
        private const float Seconds = 5f;

        private readonly MotionSpares spares;
        private Enemy? owner;
        private bool begun;
        private bool cancelled;
        private float elapsed;

        public RunAwayMotion(MotionSpares spares) => this.spares = spares;

        public object? Current => null;

        public void Begin(Enemy enemy)
        {
            owner = enemy;
            begun = false;
            cancelled = false;
        }

        /// <summary>The flight does nothing more, as if its routine had been stopped; the routine ends at its next resume.</summary>
        public void Cancel() => cancelled = true;

        public bool MoveNext()
        {
            var enemy = owner;
            if (cancelled || enemy is null)
            {
                return false;
            }

            if (!begun)
            {
                begun = true;
                enemy.HealthBar?.Object.SetActive(true);
                enemy.movement!.movementType = EnemyMovement.MovementType.RunAwayFromPlayer;
                elapsed = 0f;
            }

            if (elapsed < Seconds)
            {
                if (enemy.Health <= 0)
                {
                    return false;
                }

                elapsed += enemy.Time.Delta;
                return true;
            }

            enemy.HealthBar?.Object.SetActive(false);
            enemy.movement!.movementType = EnemyMovement.MovementType.MoveRandomly;
            return false;
        }

        public void Reset() => begun = false;

        public void OnRoutineEnded()
        {
            if (owner is not null && owner.currentRunAway == this)
            {
                owner.currentRunAway = null;
            }

            owner = null;
            begun = false;
            cancelled = false;
            spares.Give(this);
        }
    }
}
