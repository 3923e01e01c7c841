using System.Collections;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The hit's knockback hop and red flash as routine bodies the player keeps and reuses: a knight
/// strikes every few seconds for the whole run, and each strike would otherwise leave garbage.
/// </summary>
public sealed partial class PlayerHealth
{
    // Enough for the hops and flashes of a ring of knights striking within a moment of each other.
    private const int PreparedMotions = 16;

    private Stack<KnockbackMotion>? spareKnockbacks;
    private Stack<DamageFlashMotion>? spareFlashes;
    private DamageFlashMotion? currentFlash;

    private void PrepareMotions()
    {
        spareKnockbacks = new Stack<KnockbackMotion>(PreparedMotions * 2);
        spareFlashes = new Stack<DamageFlashMotion>(PreparedMotions * 2);
        for (int i = 0; i < PreparedMotions; i++)
        {
            spareKnockbacks.Push(new KnockbackMotion(this));
            spareFlashes.Push(new DamageFlashMotion(this));
        }
    }

    // Forward, back, left, right: worked out, not kept in a static array made at the first hop of the process.
    private static Vector3 RayDirection(int index) => index switch
    {
        0 => new Vector3(0f, 0f, 1f),
        1 => new Vector3(0f, 0f, -1f),
        2 => new Vector3(-1f, 0f, 0f),
        _ => new Vector3(1f, 0f, 0f),
    };

    private void StartKnockback(Transform attacker, bool powered)
    {
        spareKnockbacks ??= new Stack<KnockbackMotion>();
        var motion = spareKnockbacks.Count > 0 ? spareKnockbacks.Pop() : new KnockbackMotion(this);
        motion.Begin(attacker, powered);
        RunRoutine(motion);
    }

    /// <summary>Ends the running flash, as stopping its routine would, and starts a new one from the top.</summary>
    private void RestartFlash(bool startNew)
    {
        currentFlash?.Cancel();
        currentFlash = null;
        if (!startNew)
        {
            return;
        }

        spareFlashes ??= new Stack<DamageFlashMotion>();
        var flash = spareFlashes.Count > 0 ? spareFlashes.Pop() : new DamageFlashMotion(this);
        flash.Begin();
        currentFlash = flash;
        RunRoutine(flash);
    }

    /// <summary>
    /// Hop away from the attacker over the ground, stopped by walls; then a bounded fall until the
    /// controller is grounded, placed at the hop's end; control returns at the end.
    /// </summary>
    private sealed class KnockbackMotion : IReusableRoutine
    {
        private const int Starting = 0;
        private const int Hopping = 1;
        private const int Falling = 2;
        private const int Done = 3;

        private readonly PlayerHealth owner;
        private Transform? attacker;
        private bool powered;
        private int state = Done;
        private Vector3 originalPosition;
        private Vector3 targetPosition;
        private float elapsedTime;
        private float duration;
        private float fallTime;

        public KnockbackMotion(PlayerHealth owner) => this.owner = owner;

        public object? Current => null;

        public void Begin(Transform from, bool isPowered)
        {
            attacker = from;
            powered = isPowered;
            state = Starting;
        }

