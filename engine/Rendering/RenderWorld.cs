using System.Numerics;

namespace MarketBrawl.Engine;

/// <summary>
/// What the renderer draws: the enabled renderers, lights, cameras, follow cameras, terrains,
/// particle emitters and reflection probes of the running scenes, plus the scene-wide ambient light
/// and fog. <see cref="PrepareFrame"/> places the follow cameras and advances particles once per
/// frame, after every late-frame callback; the desktop renderer calls it before drawing, and tests
/// without a renderer may call it by hand.
/// </summary>
public sealed class RenderWorld
{
    private readonly Runtime runtime;
    private readonly List<MeshRenderer> renderers = new();
    private readonly SlotList<Light> lights = new();
    private readonly SlotList<Camera> cameras = new();
    private readonly SlotList<FollowCamera> followCameras = new();
    private readonly SlotList<Terrain> terrains = new();
    private readonly SlotList<ParticleEmitter> emitters = new();
    private readonly SlotList<ReflectionProbe> probes = new();
    private readonly SlotList<RenderGroup> groups = new();
    private long preparedFrame = -1;
    private int rendererGaps;

    // The lowest slot left empty since the gaps last closed: the renderers before it keep their places.
    private int firstRendererGap;

    internal RenderWorld(Runtime runtime) => this.runtime = runtime;

    /// <summary>The registered renderers, in the order they were registered.</summary>
    public IReadOnlyList<MeshRenderer> Renderers
    {
        get
        {
            CloseGaps();
            return renderers;
        }
    }

    public IReadOnlyList<Light> Lights => Closed(lights);

    public IReadOnlyList<Camera> Cameras => Closed(cameras);

    public IReadOnlyList<FollowCamera> FollowCameras => Closed(followCameras);

    public IReadOnlyList<Terrain> Terrains => Closed(terrains);

    public IReadOnlyList<ParticleEmitter> Emitters => Closed(emitters);

    public IReadOnlyList<ReflectionProbe> ReflectionProbes => Closed(probes);

    /// <summary>The enabled groups whose renderers are culled together.</summary>
    public IReadOnlyList<RenderGroup> Groups => Closed(groups);

    /// <summary>
    /// Changes whenever a renderer or group joins or leaves, or a hierarchy changes (which may move a
    /// renderer into another group): what the renderer works out from the renderers' groups holds until then.
    /// </summary>
    internal int MembershipVersion { get; private set; }

    /// <summary>The registered renderers as the list itself (gaps closed), for passes that index it on several threads.</summary>
    internal List<MeshRenderer> RendererList
    {
        get
        {
            CloseGaps();
            return renderers;
        }
    }

    /// <summary>Light that reaches every surface from all around, added before the lights.</summary>
    public Color AmbientColor { get; set; } = new(0.35f, 0.38f, 0.45f, 1f);

    /// <summary>Fog thickens from <see cref="FogStart"/> × the far clip to the far clip, so culled objects fade out instead of popping.</summary>
    public bool FogEnabled { get; set; } = true;

    /// <summary>The fog's colour; null uses the main camera's background colour.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Share of the far clip distance at which the fog starts, 0..1.</summary>
    public float FogStart { get; set; } = 0.6f;

    /// <summary>The enabled camera on the active object tagged "MainCamera"; null when there is none.</summary>
    public Camera? MainCamera
    {
        get
        {
            for (int i = 0; i < cameras.Count; i++)
            {
                var camera = cameras[i];
                if (!camera.IsGone && camera.IsActiveAndEnabled && camera.Object.CompareTag(Camera.MainCameraTag))
                {
                    return camera;
                }
            }

            return null;
        }
    }

    /// <summary>The live follow camera of highest priority (the latest enabled on a tie); null when none.</summary>
    public FollowCamera? LiveFollowCamera
    {
        get
        {
            FollowCamera? best = null;
            for (int i = 0; i < followCameras.Count; i++)
            {
                var candidate = followCameras[i];
                if (!candidate.IsGone && candidate.IsActiveAndEnabled && (best is null || candidate.Priority >= best.Priority))
                {
                    best = candidate;
                }
            }

            return best;
        }
    }

    /// <summary>Active, enabled lights of the running scenes.</summary>
    public int CountActiveLights()
    {
        int n = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            if (!lights[i].IsGone && lights[i].IsActiveAndEnabled)
            {
                n++;
            }
        }

