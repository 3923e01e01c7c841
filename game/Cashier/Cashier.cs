using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The cashier: patrols random points around a fixed centre, chases the player while both stay near
/// that circle, and pushes a close player once per cooldown with the strong knockback.
/// </summary>
public sealed class Cashier : Component
{
    public Transform? centerPoint;
    public float patrolRadius = 10f;
    public float idleTimeMin = 5f;
    public float idleTimeMax = 10f;
    public float attackDistance = 2f;
    public float attackCooldown = 1f;

    private static readonly int MoveId = Animator.ParameterId("Move");
    private static readonly int PushId = Animator.ParameterId("Push");

    private NavigationAgent? agent;
    private Animator? animator;
    private Transform? player;
    private PlayerHealth? playerHealth;
    private float nextMoveTime;
    private bool isAttacking;
    private float nextAttackTime;

    /// <summary>True after a push frame, false after a chase frame.</summary>
    internal bool IsAttacking => isAttacking;

    internal float NextMoveTime => nextMoveTime;

    /// <summary>A random point of the navigation mesh near a random point inside the sphere around the origin.</summary>
    public static Vector3 RandomNavSphere(Runtime runtime, Vector3 origin, float dist, int layermask)
    {
        var randomPoint = runtime.Random.InsideUnitSphere * dist + origin;
        // The query's success is not consulted: a miss reports a point at infinity, which agents refuse.
        runtime.Navigation.SamplePosition(randomPoint, dist, layermask, out var hit);
        return hit.Position;
    }

    protected override void OnStart()
    {
        agent = GetComponent<NavigationAgent>();
        animator = GetComponentInChildren<Animator>();
        var playerObject = Runtime.Objects.FindWithTag("Player");
        player = playerObject?.Transform;
        playerHealth = playerObject?.GetComponent<PlayerHealth>();
        nextMoveTime = Time.GameTime + Runtime.Random.Range(idleTimeMin, idleTimeMax);
    }

    protected override void OnFrame()
    {
        if (player is null || player.Object.IsGone || centerPoint is null)
        {
            return;
        }

        var position = Transform.Position;
        float distance = Vector3.Distance(position, player.Position);
        if (distance > patrolRadius)
        {
            Patrol();
        }
        else if (distance <= attackDistance)
        {
            Push(position);
        }
        else if (Vector3.Distance(centerPoint.Position, position) <= patrolRadius)
        {
            Chase();
        }

        if (animator is not null && agent is not null)
        {
            animator.SetFloat(MoveId, agent.Velocity.LengthSquared() > 0f ? 1f : 0f);
        }
    }

    private void Patrol()
    {
        if (Time.GameTime < nextMoveTime)
        {
            return;
        }

        agent?.SetDestination(RandomNavSphere(Runtime, centerPoint!.Position, patrolRadius, -1));
        nextMoveTime = Time.GameTime + Runtime.Random.Range(idleTimeMin, idleTimeMax);
    }

    private void Chase()
    {
        if (Vector3.Distance(centerPoint!.Position, player!.Position) > patrolRadius)
        {
            Patrol();
            return;
        }

        agent?.SetDestination(player.Position);
        isAttacking = false;
    }

    private void Push(Vector3 position)
    {
        agent?.SetDestination(position);
        if (Time.GameTime >= nextAttackTime)
        {
            animator?.SetTrigger(PushId);
            playerHealth?.TakeDamage(1, Transform, true);
            nextAttackTime = Time.GameTime + attackCooldown;
        }

        isAttacking = true;
    }
}
