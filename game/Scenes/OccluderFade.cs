using System.Numerics;
using MarketBrawl.Engine;

namespace MarketBrawl.Game;

/// <summary>
/// Fades the bodies that stand between the camera and the player, so a knight walking past the lens
/// never hides the player: their renderers ease to a low opacity while they are in the way and back
/// once they leave it. When a wall has pulled the camera right up to the player's back, the player
/// himself fades so the view past him stays open.
/// </summary>
public sealed class OccluderFade : Component
{
    /// <summary>Opacity of a body in the way.</summary>
    public float FadedOpacity = 0.3f;

    /// <summary>Radius of the sight line tested from the camera to the player's chest.</summary>
    public float SightRadius = 0.45f;

    /// <summary>Layers of the bodies that fade.</summary>
    public int BodyLayers = 1 << SceneLayers.Enemy;

    /// <summary>Seconds a fade in or out takes.</summary>
    public float FadeTime = 0.15f;

    /// <summary>Closer than this to the player's chest, the camera sees through the player.</summary>
    public float PlayerFadeDistance = 1.4f;

    private const int Samples = 6;
    private readonly Collider[] hits = new Collider[16];
    // Room for every body a frame can find in the way and those still fading back, so a thick crowd
    // never grows the lists in play.
    private readonly List<Faded> faded = new(Samples * 16 * 4);
    private readonly List<MeshRenderer> scratch = new(64);
    private Transform? player;
    private Transform? camera;

    protected override void OnLateFrame()
    {
        player ??= Runtime.Objects.FindWithTag("Player")?.Transform;
        camera = camera is { } c && !c.Object.IsGone ? c : Runtime.Objects.FindWithTag(Camera.MainCameraTag)?.Transform;
        for (int i = 0; i < faded.Count; i++)
        {
            faded[i] = faded[i] with { InWay = false };
        }

        if (player is not null && !player.Object.IsGone && camera is not null)
        {
            var chest = player.Position + new Vector3(0f, 1.1f, 0f);
            MarkBodiesInTheWay(camera.Position, chest);
            if (Vector3.Distance(camera.Position, chest) < PlayerFadeDistance)
            {
                Mark(player.Object);
            }
        }

        float step = FadeTime > 0f ? Runtime.Clock.UnscaledDelta / FadeTime : 1f;
        for (int i = faded.Count - 1; i >= 0; i--)
        {
            var entry = faded[i];
            float target = entry.InWay ? FadedOpacity : 1f;
            float opacity = entry.Opacity < target ? MathF.Min(target, entry.Opacity + step) : MathF.Max(target, entry.Opacity - step);
            Apply(entry.Body, opacity);
            if ((!entry.InWay && opacity >= 1f) || entry.Body.IsGone)
            {
                faded.RemoveAt(i);
                continue;
            }

            faded[i] = entry with { Opacity = opacity };
        }
    }

    private void MarkBodiesInTheWay(Vector3 from, Vector3 to)
    {
        var physics = Runtime.Physics;
        for (int s = 0; s < Samples; s++)
        {
            // The stretch near the player is left out: a body touching him is in the fight, not in the way.
            var point = Vector3.Lerp(from, to, (s + 0.5f) / Samples * 0.85f);
            int count = physics.OverlapSphere(point, SightRadius, hits, BodyLayers, includeTriggers: false);
            for (int h = 0; h < count; h++)
            {
                var body = hits[h].Object;
                Mark(body);
            }
        }
    }

    private void Mark(SceneObject body)
    {
        for (int i = 0; i < faded.Count; i++)
        {
            if (faded[i].Body == body)
            {
                faded[i] = faded[i] with { InWay = true };
                return;
            }
        }

        faded.Add(new Faded(body, 1f, true));
    }

    private void Apply(SceneObject body, float opacity)
    {
        if (body.IsGone)
        {
            return;
        }

        scratch.Clear();
        body.GetComponentsInChildren(scratch, includeInactive: true);
        for (int i = 0; i < scratch.Count; i++)
        {
            scratch[i].Opacity = opacity;
        }
    }

    private readonly record struct Faded(SceneObject Body, float Opacity, bool InWay);
}
