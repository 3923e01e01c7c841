using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The routines that time an enemy's roaming pauses, a knight's attacks and a guard's holds. Each
/// lives as long as the enemy (a crowd pauses several times a second, so one routine serves every
/// pause), and its body and waits are made with the copy, so an enemy taken again from its
/// template's spares starts them without allocating.
/// </summary>
public sealed partial class EnemyMovement
{
    private void MakeTimers()
    {
        pauseRequested = new WaitUntil(() => pauseDue);
        attackRequested = new WaitUntil(() => attackDue);
        holdRequested = new WaitUntil(() => holding && Time.GameTimeExact >= holdReleaseAt);
        pauseTimer = new PauseTimer(this);
        attackTimer = new AttackTimer(this);
        holdTimer = new HoldTimer(this);
    }

    private void StartPauses()
    {
        if (pauseTimer is null)
        {
            MakeTimers();
        }

        pauseTimer!.Begin();
        RunRoutine(pauseTimer);
    }

    private void StartAttacks()
    {
        if (attackTimer is null)
        {
            MakeTimers();
        }

        attackTimer!.Begin();
        RunRoutine(attackTimer);
    }

    private void StartHolds()
    {
        if (holdTimer is null)
        {
            MakeTimers();
        }

        holdTimer!.Begin();
        RunRoutine(holdTimer);
    }

    /// <summary>Every roaming pause, one after another: wait until one is due, wait its length, choose the next point.</summary>
    private sealed class PauseTimer : IReusableRoutine
    {
        private const int Top = 0;
        private const int Requested = 1;
        private const int Pausing = 2;

        private readonly EnemyMovement owner;
        private int state;
        private object? current;

        public PauseTimer(EnemyMovement owner) => this.owner = owner;

        public bool Running { get; private set; }

        public object? Current => current;

        public void Begin()
        {
            state = Top;
            current = null;
            Running = true;
        }

        public bool MoveNext()
        {
            if (state == Pausing)
            {
                owner.ChooseNewTargetPosition(owner.CurrentRoamRange);
                owner.isWaiting = false;
                state = Top;
            }

            if (state == Top && !owner.pauseDue)
            {
                state = Requested;
                current = owner.pauseRequested;
                return true;
            }

            owner.pauseDue = false;
            owner.pauseWait.Seconds = owner.pauseSeconds;
            state = Pausing;
            current = owner.pauseWait;
            return true;
        }

        public void Reset() => state = Top;

        public void OnRoutineEnded()
        {
            Running = false;
            current = null;
        }
    }

    /// <summary>The timed part of each attack: a second stopped, then the rest of the interval before the next may start.</summary>
    private sealed class AttackTimer : IReusableRoutine
    {
        private const int Top = 0;
        private const int Requested = 1;
        private const int Striking = 2;
        private const int Recovering = 3;

        private readonly EnemyMovement owner;
        private int state;
        private object? current;

        public AttackTimer(EnemyMovement owner) => this.owner = owner;

        public bool Running { get; private set; }

        public object? Current => current;

        public void Begin()
        {
            state = Top;
            current = null;
            Running = true;
        }

        public bool MoveNext()
        {
            if (state == Striking)
            {
                owner.SetStopped(false);
                owner.attackWait.Seconds = owner.attackInterval - 1f;
                state = Recovering;
                current = owner.attackWait;
                return true;
            }

            if (state == Recovering)
            {
                owner.SetStopped(false);
                owner.canTriggerAttack = true;
                state = Top;
            }

            if (state == Top && !owner.attackDue)
            {
                state = Requested;
                current = owner.attackRequested;
                return true;
            }

            owner.attackDue = false;
            owner.attackWait.Seconds = 1f;
            state = Striking;
            current = owner.attackWait;
            return true;
        }

        public void Reset() => state = Top;

        public void OnRoutineEnded()
        {
            Running = false;
            current = null;
        }
    }

    /// <summary>Releases the player when a hold's time is up; a hold ended early is simply no longer due.</summary>
    private sealed class HoldTimer : IReusableRoutine
    {
        private readonly EnemyMovement owner;
        private bool waiting;

        public HoldTimer(EnemyMovement owner) => this.owner = owner;

        public bool Running { get; private set; }

        public object? Current => owner.holdRequested;

        public void Begin()
        {
            waiting = false;
            Running = true;
        }

        public bool MoveNext()
        {
            if (waiting)
            {
                owner.LetPlayerGo();
            }

            waiting = true;
            return true;
        }

        public void Reset() => waiting = false;

        public void OnRoutineEnded() => Running = false;
    }
}
