/*
 * Holds the player's health as one integer that hits, potions and a revive change, and pushes it
 * to the sliders and texts through UpdateHealthText. OnStart must run first, since it fills
 * health, looks up the controller and material, and prepares the reusable hop and flash motions.
 * TakeDamage then starts those motions, which call back into RaycastDefault, SetColor and
 * SetControls while they run. The controls' Enabled flag is shared between the hop, Revive, Die
 * and OnFrame, and OnFrame has the last word each frame while health is zero or less.
 */
using System.Collections;
using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The player's hit points and their readouts: damage with a knockback hop and a red flash, potion
/// heals, the defeat handed to the pause component, the revive, and the end of the run.
/// </summary>
public sealed partial class PlayerHealth : Component
{
    public Pause? pause;
    public EnemySpawner? enemy;
    public int maxHealth = 10;
    public int currentHealth;
    public ThirdPersonController? controls;
    public SceneManager? manager;
    public UiSlider? healthSliderMOBILE;
    public UiSlider? healthSliderPC;
    public UiText? healthTextMOBILE;
    public UiText? healthTextPC;
    /// <summary>
    /// Peak of the hop above its starting height: the motion multiplies this by a half sine wave,
    /// so the top comes midway through the hop.
    /// </summary>
    public float knockbackHeight = 1f;
    public Material? material;

    /// <summary>Longest fall after a knockback hop before control returns where the player is.</summary>
    internal const float MaxFallSeconds = 2f;

    /// <summary>
    /// Must match the cases of RayDirection, where 0 to 2 are listed and anything higher falls to
    /// the right; a larger count would only repeat that last ray.
    /// </summary>
    private const int RayDirections = 4;

    private static readonly Color halfRed = new(1f, 0.45f, 0.45f, 1f);

    /// <summary>
    /// One wait object serves all of this player's flashes, so holding the red allocates nothing
    /// per hit.
    /// </summary>
    private readonly WaitSeconds flashHold = new(0.1f);
    private Color originalColor;
    private CharacterController? characterController;
    /// <summary>
    /// Starts at a value no real percentage takes, so the first update always writes the texts.
    /// </summary>
    private int shownPercentage = int.MinValue;
    private bool missingPanelLogged;

    protected override void OnStart()
    {
        controls = GetComponent<ThirdPersonController>();
        currentHealth = maxHealth;
        if (healthSliderMOBILE is not null)
        {
            healthSliderMOBILE.MaxValue = maxHealth;
            healthSliderMOBILE.Value = currentHealth;
        }

        if (healthSliderPC is not null)
        {
            healthSliderPC.MaxValue = maxHealth;
            healthSliderPC.Value = currentHealth;
        }

        material = GetComponentInChildren<MeshRenderer>()?.Material;
        if (material is not null)
        {
            // Read before any flash can tint the material; each flash fades from this colour and
            // back to it.
            originalColor = material.Color;
        }

        characterController = GetComponent<CharacterController>();
        PrepareMotions();
    }

    /// <summary>
    /// Motions keep a reference to the PlayerHealth they were built for, so a copy drawing from its
    /// source's stacks would move and tint the source. With null stacks, StartKnockback and
    /// RestartFlash build their own on demand.
    /// </summary>
    protected override void OnCopied(Component source)
    {
        shownPercentage = int.MinValue;
        spareKnockbacks = null;
        spareFlashes = null;
        currentFlash = null;
    }

    protected override void OnFrame()
    {
        UpdateHealthText();
        // Potions add health without a limit, so the cap is applied here: 9 + 4 gives 13, which
        // becomes 10 when the maximum is 10.
        if (currentHealth >= maxHealth)
        {
            currentHealth = maxHealth;
        }

        // Repeated each frame because a knockback hop switches the controls back on when it ends,
        // which can happen after the defeat.
        if (currentHealth <= 0 && controls is not null)
        {
            controls.Enabled = false;
        }
    }

    [Callable]
    public void UpdateHealthText()
    {
        // The cast keeps this from being integer division: 7 of 10 gives 0.7, shown as 70%, where
        // whole numbers would give 0.
        float fraction = (float)currentHealth / maxHealth;
        if (healthSliderMOBILE is not null)
        {
            healthSliderMOBILE.Value = healthSliderMOBILE.MaxValue * fraction;
        }

        if (healthSliderPC is not null)
        {
            healthSliderPC.Value = healthSliderPC.MaxValue * fraction;
        }

        int percentage = MathX.RoundToInt(fraction * 100f);
        if (percentage == shownPercentage)
        {
            return;
        }

        // The text only changes with the percentage, and is composed in place: a hit or a potion builds no string.
        shownPercentage = percentage;
        healthTextMOBILE?.SetNumber(percentage, suffix: "%");
        healthTextPC?.SetNumber(percentage, suffix: "%");
    }

