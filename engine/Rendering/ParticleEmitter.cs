using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// Emits camera-facing particles from its object's position (smoke, dust, sparks). Particles live in
/// world space, rise or fall with <see cref="Gravity"/>, and blend from the start to the end size and
/// colour over their life. Simulated once per rendered frame by scaled time, into a fixed pool.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] particles = new Particle[64];
    private int count;
    private float emitDebt;
    private uint rng;
    private int maxParticles = 64;

    public float EmissionRate { get; set; } = 10f;

    public float Lifetime { get; set; } = 2f;

    public float StartSpeed { get; set; } = 1f;

    /// <summary>Emission direction in the object's frame; the cone around it opens with <see cref="Spread"/>.</summary>
    public Vector3 Direction { get; set; } = Vector3.UnitY;

    /// <summary>0 emits along <see cref="Direction"/> only, 1 in every direction of the hemisphere around it.</summary>
    public float Spread { get; set; } = 0.3f;

    /// <summary>Radius of the sphere particles are born in.</summary>
    public float Radius { get; set; } = 0.1f;

    /// <summary>Acceleration along world up in units per second squared; negative values make particles rise.</summary>
    public float Gravity { get; set; }

    /// <summary>Share of the velocity kept per second (1 keeps it all).</summary>
    public float Drag { get; set; } = 0.5f;

    public float StartSize { get; set; } = 0.3f;

    public float EndSize { get; set; } = 1f;

    public Color StartColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0.6f);

    public Color EndColor { get; set; } = new(0.5f, 0.5f, 0.5f, 0f);

    /// <summary>Glowing particles (sparks, embers) add their colour; others blend over what is behind.</summary>
    public bool Additive { get; set; }

    public bool Playing { get; set; } = true;

    public int MaxParticles
    {
        get => maxParticles;
        set
        {
            maxParticles = Math.Clamp(value, 1, 10000);
            if (particles.Length < maxParticles)
            {
                Array.Resize(ref particles, maxParticles);
            }

            count = Math.Min(count, maxParticles);
        }
    }

    public int ParticleCount => count;

    public ReadOnlySpan<Particle> Particles => new(particles, 0, count);

    public float SizeAt(float progress) => MathX.Lerp(StartSize, EndSize, progress);

    public Color ColorAt(float progress) => Color.Lerp(StartColor, EndColor, progress);

    /// <summary>Advances every particle and emits new ones; called by the render world, or by hand in tests.</summary>
    public void Simulate(float delta)
    {
        if (!(delta > 0f))
        {
            return;
        }

        float keep = MathF.Pow(MathX.Clamp01(Drag), delta);
        var gravity = new Vector3(0f, -Gravity * delta, 0f);
        for (int i = count - 1; i >= 0; i--)
        {
            ref var p = ref particles[i];
            p.Age += delta;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }

            p.Velocity = p.Velocity * keep + gravity;
            p.Position += p.Velocity * delta;
        }

        if (!Playing)
        {
            emitDebt = 0f;
            return;
        }

        emitDebt += MathF.Max(0f, EmissionRate) * delta;
        if (emitDebt > maxParticles)
        {
            emitDebt = maxParticles;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(MathX.Normalized(Direction), rotation);
        while (emitDebt >= 1f)
        {
            emitDebt -= 1f;
            if (count >= maxParticles)
            {
                continue;
            }

            ref var p = ref particles[count++];
            var jitter = new Vector3(NextSigned(), NextSigned(), NextSigned());
            var dir = MathX.Normalized(direction + jitter * MathX.Clamp01(Spread));
            if (dir == Vector3.Zero)
            {
                dir = direction;
            }

            p.Position = origin + new Vector3(NextSigned(), NextSigned(), NextSigned()) * Radius;
            p.Velocity = dir * StartSpeed * (0.75f + 0.5f * NextUnit());
            p.Age = 0f;
            p.Lifetime = MathF.Max(0.01f, Lifetime * (0.8f + 0.4f * NextUnit()));
        }
    }

    public void Clear()
    {
        count = 0;
        emitDebt = 0f;
    }

    protected internal override void OnCreated() => rng = (uint)(Object.Id * 2654435761u) | 1u;

    protected internal override void OnEnabled() => Runtime.Rendering.Register(this);

    protected internal override void OnDisabled() => Runtime.Rendering.Unregister(this);

    protected internal override void OnCopied(Component source)
    {
        particles = new Particle[particles.Length];
        count = 0;
        emitDebt = 0f;
    }

    // A private generator: drawing from the runtime's random source would shift the game's own sequence.
    private float NextUnit()
    {
        rng ^= rng << 13;
        rng ^= rng >> 17;
        rng ^= rng << 5;
        return (rng & 0xFFFFFF) / 16777216f;
    }

    private float NextSigned() => NextUnit() * 2f - 1f;
}
