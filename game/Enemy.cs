using System.Collections;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// An enemy's hit points: each hit updates the bar, flashes red, knocks the enemy back in a hop and
/// makes a civilian scream and flee; at zero the enemy stops, releases the player and is removed.
/// </summary>
public sealed class Enemy : Component
{
    public Animator? animator;
    public AudioSource? source;
    private EnemyMovement? movement;
    public UiSlider? HealthBar;
    public int Health = 10;
    private int startHealth;
    public Material? material;
    private Color originalColor;
    private Routine? damageRoutine;
    private Routine? runningRoutine;
    public float knockbackSpeed = 5f;
    public float knockbackDistance = 2f;
    public float knockbackHeight = 1f;

    /// <summary>Seconds the death animation plays before the object is removed.</summary>
    internal const float RemovalDelay = 2.34f;

    private static readonly Color tint = new(1f, 0.4f, 0.4f, 1f);
    private static readonly int DeathId = Animator.ParameterId("Death");

    private readonly WaitSeconds flashHold = new(0.1f);

    protected override void OnStart()
    {
        startHealth = Health;
        animator = GetComponentInChildren<Animator>();

        int sound = Runtime.Preferences.GetInt("Sound");
        if (source is not null)
        {
            if (sound == 1)
            {
                source.Mute = true;
            }
            else if (sound == 0)
            {
                source.Mute = false;
            }
        }

        movement = GetComponent<EnemyMovement>();
        if (IsCivilian)
        {
            HealthBar?.Object.SetActive(false);
        }

        material = GetComponentInChildren<MeshRenderer>()?.Material;
        if (material is not null)
        {
            originalColor = material.Color;
        }
    }

    private bool IsCivilian => movement is not null && movement.enemyType == EnemyMovement.EnemyType.NPC;

    protected override void OnCopied(Component source)
    {
        // Handles of the original's routines must not let a copy stop them.
        damageRoutine = null;
        runningRoutine = null;
    }

    [Callable]
    public void TakeDamage(int damage)
    {
        Health -= damage;

        if (HealthBar is not null)
        {
            HealthBar.Value = (float)Health / startHealth;
        }

        if (damageRoutine is not null)
        {
            StopRoutine(damageRoutine);
        }

        if (Health >= 1)
        {
            if (Runtime.Preferences.GetInt("Sound") == 0)
            {
                source?.Play();
            }

            damageRoutine = StartRoutine(DamageFlash());
        }

        StartRoutine(Knockback());

        if (Health <= 0)
        {
            Die();
        }

        if (IsCivilian)
        {
            if (runningRoutine is not null)
            {
                StopRoutine(runningRoutine);
            }

            runningRoutine = StartRoutine(RunAway());
            if (Runtime.Preferences.GetInt("Sound") == 0)
            {
                Scream(movement!.Screaming, movement.currentScreams, Runtime);
                Log.Info("WWWWWWWWWWWWWWWWWWWWWWWWW");
            }
        }
    }

    /// <summary>Starts a scream chosen between the first two clips of the list.</summary>
    internal static void Scream(AudioSource? screaming, AudioClip[]? screams, Runtime runtime)
    {
        if (screaming is null || screams is null || screams.Length < 2)
        {
            return;
        }

        screaming.Clip = screams[runtime.Random.Range(0, 2)];
        screaming.Play();
    }

    private void Die()
    {
        if (IsCivilian)
        {
            EnemySpawner.For(Runtime)?.OnNPCDestroyed();
        }

        var agent = GetComponent<NavigationAgent>();
        if (agent is not null)
        {
            agent.Enabled = false;
        }

        if (movement is not null)
        {
            movement.attackDamage = 0;
            movement.moveSpeed = 0f;
            movement.stopDistance = 1000f;
            movement.LetPlayerGo();
            var movementAgent = movement.GetComponent<NavigationAgent>();
            if (movementAgent is not null)
            {
                movementAgent.Enabled = false;
            }

            movement.Enabled = false;
            movement.animator?.SetTrigger(DeathId);
        }

        var cashier = GetComponent<Cashier>();
        if (cashier is not null)
        {
            cashier.Enabled = false;
        }

        animator?.SetTrigger(DeathId);
        knockbackDistance = 0f;
        knockbackHeight = 0f;
        Object.Destroy(RemovalDelay);
    }

    private IEnumerator DamageFlash()
    {
        const float duration = 0.06f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            SetColor(Color.Lerp(originalColor, tint, elapsed / duration));
            elapsed += Time.Delta;
            yield return null;
        }

        SetColor(tint);
        yield return flashHold;

        elapsed = 0f;
        while (elapsed < duration)
        {
            SetColor(Color.Lerp(tint, originalColor, elapsed / duration));
            elapsed += Time.Delta;
            yield return null;
        }

        SetColor(originalColor);
    }

    private IEnumerator Knockback()
    {
        var start = Transform.Position;
        var playerObject = Runtime.Objects.FindWithTag("Player");
        var direction = Vector3.Zero;
        if (playerObject is not null)
        {
            var away = start - playerObject.Transform.Position;
            if (away.Length() > 0.00001f)
            {
                direction = Vector3.Normalize(away);
            }
        }

        var target = start + direction * knockbackDistance;
        // A non-positive speed would make the hop last forever; it is taken as an instant move.
        float duration = knockbackSpeed > 0f ? knockbackDistance / knockbackSpeed : 0f;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            float t = MathX.Clamp01(elapsed / duration);
            Transform.Position = new Vector3(
                start.X + t * (target.X - start.X),
                start.Y + MathF.Sin(elapsed * MathF.PI / duration) * knockbackHeight,
                start.Z + t * (target.Z - start.Z));
            elapsed += Time.Delta;
            yield return null;
        }

        Transform.Position = new Vector3(target.X, start.Y, target.Z);
    }

    private IEnumerator RunAway()
    {
        HealthBar?.Object.SetActive(true);
        movement!.movementType = EnemyMovement.MovementType.RunAwayFromPlayer;
        float elapsed = 0f;
        while (elapsed < 5f)
        {
            if (Health <= 0)
            {
                yield break;
            }

            elapsed += Time.Delta;
            yield return null;
        }

        HealthBar?.Object.SetActive(false);
        movement.movementType = EnemyMovement.MovementType.MoveRandomly;
    }

    private void SetColor(Color color)
    {
        if (material is not null)
        {
            material.Color = color;
        }
    }
}