    public void TakeDamage(int damage, Transform enemy, bool powered)
    {
        currentHealth -= damage;
        // The overlay is searched for by name only when health has run out. Once it is visible,
        // further hits do not start the defeat a second time.
        if (currentHealth <= 0 && DefeatOverlayAlpha() <= 0f)
        {
            currentHealth = 0;
            SetDie(true);
            pause?.PlayerDefeat();
        }

        StartKnockback(enemy, powered);
        // Health was set to 0 above on a defeat, so this then only cancels the running flash; a
        // survivor's flash restarts from the beginning.
        RestartFlash(startNew: currentHealth >= 1);

        UpdateHealthText();
    }

    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.TryGetComponent(out Item item) && item.type == Item.ItemType.health)
        {
            currentHealth += 4;
            UpdateHealthText();
            other.Destroy();
        }
    }

    /// <summary>
    /// Health has to be refilled in the same call that enables the controls, or the next OnFrame
    /// would switch them off again.
    /// </summary>
    [Callable]
    public void Revive()
    {
        SetDie(false);
        if (controls is not null)
        {
            controls.Enabled = true;
        }

        currentHealth = maxHealth;
        UpdateHealthText();
    }

    [Callable]
    public void Die()
    {
        int survival = enemy?.survivalTime ?? 0;
        // Only a strictly longer survival replaces the stored record; without a spawner the time
        // counts as 0.
        if (Runtime.Preferences.GetInt("Record") < survival)
        {
            Runtime.Preferences.SetInt("Record", survival);
        }

        if (controls is not null)
        {
            controls.Enabled = false;
        }

        if (pause?.type is { Ads: true })
        {
            AdRequests.ShowInterstitial(Runtime);
        }

        // The number is an index into the SceneManager's Scenes list, so reordering that list
        // changes where a finished run leads.
        manager?.LoadScene(2);
    }

    /// <summary>
    /// Whether the nearest collider on the ray is on the "Default" layer. The player's and the
    /// attacker's own colliders are looked through: the rays start at their feet, and a hit on them
    /// would hide the wall behind.
    /// </summary>
    private bool RaycastDefault(Vector3 origin, Vector3 direction, float maxDistance, Transform attacker, out float distance)
    {
        int defaultLayer = Runtime.Layers.NameToLayer("Default");
        distance = 0f;
        var start = origin;
        float remaining = maxDistance;
        // Each pass looks through one own or attacker collider. With a range of 3, an own collider
        // at 0.4 leaves 2.599 to search, and a wall 1.2 further on is reported at 1.601 from the
        // origin. Eight such colliders in a row count as no wall.
        for (int pass = 0; pass < 8 && remaining > 0f; pass++)
        {
            if (!Runtime.Physics.Raycast(start, direction, remaining, PhysicsWorld.AllLayers, out var hit))
            {
                return false;
            }

            var hitObject = hit.Collider!.Object;
            if (!IsWithin(hitObject.Transform, Transform) && !IsWithin(hitObject.Transform, attacker))
            {
                distance += hit.Distance;
                // A nearer collider on another layer ends the search with false, even if a
                // "Default" wall stands behind it.
                return hitObject.Layer == defaultLayer;
            }

            const float lookThrough = 0.001f;
            distance += hit.Distance + lookThrough;
            remaining -= hit.Distance + lookThrough;
            // Starting just past the surface keeps the next cast from meeting the same point
            // again.
            start = hit.Point + MathX.Normalized(direction) * lookThrough;
        }

        return false;
    }

    private static bool IsWithin(Transform candidate, Transform root)
    {
        // Climbs the parents because colliders may sit on child objects; the root itself counts as
        // within.
        for (var t = candidate; t is not null; t = t.Parent)
        {
            if (t == root)
            {
                return true;
            }
        }

        return false;
    }

    private void SetColor(Color color)
    {
        if (material is not null)
        {
            material.Color = color;
        }
    }

    private void SetControls(bool enabled)
    {
        if (controls is not null)
        {
            controls.Enabled = enabled;
        }
    }

    private void SetDie(bool value)
    {
        var animator = controls is not null ? controls.GetComponent<Animator>() : GetComponent<Animator>();
        animator?.SetBool("Die", value);
    }

    /// <summary>Alpha of the defeat overlay's image; a scene without one counts as not showing it, reported once.</summary>
    private float DefeatOverlayAlpha()
    {
        var panel = Runtime.Objects.FindByName("DeathBlackPanel", includeInactive: true);
        var image = panel?.GetComponent<UiImage>();
        if (image is null)
        {
            if (!missingPanelLogged)
            {
                missingPanelLogged = true;
                Log.Warning("PlayerHealth: the scene has no \"DeathBlackPanel\" image.");
            }

            return 0f;
        }

        return image.Color.A;
    }
}