        public bool MoveNext()
        {
            var enemy = attacker!;
            if (state == Starting)
            {
                owner.SetControls(false);
                originalPosition = owner.Transform.Position;
                var direction = MathX.Normalized(originalPosition - enemy.Position);
                float distance = powered ? 5f : 3f;
                float speed = powered ? 32.5f : 22.5f;
                if (owner.RaycastDefault(enemy.Position, direction, distance, enemy, out float hitDistance))
                {
                    distance = hitDistance;
                }

                elapsedTime = 0f;
                duration = distance / speed;
                targetPosition = originalPosition + direction * distance;
                state = Hopping;
            }

            if (state == Hopping)
            {
                if (elapsedTime < duration)
                {
                    var position = owner.Transform.Position;
                    for (int i = 0; i < RayDirections; i++)
                    {
                        if (owner.RaycastDefault(position, RayDirection(i), 0.2f, enemy, out _))
                        {
                            owner.SetControls(true);
                            return Finish();
                        }
                    }

                    float t = MathX.Clamp01(elapsedTime / duration);
                    var wanted = new Vector3(
                        originalPosition.X + (targetPosition.X - originalPosition.X) * t,
                        originalPosition.Y + MathF.Sin(MathF.PI * elapsedTime / duration) * owner.knockbackHeight,
                        originalPosition.Z + (targetPosition.Z - originalPosition.Z) * t);
                    owner.characterController?.Move(wanted - position);
                    elapsedTime += owner.Time.Delta;
                    return true;
                }

                // The fall is bounded so a ledge or a missing floor cannot keep the controller off for good.
                fallTime = 0f;
                state = Falling;
            }

            if (state == Falling)
            {
                var controller = owner.characterController;
                if (controller is not null && fallTime < MaxFallSeconds)
                {
                    if (!controller.IsGrounded)
                    {
                        controller.Move(new Vector3(0f, -3f * owner.Time.Delta, 0f));
                        fallTime += owner.Time.Delta;
                        return true;
                    }

                    // Moving (not teleporting) to the target lets the capsule stop at walls instead of entering them.
                    var position = owner.Transform.Position;
                    controller.Move(new Vector3(targetPosition.X - position.X, 0f, targetPosition.Z - position.Z));
                    // The placement is not a walk: a short settling move keeps its displacement out of the
                    // controller's velocity, which the third-person controller reads as its current speed.
                    controller.Move(new Vector3(0f, -0.001f, 0f));
                }

                owner.SetControls(true);
                return Finish();
            }

            return false;
        }

        public void Reset() => state = Done;

        private bool Finish()
        {
            state = Done;
            attacker = null;
            return false;
        }

        // Back to the spares once the runner is done with it, also when the hop was cut short by a deactivation.
        public void OnRoutineEnded()
        {
            state = Done;
            attacker = null;
            owner.spareKnockbacks?.Push(this);
        }
    }

    /// <summary>Fade to red, hold, fade back to the original colour.</summary>
    private sealed class DamageFlashMotion : IReusableRoutine
    {
        private const float Duration = 0.06f;
        private const int FadingIn = 0;
        private const int Holding = 1;
        private const int FadingOut = 2;
        private const int Done = 3;

        private readonly PlayerHealth owner;
        private int state = Done;
        private float elapsedTime;
        private bool cancelled;
        private object? current;

        public DamageFlashMotion(PlayerHealth owner) => this.owner = owner;

        public object? Current => current;

        public void Begin()
        {
            state = FadingIn;
            elapsedTime = 0f;
            cancelled = false;
        }

        /// <summary>The flash does nothing more; its routine ends at its next resume.</summary>
        public void Cancel()
        {
            if (state != Done)
            {
                cancelled = true;
            }
        }

        public bool MoveNext()
        {
            current = null;
            if (cancelled)
            {
                return Finish();
            }

            if (state == FadingIn)
            {
                if (elapsedTime < Duration)
                {
                    owner.SetColor(Color.Lerp(owner.originalColor, halfRed, MathX.Clamp01(elapsedTime / Duration)));
                    elapsedTime += owner.Time.Delta;
                    return true;
                }

                owner.SetColor(halfRed);
                state = Holding;
                current = owner.flashHold;
                return true;
            }

            if (state == Holding)
            {
                elapsedTime = 0f;
                state = FadingOut;
            }

            if (state == FadingOut)
            {
                if (elapsedTime < Duration)
                {
                    owner.SetColor(Color.Lerp(halfRed, owner.originalColor, MathX.Clamp01(elapsedTime / Duration)));
                    elapsedTime += owner.Time.Delta;
                    return true;
                }

                owner.SetColor(owner.originalColor);
                return Finish();
            }

            return false;
        }

        public void Reset() => state = Done;

        private bool Finish()
        {
            state = Done;
            cancelled = false;
            if (owner.currentFlash == this)
            {
                owner.currentFlash = null;
            }

            return false;
        }

        public void OnRoutineEnded()
        {
            state = Done;
            cancelled = false;
            current = null;
            if (owner.currentFlash == this)
            {
                owner.currentFlash = null;
            }

            owner.spareFlashes?.Push(this);
        }
    }
}
