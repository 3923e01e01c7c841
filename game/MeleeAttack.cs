/*
 * Turns an attack event into a delayed hit. RegisterAttack passes the cooldown gate, takes a
 * DelayedStrike from the spare stack, starts it as a routine and plays the sound at once; when the
 * delay is over the routine calls Strike, which damages the enemies it finds around the attack
 * point. At its end the routine pushes itself back on the stack for a later attack. Apart from
 * that, OnStart picks the clip from the "Music" preference and starts an endless loop of randomly
 * timed attack sounds.
 */
using System.Collections;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// The player's weapon: counts an attack event when the cooldown allows, strikes every enemy in a
/// sphere a moment later, and plays the attack sound (also now and then on its own).
/// </summary>
public sealed class MeleeAttack : Component
{
    public AudioClip? gnomeMusic;
    public float attackRange = 1.5f;
    public int damage = 10;
    public int enemyLayers;
    public Transform? attackPoint;
    public float attackCooldown = 0.4f;
    public float damageDelay = 0.2f;
    public AudioSource? audioSource;
    public AudioSource? audioSource2;
    public AudioClip? attackSound;

    /// <summary>
    /// Shared by the strikes of this component; its length caps one strike at 128 colliders.
    /// </summary>
    private readonly Collider[] hits = new Collider[128];
    private float lastAttackTime;

    // A copy made with the component; strikes waiting for their moment are few, as the cooldown keeps them apart.
    private Stack<DelayedStrike> spareStrikes = NewSpares();

    protected override void OnStart()
    {
        int music = Runtime.Preferences.GetInt("Music");
        if (audioSource is not null)
        {
            if (music == 1)
            {
                audioSource.Clip = null;
            }
            else if (music == 0)
            {
                audioSource.Clip = gnomeMusic;
            }
        }

        StartRoutine(RandomAttackSounds());
    }

    [Callable]
    public void RegisterAttack()
    {
        float now = Time.GameTime;
        // With the last attack at 10.0 and a cooldown of 0.4, an event at 10.3 is dropped and one
        // at 10.5 counts. A dropped event leaves the stored time alone, so rapid events do not
        // prolong the wait.
        if (now < lastAttackTime + attackCooldown)
        {
            return;
        }

        lastAttackTime = now;
        var strike = spareStrikes.Count > 0 ? spareStrikes.Pop() : new DelayedStrike(this);
        strike.Begin(damageDelay);
        RunRoutine(strike);
        PlayAttackSound();
    }

    private void Strike()
    {
        // The point is tested here and not in RegisterAttack, as its object may go during the
        // delay.
        if (attackPoint is null || attackPoint.Object.IsGone)
        {
            return;
        }

        int count = Runtime.Physics.OverlapSphere(attackPoint.Position, attackRange, hits, enemyLayers);
        for (int i = 0; i < count; i++)
        {
            var hit = hits[i];
            // Emptied as it is read, so the buffer keeps no reference to a collider after the
            // strike.
            hits[i] = null!;
            if (hit.Object.TryGetComponent(out Enemy enemy))
            {
                enemy.TakeDamage(damage);
            }
        }
    }

    private IEnumerator RandomAttackSounds()
    {
        var wait = new WaitSeconds(0f);
        while (true)
        {
            wait.Seconds = Runtime.Random.Range(5f, 20f);
            yield return wait;
            PlayAttackSound();
        }
    }

    /// <summary>
    /// Each spare is tied to the owner it was made for, so a copy sharing the stack could strike
    /// from the source's attack point.
    /// </summary>
    protected override void OnCopied(Component source) => spareStrikes = NewSpares();

    private static Stack<DelayedStrike> NewSpares() => new(4);

    private void PlayAttackSound()
    {
        if (audioSource is not null && attackSound is not null && Runtime.Preferences.GetInt("Sound") == 0)
        {
            audioSource2?.Play();
        }
    }

    /// <summary>Waits the damage delay, then strikes; used again for every attack.</summary>
    private sealed class DelayedStrike : IReusableRoutine
    {
        private readonly MeleeAttack owner;
        private readonly WaitSeconds delay = new(0f);
        private bool waited;

        public DelayedStrike(MeleeAttack owner) => this.owner = owner;

        public object? Current => delay;

        public void Begin(float seconds)
        {
            delay.Seconds = seconds;
            waited = false;
        }

        public bool MoveNext()
        {
            // The first call only hands out the delay through Current; the second, once the wait
            // is over, strikes and ends the routine.
            if (!waited)
            {
                waited = true;
                return true;
            }

            owner.Strike();
            return false;
        }

        public void Reset() => waited = false;

        public void OnRoutineEnded()
        {
            waited = false;
            owner.spareStrikes.Push(this);
        }
    }
}
