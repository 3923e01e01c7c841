using System.Collections;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// An enemy's decisions each frame: roam between random navigation points, chase the player, stop
/// at the player (a knight attacks, a guard holds the player in place), or flee after a hit.
/// </summary>
public sealed partial class EnemyMovement : Component
{
    public bool male;
    public AudioSource? Screaming;
    public AudioClip[]? currentScreams;
    public AudioClip[]? maleScreams;
    public AudioClip[]? femaleScreams;
    private Enemy? enemy;
    public Animator? animator;
    public MovementType movementType = MovementType.DontMove;
    public EnemyType enemyType = EnemyType.NPC;
    public float moveSpeed = 3.5f;
    public float detectionRadius = 10f;
    public float stopDistance = 1.5f;
    public float minWaitTime = 2f;
    public float maxWaitTime = 6f;
    public float attackInterval = 3f;
    public float stopInterval = 6f;
    public int attackDamage = 1;
    public float CurrentRoamRange;
    public float AgressiveRoamRange = 70f;
    public float PeacefulRoamRange = 10f;
    public float RunAwayRoamRange = 70f;
    private NavigationAgent? agent;
    private ThirdPersonController? controller;
    private PlayerHealth? health;
    private Transform? player;
    private Vector3 targetPosition;
    private bool isWaiting;
    private bool isPlayerInRange;
    private float lastAttackTime;
    private float distanceToPlayer;

    // The player's place as measured this frame: nothing moves it between the measure and the chase.
    private Vector3 playerPosition;
    public bool CanAttack;
    private bool canTriggerAttack = true;
    private float originalMinWaitTime;
    private float originalMaxWaitTime;
    private float originalMoveSpeed;

    /// <summary>The speed the run gives the player; a release restores it.</summary>
    internal const float PlayerReleaseSpeed = 3f;

    /// <summary>How long a guard holds the player.</summary>
    internal const float HoldSeconds = 4f;

    private static readonly int MovingId = Animator.ParameterId("Moving");
    private static readonly int RunningId = Animator.ParameterId("Running");
    private static readonly int PlayerId = Animator.ParameterId("Player");
    private static readonly int StopId = Animator.ParameterId("Stop");
    private static readonly int CatchId = Animator.ParameterId("Catch");
    private static readonly int ReturnId = Animator.ParameterId("Return");

    // Copies share these wait objects with their template; each yield sets its seconds right before.
    private readonly WaitSeconds pauseWait = new(0f);
    private readonly WaitSeconds attackWait = new(1f);
    private float pauseSeconds;

    // Set when a pause or an attack is due, and for the moment a hold ends; cleared when it is over.
    private WaitSignal? pauseRequested;
    private WaitSignal? attackRequested;
    private WaitSignal? holdRequested;
    private bool holding;
    private PauseTimer? pauseTimer;
    private AttackTimer? attackTimer;
    private HoldTimer? holdTimer;
    private bool missingPlayerLogged;

    public enum MovementType
    {
        DontMove = 0,
        MoveRandomly = 1,
        MoveTowardsPlayer = 2,
        RunAwayFromPlayer = 3,
    }

    public enum EnemyType
    {
        NPC = 0,
        Guard = 1,
        Knight = 2,
        Cashier = 3,
    }

    internal bool IsWaiting => isWaiting;

    private bool IsFighter => enemyType == EnemyType.Guard || enemyType == EnemyType.Knight;

    protected override void OnStart()
    {
        enemy = GetComponent<Enemy>();
        agent = GetComponent<NavigationAgent>();
        if (agent is not null)
        {
            agent.Speed = moveSpeed;
        }

        animator = GetComponentInChildren<Animator>();

        var playerObject = Runtime.Objects.FindWithTag("Player");
        if (playerObject is not null)
        {
            player = playerObject.Transform;
            health = playerObject.GetComponent<PlayerHealth>();
            controller = playerObject.GetComponent<ThirdPersonController>();
        }

        if (IsFighter)
        {
            movementType = MovementType.MoveRandomly;
            CurrentRoamRange = AgressiveRoamRange;
            ChooseNewTargetPosition(CurrentRoamRange);
        }
        else
        {
            CurrentRoamRange = PeacefulRoamRange;
        }

        originalMinWaitTime = minWaitTime;
        originalMaxWaitTime = maxWaitTime;
        originalMoveSpeed = moveSpeed;

        if (player is null)
        {
            Log.Error("Player not found in Start!");
        }

        currentScreams = male ? maleScreams : femaleScreams;

        // The routines that time pauses, attacks and holds start with the enemy, so a crowd reaching
        // the player does not start them frame after frame.
        RunTimer(ref pauseTimer);
        if (enemyType == EnemyType.Knight)
        {
            RunTimer(ref attackTimer);
        }
        else if (enemyType == EnemyType.Guard)
        {
            RunTimer(ref holdTimer);
        }
    }

