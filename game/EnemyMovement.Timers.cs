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
        pauseRequested = new WaitSignal();
        attackRequested = new WaitSignal();
        holdRequested = new WaitSignal();
        pauseTimer = new PauseTimer(this);
        attackTimer = new AttackTimer(this);
        holdTimer = new HoldTimer(this);
    }

    /// <summary>One of the timers' signals, made with the timers for an enemy that was never copied.</summary>
    private WaitSignal Signal(ref WaitSignal? signal)
    {
        if (signal is null)
        {
            MakeTimers();
        }

        return signal!;
    }

    /// <summary>Starts the timer afresh; the timers are made on first use for an enemy that was never copied.</summary>
    private void RunTimer<T>(ref T? timer)
        where T : EnemyTimer
    {
        if (timer is null)
        {
            MakeTimers();
        }

        timer!.Begin();
        RunRoutine(timer);
    }

    /// <summary>What the three timers share: their owner, a step counter that starts at 0, and whether they run.</summary>
    private abstract class EnemyTimer : IReusableRoutine
    {
        protected EnemyTimer(EnemyMovement owner) => Owner = owner;

        public bool Running { get; private set; }

        public object? Current { get; protected set; }

        protected EnemyMovement Owner { get; }

        protected int State { get; set; }

        public void Begin()
        {
            State = 0;
            Current = null;
            Running = true;
        }

        public abstract bool MoveNext();

        public void Reset() => State = 0;

        public void OnRoutineEnded()
        {
            Running = false;
            Current = null;
        }
    }

    /// <summary>Every roaming pause, one after another: wait until one is due, wait its length, choose the next point.</summary>
    private sealed class PauseTimer : EnemyTimer
    {
        private const int Top = 0;
        private const int Requested = 1;
        private const int Pausing = 2;

        public PauseTimer(EnemyMovement owner)
            : base(owner)
        {
        }

        public override bool MoveNext()
        {
            var owner = Owner;
            if (State == Pausing)
            {
                owner.ChooseNewTargetPosition(owner.CurrentRoamRange);
                owner.isWaiting = false;
                State = Top;
            }

            if (State == Top && !owner.pauseRequested!.IsSet)
            {
                State = Requested;
                Current = owner.pauseRequested;
                return true;
            }

            owner.pauseRequested!.Clear();
            owner.pauseWait.Seconds = owner.pauseSeconds;
            State = Pausing;
            Current = owner.pauseWait;
            return true;
        }
    }

    /// <summary>The timed part of each attack: a second stopped, then the rest of the interval before the next may start.</summary>
    private sealed class AttackTimer : EnemyTimer
    {
        private const int Top = 0;
        private const int Requested = 1;
        private const int Striking = 2;
        private const int Recovering = 3;

        public AttackTimer(EnemyMovement owner)
            : base(owner)
        {
        }

        public override bool MoveNext()
        {
            var owner = Owner;
            if (State == Striking)
            {
                owner.SetStopped(false);
                owner.attackWait.Seconds = owner.attackInterval - 1f;
                State = Recovering;
                Current = owner.attackWait;
                return true;
            }

            if (State == Recovering)
            {
                owner.SetStopped(false);
                owner.canTriggerAttack = true;
                State = Top;
            }

            if (State == Top && !owner.attackRequested!.IsSet)
            {
                State = Requested;
                Current = owner.attackRequested;
                return true;
            }

            owner.attackRequested!.Clear();
            owner.attackWait.Seconds = 1f;
            State = Striking;
            Current = owner.attackWait;
            return true;
        }
    }

    /// <summary>Releases the player when a hold's time is up; a hold ended early is simply no longer due.</summary>
    private sealed class HoldTimer : EnemyTimer
    {
        private const int Waiting = 1;

        public HoldTimer(EnemyMovement owner)
            : base(owner)
        {
        }

        public override bool MoveNext()
        {
            if (State == Waiting)
            {
                Owner.LetPlayerGo();
            }

            State = Waiting;
            Current = Owner.holdRequested;
            return true;
        }
    }
}