        return n;
    }

    public int CountActiveLights(LightType type)
    {
        int n = 0;
        for (int i = 0; i < lights.Count; i++)
        {
            if (!lights[i].IsGone && lights[i].IsActiveAndEnabled && lights[i].Type == type)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The brightest active directional light (the sun); null when none.</summary>
    public Light? MainLight
    {
        get
        {
            Light? best = null;
            for (int i = 0; i < lights.Count; i++)
            {
                var light = lights[i];
                if (light.Type == LightType.Directional && !light.IsGone && light.IsActiveAndEnabled && (best is null || light.Intensity > best.Intensity))
                {
                    best = light;
                }
            }

            return best;
        }
    }

    /// <summary>Places the follow cameras and the main camera, then advances particles; runs at most once per frame.</summary>
    public void PrepareFrame()
    {
        long frame = runtime.Clock.FrameCount;
        if (frame == preparedFrame)
        {
            return;
        }

        preparedFrame = frame;
        PlaceCameras(runtime.Clock.UnscaledDelta);
        float delta = runtime.Clock.Delta;
        for (int i = 0; i < emitters.Count; i++)
        {
            var emitter = emitters[i];
            if (!emitter.IsGone && emitter.IsActiveAndEnabled)
            {
                emitter.Simulate(delta);
            }
        }
    }

    // Renderers come and go a whole character at a time in a crowd of thousands: each keeps its slot,
    // a leaving one leaves a gap, and the gaps close (in order) the next time the list is read.
    internal void Register(MeshRenderer item)
    {
        if (item.RenderSlot >= 0)
        {
            return;
        }

        item.RenderSlot = renderers.Count;
        renderers.Add(item);
        item.GroupKnown = false;
        MembershipVersion++;
    }

    internal void Unregister(MeshRenderer item)
    {
        int slot = item.RenderSlot;
        if (slot < 0)
        {
            return;
        }

        renderers[slot] = null!;
        item.RenderSlot = -1;
        item.Group = null;
        if (rendererGaps == 0 || slot < firstRendererGap)
        {
            firstRendererGap = slot;
        }

        rendererGaps++;
        MembershipVersion++;
    }

    internal void MembershipChanged() => MembershipVersion++;

    private void CloseGaps()
    {
        if (rendererGaps == 0)
        {
            return;
        }

        rendererGaps = 0;
        int kept = firstRendererGap;
        for (int i = firstRendererGap; i < renderers.Count; i++)
        {
            var renderer = renderers[i];
            if (renderer is not null)
            {
                renderer.RenderSlot = kept;
                renderers[kept++] = renderer;
            }
        }

        renderers.RemoveRange(kept, renderers.Count - kept);
    }

    // Lights, cameras, terrains, emitters, probes and groups keep a slot too (a group per character);
    // the lists read as if a leaver had been removed on the spot.
    internal void Register(Light item) => lights.Add(item);

    internal void Unregister(Light item) => lights.Remove(item);

    internal void Register(Camera item) => cameras.Add(item);

    internal void Unregister(Camera item) => cameras.Remove(item);

    internal void Register(FollowCamera item) => followCameras.Add(item);

    internal void Unregister(FollowCamera item) => followCameras.Remove(item);

    internal void Register(Terrain item) => terrains.Add(item);

    internal void Unregister(Terrain item) => terrains.Remove(item);

    internal void Register(ParticleEmitter item) => emitters.Add(item);

    internal void Unregister(ParticleEmitter item) => emitters.Remove(item);

    internal void Register(ReflectionProbe item) => probes.Add(item);

    internal void Unregister(ReflectionProbe item) => probes.Remove(item);

    internal void Register(RenderGroup item)
    {
        groups.Add(item);
        MembershipVersion++;
    }

    internal void Unregister(RenderGroup item)
    {
        groups.Remove(item);
        MembershipVersion++;
    }

    // Gaps close on the main thread before a list is handed out, so threads that read it share no writes.
    private static SlotList<T> Closed<T>(SlotList<T> list)
        where T : Component
    {
        list.CloseGaps();
        return list;
    }

    private void PlaceCameras(float realDelta)
    {
        var follow = LiveFollowCamera;
        if (follow?.Follow is not { } target || target.Object.IsGone)
        {
            return;
        }

        var rotation = target.Rotation;
        var desired = target.Position + Vector3.Transform(follow.ShoulderOffset - new Vector3(0f, 0f, follow.Distance), rotation);
        Vector3 position;
        if (follow.Damping > 0f && follow.HasLastPosition && realDelta > 0f)
        {
            var velocity = follow.Velocity;
            position = new Vector3(
                MathX.SmoothDamp(follow.LastPosition.X, desired.X, ref velocity.X, follow.Damping, realDelta),
                MathX.SmoothDamp(follow.LastPosition.Y, desired.Y, ref velocity.Y, follow.Damping, realDelta),
                MathX.SmoothDamp(follow.LastPosition.Z, desired.Z, ref velocity.Z, follow.Damping, realDelta));
            follow.Velocity = velocity;
        }
        else
        {
            position = desired;
            follow.Velocity = Vector3.Zero;
        }

        follow.LastPosition = position;
        follow.HasLastPosition = true;
        position = CameraCollision.Resolve(follow, runtime.Physics, target.Position, position, realDelta);

        var noise = follow.Noise;
        noise.Time += realDelta;
        float strength = noise.Amplitude * noise.AmplitudeGain;
        var shaken = position;
        if (strength != 0f)
        {
            float t = (float)(noise.Time * noise.Frequency * noise.FrequencyGain * 2.0 * Math.PI);
            float pitch = strength * (0.6f * MathF.Sin(t) + 0.4f * MathF.Sin(t * 2.31f + 1.7f));
            float yaw = strength * (0.6f * MathF.Sin(t * 1.13f + 0.5f) + 0.4f * MathF.Sin(t * 2.07f + 2.9f));
            float roll = strength * 0.5f * MathF.Sin(t * 0.87f + 4.1f);
            rotation *= MathX.FromEulerDegrees(new Vector3(pitch, yaw, roll));
            shaken += Vector3.Transform(new Vector3(yaw, pitch, 0f) * 0.01f, rotation);
        }

        follow.Transform.Position = shaken;
        follow.Transform.Rotation = rotation;
        var main = MainCamera;
        if (main is not null)
        {
            main.Transform.Position = shaken;
            main.Transform.Rotation = rotation;
            if (follow.FieldOfView > 0f)
            {
                main.FieldOfView = follow.FieldOfView;
            }
        }
    }
}