    protected override void OnFrame()
    {
        if (player is null || player.Object.IsGone)
        {
            // Reported once: a missing player is a broken scene, and a line per enemy per frame would bury the log.
            if (IsFighter && !missingPlayerLogged)
            {
                missingPlayerLogged = true;
                Log.Error("Player not found in Update!");
            }

            return;
        }

        playerPosition = player.Position;
        distanceToPlayer = Vector3.Distance(Transform.Position, playerPosition);
        CanAttack = distanceToPlayer <= stopDistance;
        // Looked up again only when the one found is gone: a crowd asks every frame, and the player's
        // list of components is long.
        if (health is null || health.IsGone)
        {
            health = player.Object.GetComponent<PlayerHealth>();
        }

        if (controller is null || controller.IsGone)
        {
            controller = player.Object.GetComponent<ThirdPersonController>();
        }

        animator?.SetBool(MovingId, !isWaiting);

        if (IsFighter)
        {
            isPlayerInRange = distanceToPlayer <= detectionRadius;
            if (isPlayerInRange)
            {
                movementType = MovementType.MoveTowardsPlayer;
                MoveTowardsPlayer();
            }
            else
            {
                movementType = MovementType.MoveRandomly;
                MoveRandomly();
            }

            return;
        }

        switch (movementType)
        {
            case MovementType.DontMove:
                SetStopped(true);
                break;
            case MovementType.MoveRandomly:
                MoveRandomly();
                break;
            case MovementType.MoveTowardsPlayer:
                MoveTowardsPlayer();
                break;
            case MovementType.RunAwayFromPlayer:
                RunAwayFromPlayer();
                break;
        }
    }

    protected override void PrefetchFrame(bool near)
    {
        if (!near)
        {
            // This object spans several cache lines, and so do the parts of its agent (speed, path,
            // remaining distance) and animator (parameters and their stamp) read and written below.
            PrefetchObject(this, 5);
            PrefetchObject(agent, 4);
            PrefetchObject(animator, 3);
        }
        else
        {
            // Arrival reads the path's remaining length; every frame sets a parameter of the animator.
            PrefetchPath(agent);
            PrefetchParameters(animator);
        }
    }

    protected override void OnDestroyed() => LetPlayerGo();

    protected override void OnCopied(Component source)
    {
        // A copy of a live enemy times its own pauses, attacks and holds; its timers are made with
        // the copy, so a copy taken again from the spares keeps them.
        MakeTimers();
        holding = false;
        isWaiting = false;
    }

    [Callable]
    public void LetPlayerGo()
    {
        // This enemy's hold ends here, so its own timer must not release anyone later. The flag mirrors
        // the signal, so a chase that lets go every frame does not reach for the signal every frame.
        if (holding)
        {
            holding = false;
            holdRequested?.Clear();
        }

        animator?.SetBool(StopId, false);
        SetStopped(false);
        if (controller is not null)
        {
            controller.MoveSpeed = PlayerReleaseSpeed;
            controller.SprintSpeed = PlayerReleaseSpeed;
        }
    }

    [Callable]
    public void AttackPlayerHealth()
    {
        if (CanAttack && health is not null)
        {
            health.TakeDamage(attackDamage, Transform, false);
            lastAttackTime = Time.GameTime;
        }
    }

    [Callable]
    public void Stop() => SetStopped(true);

    [Callable]
    public void Go() => SetStopped(false);

    [Callable]
    public void StopRunningAway()
    {
        CurrentRoamRange = PeacefulRoamRange;
        minWaitTime = originalMinWaitTime;
        maxWaitTime = originalMaxWaitTime;
        animator?.SetBool(RunningId, false);
        movementType = MovementType.MoveRandomly;
    }

