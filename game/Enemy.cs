using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// An enemy's hit points: each hit updates the bar, flashes red, knocks the enemy back in a hop and
/// makes a civilian scream and flee; at zero the enemy stops, releases the player and is removed.
/// </summary>
public sealed partial class Enemy : Component
{
    public Animator? animator;
    public AudioSource? source;
    private EnemyMovement? movement;
    public UiSlider? HealthBar;
    public int Health = 10;
    private int startHealth;
    public Material? material;
    private Color originalColor;
    private Material? ownMaterial;
    private Material? ownMaterialSource;
    private FlashMotion? currentFlash;
    private RunAwayMotion? currentRunAway;
    public float knockbackSpeed = 5f;
    public float knockbackDistance = 2f;
    public float knockbackHeight = 1f;

    /// <summary>Seconds the death animation plays before the object is removed.</summary>
    internal const float RemovalDelay = 2.34f;

    private static readonly Color tint = new(1f, 0.4f, 0.4f, 1f);
    private static readonly int DeathId = Animator.ParameterId("Death");

    private readonly WaitSeconds flashHold = new(0.1f);

    // Made with the template and shared by all its copies on purpose: hits come all run long, and
    // a copy taken again from the template's spares starts from the template's values.
    private readonly MotionSpares spares = new();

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

        var renderer = GetComponentInChildren<MeshRenderer>();
        if (renderer is not null && ownMaterial is not null && ReferenceEquals(renderer.SharedMaterial, ownMaterialSource))
        {
            // What the renderer's first access would make: its own copy of the material it was given.
            renderer.Material = ownMaterial;
        }

        material = renderer?.Material;
        if (material is not null)
        {
            originalColor = material.Color;
        }
    }

    /// <summary>The renderer a lookup in children would find once the copy is in play: inactive objects are skipped.</summary>
    private static MeshRenderer? FirstActiveRenderer(SceneObject obj)
    {
        if (!obj.ActiveSelf)
        {
            return null;
        }

        var own = obj.GetComponent<MeshRenderer>();
        if (own is not null)
        {
            return own;
        }

        for (int i = 0; i < obj.Transform.ChildCount; i++)
        {
            var found = FirstActiveRenderer(obj.Transform.GetChild(i).Object);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    private bool IsCivilian => movement is not null && movement.enemyType == EnemyMovement.EnemyType.NPC;

    protected override void OnCopied(Component source)
    {
        // The original's running flash and flight are its own; a copy must not end them.
        currentFlash = null;
        currentRunAway = null;

        // The flash tints this enemy's own material. It is made with the copy, so a copy taken again
        // from the spares keeps it (put back to the template's colours) instead of making another.
        ownMaterial = null;
        ownMaterialSource = FirstActiveRenderer(Object)?.SharedMaterial;
        if (ownMaterialSource is not null)
        {
            ownMaterial = new Material(ownMaterialSource);
        }
    }

    [Callable]
    public void TakeDamage(int damage)
    {
        Health -= damage;

        if (HealthBar is not null)
        {
            HealthBar.Value = (float)Health / startHealth;
        }

        currentFlash?.Cancel();
        currentFlash = null;
        if (Health >= 1)
        {
            if (Runtime.Preferences.GetInt("Sound") == 0)
            {
                source?.Play();
            }

            currentFlash = spares.TakeFlash(this);
            RunRoutine(currentFlash);
        }

        RunRoutine(spares.TakeKnockback(this));

        if (Health <= 0)
        {
            Die();
        }

        if (IsCivilian)
        {
            currentRunAway?.Cancel();
            currentRunAway = spares.TakeRunAway(this);
            RunRoutine(currentRunAway);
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

    private void SetColor(Color color)
    {
        if (material is not null)
        {
            material.Color = color;
        }
    }
}