    private void MoveRandomly()
    {
        if (agent is not null)
        {
            agent.Speed = originalMoveSpeed;
        }

        animator?.SetBool(RunningId, false);
        animator?.SetBool(PlayerId, false);
        StartPauseWhenArrived();
    }

    private void StartPauseWhenArrived()
    {
        if (!isWaiting && agent is not null && !agent.PathPending && agent.RemainingDistance < 0.5f)
        {
            // The pause's first part, as a routine started here would run it before returning.
            isWaiting = true;
            pauseSeconds = Runtime.Random.Range(minWaitTime, maxWaitTime);
            Signal(ref pauseRequested).Set();
            if (pauseTimer is not { Running: true })
            {
                RunTimer(ref pauseTimer);
            }
        }
    }

    private void ChooseNewTargetPosition(float range)
    {
        var randomPoint = Runtime.Random.InsideUnitSphere * CurrentRoamRange + Transform.Position;
        Runtime.Navigation.SamplePosition(randomPoint, CurrentRoamRange, 1, out var hit);
        targetPosition = hit.Position;
        agent?.SetDestination(targetPosition);
    }

    private void MoveTowardsPlayer()
    {
        if (IsFighter && agent is not null)
        {
            agent.Speed = 3.2f;
        }

        if (player is null || distanceToPlayer > detectionRadius)
        {
            return;
        }

        agent?.SetDestination(playerPosition);
        // Close enough to stop, the chase's flags end up off: set once, to what they end as.
        bool stopping = distanceToPlayer <= stopDistance;
        animator?.SetBool(PlayerId, !stopping);
        animator?.SetBool(RunningId, !stopping);
        animator?.SetBool(MovingId, !stopping);

        if (stopping)
        {
            SetStopped(true);
            if (enemyType == EnemyType.Knight)
            {
                if (Time.GameTime >= lastAttackTime + attackInterval && canTriggerAttack)
                {
                    movementType = MovementType.DontMove;
                    if (CanAttack)
                    {
                        StartAttack();
                    }
                }
            }
            else if (enemyType == EnemyType.Guard)
            {
                if (Time.GameTime >= lastAttackTime + stopInterval)
                {
                    StartHold();
                }
            }
        }
        else
        {
            LetPlayerGo();
            movementType = MovementType.MoveTowardsPlayer;
            animator?.SetBool(StopId, false);
            animator?.SetTrigger(ReturnId);
            SetStopped(false);
        }
    }

    /// <summary>The attack's first part, then its timed rest in this enemy's attack routine.</summary>
    private void StartAttack()
    {
        SetStopped(true);
        canTriggerAttack = false;
        animator?.SetTrigger(CatchId);
        animator?.SetBool(StopId, true);
        Signal(ref attackRequested).Set();
        if (attackTimer is not { Running: true })
        {
            RunTimer(ref attackTimer);
        }
    }

    /// <summary>The hold's first part: the player stands still from this moment.</summary>
    private void StartHold()
    {
        SetStopped(true);
        animator?.SetBool(MovingId, false);
        animator?.SetBool(RunningId, false);
        animator?.SetBool(StopId, true);
        animator?.SetTrigger(CatchId);
        if (controller is not null)
        {
            controller.MoveSpeed = 0f;
            controller.SprintSpeed = 0f;
        }

        lastAttackTime = Time.GameTime;
        holding = true;
        Signal(ref holdRequested).SetAt(Time.GameTimeExact + HoldSeconds);
        if (holdTimer is not { Running: true })
        {
            RunTimer(ref holdTimer);
        }
    }

    private void RunAwayFromPlayer()
    {
        minWaitTime = 0f;
        maxWaitTime = 0f;
        if (agent is not null)
        {
            agent.Speed = 4f * moveSpeed;
        }

        animator?.SetBool(MovingId, true);
        animator?.SetBool(RunningId, true);
        CurrentRoamRange = RunAwayRoamRange;
        animator?.SetBool(PlayerId, false);
        StartPauseWhenArrived();
    }

    private void SetStopped(bool stopped)
    {
        if (agent is not null && !agent.IsGone)
        {
            agent.IsStopped = stopped;
        }
    }
}
